namespace CottonCandy.Platform.Ads;

/// <summary>A banner: once loaded it stays on screen as a strip of the viewport until destroyed.</summary>
public sealed class BannerView(string adUnitId, AdSize size, AdPosition position) : Ad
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
