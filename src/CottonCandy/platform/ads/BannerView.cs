namespace CottonCandy.Platform.Ads;

/// <summary>A banner: once loaded it stays on screen as a strip of the viewport until destroyed.</summary>
public sealed class BannerView(string adUnitId, AdSize size, AdPosition position) : AdView(adUnitId, size, position);
