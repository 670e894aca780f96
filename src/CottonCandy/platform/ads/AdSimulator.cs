using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Ads;

/// <summary>
/// The advertising service of one engine, with no network: loads finish on the game clock,
/// events are handed to the game at the start of the frame after they happen, and the house
/// ads are drawn over the game by <see cref="AdOverlay"/>. A full-screen ad takes the back key.
/// Events the fault plan holds back wait until their condition holds (their ad closed, another
/// scene loaded) and then go out like any other.
/// </summary>
public sealed class AdSimulator : IFrameSystem
{
    readonly List<(long frame, double at, Action handler)> events = [];
    readonly List<(Func<bool> until, Action handler)> held = [];
    readonly List<Action> due = [];
    readonly List<(Ad ad, double at)> loads = [];
    Engine? engine;
    AdOverlay? overlay;
    RewardBasedVideoAd? video;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The service of the running engine.</summary>
    public static AdSimulator Current
    {
        get
        {
            var e = Engine.Current;
            var service = e.GetSystem<AdSimulator>();
            if (service is null) e.Systems.Add(service = new AdSimulator());
            service.engine = e;
            return service;
        }
    }

    Engine Engine => engine ??= Engine.Current;

    internal RewardBasedVideoAd Video => video ??= new RewardBasedVideoAd();

    internal AdOverlay Overlay => Component.IsAlive(overlay) ? overlay! : overlay = AdOverlay.Create();

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool FullScreenShowing => Component.IsAlive(overlay) && overlay!.FullScreenShowing;

    internal void BeginLoad(Ad ad) => loads.Add((ad, Engine.Clock.Time + AdSettings.Faults.LoadDelay(ad)));

    internal void Post(Action handler) => events.Add((Engine.Clock.FrameCount + 1, Engine.Clock.Time + AdSettings.Faults.EventDelay, handler));

    /// <summary>Posts the event once <paramref name="until"/> holds, checked every frame.</summary>
    internal void Hold(Action handler, Func<bool> until) => held.Add((until, handler));

    /// <summary>The loaded scene now, for an event that waits for the next one.</summary>
    internal Scene ActiveScene => Engine.Scenes.Active;

    public void Step(Engine engine)
    {
        this.engine = engine;
        Deliver(engine.Clock.FrameCount, engine.Clock.Time);
        Release();
        for (var i = 0; i < loads.Count; i++)
        {
            if (loads[i].at > engine.Clock.Time + 1e-6) continue;
            var ad = loads[i].ad;
            loads.RemoveAt(i--);
            ad.FinishLoad(!AdSettings.FailLoads, AdSettings.FailureMessage);
        }
        if (!Component.IsAlive(overlay)) return;
        overlay!.Tick(engine.Clock.DeltaTime);
        if (overlay.FullScreenShowing && engine.Input.BackPressedThisFrame)
        {
            engine.Input.ConsumeBack();
            overlay.CloseClicked();
        }
    }

    void Release()
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (!held[i].until()) continue;
            Post(held[i].handler);
            held.RemoveAt(i--);
        }
    }

    void Deliver(long frame, double time)
    {
        if (events.Count == 0) return;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].frame <= frame && events[i].at <= time + 1e-6) due.Add(events[i].handler);
            else events[kept++] = events[i];
        }
        events.RemoveRange(kept, events.Count - kept);
        foreach (var handler in due)
        {
            try { handler(); }
            catch (Exception e) { Log.Line("Exception in an ad event handler: " + e); }
        }
    }
}
