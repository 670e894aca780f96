namespace CottonCandy.Platform.Ads;

/// <summary>A native ad view of a set size; shown like a banner once loaded.</summary>
public sealed class NativeExpressAdView(string adUnitId, AdSize size, AdPosition position) : AdView(adUnitId, size, position);
