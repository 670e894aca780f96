namespace CottonCandy.Platform.Ads;

/// <summary>A native ad view of a set size; shown like a banner once loaded.</summary>
public sealed class NativeExpressAdView(string adUnitId, AdSize size, AdPosition position) : Ad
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
