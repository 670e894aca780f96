namespace CottonCandy.Platform.Ads;

/// <summary>A plain ad request: no targeting, no test devices.</summary>
public sealed class AdRequest
{
    public static AdRequest Plain => new();
}

/// <summary>Where a banner or native view sits on the game's viewport.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>An ad's size in the SDK's density-independent points; a smart size spans the viewport's width.</summary>
public readonly record struct AdSize(int Width, int Height, bool Smart = false)
{
    public static readonly AdSize SmartBanner = new(320, 50, Smart: true);
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched video earned.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
