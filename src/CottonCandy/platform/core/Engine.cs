using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Core;

/// <summary>
/// The runtime that owns the clock, the scenes, the components and the frame loop.
/// One frame, in order: physics step; input events; each component's Start (first
/// frame) and Update; sequences waiting one frame or seconds, then scheduled calls;
/// animators and particles; draw; end-of-frame waits; destroys and scene loads.
/// </summary>
public sealed class Engine
{
    static Engine? current;

    readonly List<Component> live = [];
    // The live components with a per-frame step, in the same order: most (pictures, labels) have none.
    readonly List<Component> updating = [];
    readonly List<Component> pendingStart = [];
    readonly List<GameObject> pendingDestroy = [];
    readonly List<(GameObject target, double due)> delayedDestroy = [];
    readonly List<GameObject> deferredActivation = [];
    Component[] updateBuffer = new Component[64];
    int deferDepth;
    long nextSerial;

    public Engine()
    {
        Clock = new Clock();
        Routines = new Routines(this);
        Scenes = new Scenes(this);
        current = this;
    }

    /// <summary>The running engine; there is one per process at a time.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running");
    public static bool Exists => current != null;

    public Clock Clock { get; }
    public InputState Input { get; } = new();
    public int ViewportWidth { get; set; } = 540;
    public int ViewportHeight { get; set; } = 960;
    public Routines Routines { get; }
    public Scenes Scenes { get; }

    /// <summary>Frame systems the platform layers plug in, run at their place in the frame.</summary>
    public readonly List<IFrameSystem> Systems = [];

    /// <summary>The frame system of that kind, or null.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        for (var i = 0; i < Systems.Count; i++)
            if (Systems[i] is T t) return t;
        return null;
    }

    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void Quit() => QuitRequested = true;

    /// <summary>Tells the run-long pieces that the app is ending (flush the store, stamp the time).</summary>
    public void NotifyQuitting() => Quitting?.Invoke();

    public ReadOnlyView<Component> LiveComponents => new(live);

    static long treeVersion;

    /// <summary>
    /// Moves on whenever the scene trees change shape: an object or component made or destroyed,
    /// activated, enabled, parented or reordered. A walk kept over a tree is good while it stands.
    /// </summary>
    public static long TreeVersion => Interlocked.Read(ref treeVersion);

    internal static void TreeChanged() => Interlocked.Increment(ref treeVersion);

    /// <summary>Scene objects alive now, in the loaded scene and the persistent one (for leak checks).</summary>
    public int CountObjects() => Count(Scenes.Active.Roots) + Count(Scenes.Persistent.Roots);

    static int Count(IReadOnlyList<GameObject> roots)
    {
        var n = 0;
        for (var i = 0; i < roots.Count; i++) n += CountBelow(roots[i].transform);
        return n;
    }

    static int CountBelow(Transform t)
    {
        var n = 1;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) n += CountBelow(children[i]);
        return n;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        current = this;
        InFrame = true;
        Clock.Advance(deltaTime);
        RunSystems(FramePhase.Physics);
        Input.BeginFrame(Clock.Time);
        RunSystems(FramePhase.Input);
        RunStarts();
        RunUpdates();
        Routines.ResumeFrameWaits();
        RunSystems(FramePhase.Animation);
        RunSystems(FramePhase.Draw);
        Routines.ResumeEndOfFrame();
        FlushDestroys();
        Scenes.ProcessPendingLoad();
        InFrame = false;
    }

    /// <summary>True while a frame runs; work asked for between frames belongs to the next one.</summary>
    public bool InFrame { get; private set; }

    void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < Systems.Count; i++)
            if (Systems[i].Phase == phase) Systems[i].Step(this);
    }

    // The trees' version when the components still waiting to start were last looked over, all of them
    // inactive or switched off; until the trees change again none of them can start.
    long startsLookedOver = -1;

    void RunStarts()
    {
        // Starts may add components; those start next frame.
        var count = pendingStart.Count;
        if (count == 0 || startsLookedOver == TreeVersion) return;
        var lookedAt = TreeVersion;
        var batch = Snapshot(pendingStart);
        pendingStart.RemoveRange(0, count);
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.isActiveAndEnabled) { pendingStart.Add(c); continue; }
            c.Started = true;
            Run(c, Step.Start);
        }
        // A start that changed the trees (and may have woken one looked at before it) moved the version on: the next frame looks again.
        startsLookedOver = lookedAt;
    }

    void RunUpdates()
    {
        var count = updating.Count;
        var batch = Snapshot(updating);
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            if (c.Started && c.isActiveAndEnabled) Run(c, Step.Update);
        }
        Array.Clear(batch, 0, count);
    }

    Component[] Snapshot(List<Component> list)
    {
        if (updateBuffer.Length < list.Count) updateBuffer = new Component[list.Count * 2];
        list.CopyTo(updateBuffer);
        return updateBuffer;
    }

    enum Step { Awake, OnEnable, Start, Update, OnDisable, OnDestroy }

    /// <summary>Runs one lifecycle step; a fault in one component is logged and the frame goes on.</summary>
    static void Run(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: c.CallAwake(); break;
                case Step.OnEnable: c.CallOnEnable(); break;
                case Step.Start: c.CallStart(); break;
                case Step.Update: c.CallUpdate(); break;
                case Step.OnDisable: c.CallOnDisable(); break;
                case Step.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Line("Exception in " + c.GetType().Name + " on " + c.gameObject?.name + ": " + e); }
    }

    /// <summary>Builds objects without waking them; they wake together when the outermost build ends.</summary>
    public void Deferred(Action build)
    {
        deferDepth++;
        try { build(); }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) WakeDeferred();
        }
    }

    void WakeDeferred()
    {
        while (deferredActivation.Count > 0)
        {
            var batch = deferredActivation.ToArray();
            deferredActivation.Clear();
            foreach (var o in batch)
                if (!o.IsDestroyed && o.activeInHierarchy) Activate(o);
        }
    }

    internal void ComponentAdded(Component c)
    {
        TreeChanged();
        c.Serial = ++nextSerial;
        live.Add(c);
        if (c.HasUpdate) updating.Add(c);
        pendingStart.Add(c);
        var o = c.gameObject;
        if (deferDepth > 0) { if (!deferredActivation.Contains(o)) deferredActivation.Add(o); return; }
        if (o.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Run(c, Step.Awake);
        }
        if (c.enabled && !c.EnabledCalled && !c.IsDestroyed && c.gameObject.activeInHierarchy)
        {
            c.EnabledCalled = true;
            Run(c, Step.OnEnable);
        }
    }

    internal void ActivityChanged(GameObject o, bool nowActive)
    {
        TreeChanged();
        if (deferDepth > 0 && nowActive) { if (!deferredActivation.Contains(o)) deferredActivation.Add(o); return; }
        if (nowActive) Activate(o);
        else Deactivate(o);
    }

    void Activate(GameObject o)
    {
        if (!o.activeInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) Wake(components[i]);
        var children = o.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Activate(children[i].gameObject);
    }

    void Deactivate(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EnabledCalled) continue;
            c.EnabledCalled = false;
            Run(c, Step.OnDisable);
        }
        Routines.StopAllOn(o);
        var children = o.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Deactivate(children[i].gameObject);
    }

    internal void EnabledChanged(Component c)
    {
        TreeChanged();
        if (!c.gameObject.activeInHierarchy || !c.Awoken) return;
        if (c.enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Run(c, Step.OnEnable);
        }
        else if (!c.enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, Step.OnDisable);
        }
    }

    internal void Destroy(GameObject target, float delay)
    {
        if (delay > 0) delayedDestroy.Add((target, Clock.Time + delay));
        else if (!pendingDestroy.Contains(target)) pendingDestroy.Add(target);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Run(c, Step.OnDisable); }
        Retire(c);
        c.gameObject.RemoveComponent(c);
    }

    void FlushDestroys()
    {
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
            if (Clock.Time + 1e-6 >= delayedDestroy[i].due)
            {
                Destroy(delayedDestroy[i].target, 0);
                delayedDestroy.RemoveAt(i);
            }
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>Destroys an object and its children at once, calling their last steps.</summary>
    public void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        TreeChanged();
        if (o.activeInHierarchy) Deactivate(o);
        foreach (var child in o.transform.Children.ToArray()) DestroyNow(child.gameObject);
        foreach (var c in o.Components.ToArray()) Retire(c);
        o.IsDestroyed = true;
        o.transform.DetachFromParent();
        o.Scene?.RemoveRoot(o);
    }

    void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Run(c, Step.OnDestroy);
        c.IsDestroyed = true;
        TreeChanged();
        Routines.ForgetOwner(c);
        live.Remove(c);
        if (c.HasUpdate) updating.Remove(c);
        pendingStart.Remove(c);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in live)
            if (c is T t && c.gameObject.activeInHierarchy && !c.IsDestroyed) return t;
        return null;
    }
}

public enum FramePhase { Physics, Input, Animation, Draw }

/// <summary>A piece of the platform that runs once per frame at its place in the frame.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Step(Engine engine);
}
