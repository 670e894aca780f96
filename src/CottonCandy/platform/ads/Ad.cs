namespace CottonCandy.Platform.Ads;

/// <summary>
/// What every simulated ad shares: a load that completes (or fails) after a delay, and the
/// five events. Events reach their handlers on the main thread in the frame after they happen.
/// </summary>
public abstract class Ad
{
    bool loaded;
    bool loading;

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
        }
        else Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    /// <summary>Uses up the loaded ad for one full-screen showing; false when there is none or another full-screen ad is up.</summary>
    protected bool TakeForShowing()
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

    internal void RaiseOpening() => Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    internal void RaiseClosed() => Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    internal void RaiseLeavingApplication() => Post(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    protected static void Post(Action handler) => Service.Post(handler);
}
