using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Ads;

/// <summary>
/// What every simulated ad shares: a load that completes (or fails) after a delay, and the
/// five events. Events reach their handlers on the main thread in the frame after they happen.
/// </summary>
public abstract class Ad
{
    bool loaded;
    bool loading;
    int shows;
    int closes;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    internal static AdSimulator Service => AdSimulator.Current;

    /// <summary>Starts a load; a load already under way goes on and no second one starts.</summary>
    protected void BeginLoad()
    {
        if (loading) return;
        loading = true;
        Service.BeginLoad(this);
    }

    internal virtual void FinishLoad(bool succeeded, string message)
    {
        loading = false;
        if (succeeded)
        {
            loaded = true;
            Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            if (Faults.FailedAfterLoaded) Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
        }
        else Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    /// <summary>Shows the loaded ad over the whole game; nothing happens when none is loaded or a full-screen ad is already up.</summary>
    protected void ShowFullScreen()
    {
        for (var i = Faults.ShowTwice ? 2 : 1; i > 0; i--)
        {
            if (!TakeForShowing()) continue;
            shows++;
            PostOpening(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
            Present();
        }
    }

    /// <summary>Puts the ad on screen; only full-screen ads have one.</summary>
    internal virtual void Present() { }

    /// <summary>Uses up the loaded ad for one full-screen showing; false when there is none or another full-screen ad is up.</summary>
    bool TakeForShowing()
    {
        if (Service.Overlay.FullScreenShowing)
        {
            Log.Line("A full-screen ad is already showing");
            return false;
        }
        if (!loaded) return false;
        loaded = false;
        return true;
    }

    internal void RaiseClosed()
    {
        Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        closes++;
    }

    internal void RaiseLeavingApplication() => Post(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    protected static AdFaults Faults => AdSettings.Faults;

    protected static void Post(Action handler) => Service.Post(handler);

    /// <summary>An event of the showing now that goes out after its closed event when <paramref name="late"/>.</summary>
    protected void PostAfterClosed(Action handler, bool late)
    {
        if (!late)
        {
            Post(handler);
            return;
        }
        var show = shows;
        Service.Hold(handler, () => closes >= show);
    }

    /// <summary>The opening of the showing now, and a video's start.</summary>
    protected void PostOpening(Action handler) => PostAfterClosed(handler, Faults.ClosedBeforeOpened);
}
