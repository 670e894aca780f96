namespace CottonCandy.Platform.Ads;

/// <summary>An ad that stays on screen as a strip of the viewport once loaded, until destroyed.</summary>
public abstract class AdView(string adUnitId, AdSize size, AdPosition position) : Ad
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;

    public void LoadAd(AdRequest request) => BeginLoad();

    internal override void FinishLoad(bool succeeded, string message)
    {
        base.FinishLoad(succeeded, message);
        if (succeeded) Service.Overlay.ShowStrip(this, Size, Position);
    }

    public void Destroy() => Service.Overlay.RemoveStrip(this);
}
