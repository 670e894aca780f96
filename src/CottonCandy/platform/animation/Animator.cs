using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Animation;

/// <summary>
/// Plays named states of its controller on its object and the objects below it. Each frame
/// (after the components' steps) it advances by frame time x speed, applies its curves,
/// calls the events it passed, and follows triggers, booleans and clip ends. Switching
/// the object on again starts from the default state, switching the animator off holds the pose.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;

    HashSet<string> setTriggers = new(StringComparer.Ordinal);
    Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    AnimatorState? state;
    // Kept in double so that sixty steps of 1/60 s land on the clip's end, not a hair before it.
    double time;
    bool freshState;
    Dictionary<string, GameObject?> targets = new(StringComparer.Ordinal);
    HashSet<(string clip, string path)> missing = [];
    bool wasEnabledOnly;
    bool everEnabled;
    // The running clip whose largest scales its targets carry, so their pictures are made for them.
    AnimationClip? peaked;

    public string? CurrentState => state?.name;
    public float StateTime => (float)time;

    protected override Component CloneForCopy()
    {
        var copy = (Animator)base.CloneForCopy();
        copy.setTriggers = new HashSet<string>(StringComparer.Ordinal);
        copy.targets = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        copy.missing = [];
        copy.bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        copy.state = null;
        copy.everEnabled = false;
        copy.peaked = null;
        return copy;
    }

    protected override void OnEnable()
    {
        if (!gameObject.activeInHierarchy) return;
        // A state played while the scene was being built is kept for the first wake.
        if (state is null || (everEnabled && !wasEnabledOnly)) Enter(controller?.DefaultState, 0f);
        everEnabled = true;
        wasEnabledOnly = false;
    }

    protected override void OnDisable()
    {
        // Switching only the animator off keeps its place; switching the object off resets it.
        wasEnabledOnly = gameObject.activeInHierarchy;
        setTriggers.Clear();
        MarkPeaks(null);
    }

    /// <summary>Plays a state from its start (or from a fraction of it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (controller?.Find(stateName) is not { } s)
        {
            Log.Line("Animator on " + name + " has no state " + stateName);
            return;
        }
        Enter(s.name, normalizedTime * s.Clip.Length);
    }

    public void SetTrigger(string trigger) => setTriggers.Add(trigger);
    public void ResetTrigger(string trigger) => setTriggers.Remove(trigger);
    public void SetBool(string parameter, bool value) => bools[parameter] = value;
    public bool GetBool(string parameter) => bools.GetValueOrDefault(parameter);

    void Enter(string? stateName, double startTime)
    {
        state = stateName is null ? null : controller?.Find(stateName);
        time = startTime;
        freshState = true;
    }

    /// <summary>One frame of the animation step.</summary>
    internal void Advance(float dt)
    {
        if (state is null || controller is null) return;
        FollowTransitions();
        var playing = state;
        var clip = playing.Clip.Playing;
        var before = time;
        time += dt * speed * playing.Speed;
        Apply(clip, (float)(clip.Loop && clip.Length > 0 ? time % clip.Length : Math.Min(time, clip.Length)));
        MarkPeaks(clip.Loop || time < clip.Length ? clip : null);
        FireEvents(clip, before, time, fresh: freshState);
        // An event may have played another state; that one starts fresh next frame.
        if (state != playing) return;
        freshState = false;
        if (clip.Loop && clip.Length > 0 && time >= clip.Length) time %= clip.Length;
        else if (!clip.Loop && time >= clip.Length) FollowClipEnd();
    }

    void FollowTransitions()
    {
        foreach (var t in controller!.Transitions)
        {
            if (t.From != null && t.From != state!.name) continue;
            if (t.To == state!.name && t.From is null) continue;
            if (t.Trigger != null && setTriggers.Remove(t.Trigger)) { Enter(t.To, 0); return; }
            if (t.Bool != null && GetBool(t.Bool) == t.BoolValue && t.From != null) { Enter(t.To, 0); return; }
        }
    }

    void FollowClipEnd()
    {
        foreach (var t in controller!.Transitions)
            if (t.OnClipEnd && t.From == state!.name)
            {
                Enter(t.To, 0);
                return;
            }
    }

    void FireEvents(AnimationClip clip, double from, double to, bool fresh)
    {
        if (clip.Events.Count == 0) return;
        foreach (var e in clip.Events)
        {
            var hit = clip.Loop && clip.Length > 0
                ? Crossed(from % clip.Length, to - (from - from % clip.Length), e.Time, clip.Length, fresh)
                : (fresh ? e.Time >= from : e.Time > from) && e.Time <= to;
            if (hit) gameObject.SendMessage(e.Method, e.Argument, requireReceiver: true);
            if (state?.Clip.Playing != clip) return;
        }
    }

    static bool Crossed(double from, double to, double at, double length, bool fresh)
    {
        if ((fresh ? at >= from : at > from) && at <= to) return true;
        return to > length && at <= to - length;
    }

    void Apply(AnimationClip clip, float t)
    {
        foreach (var curve in clip.Curves)
        {
            var target = Target(clip, curve.Path);
            if (target is null) continue;
            Set(target, curve.Property, curve.Evaluate(t));
        }
    }

    /// <summary>Its targets carry the largest scales of the clip while it runs, and lose them when it ends.</summary>
    void MarkPeaks(AnimationClip? running)
    {
        if (running == peaked) return;
        if (peaked != null) SetPeaks(peaked, clear: true);
        peaked = running;
        if (running != null) SetPeaks(running, clear: false);
    }

    void SetPeaks(AnimationClip clip, bool clear)
    {
        foreach (var curve in clip.Curves)
        {
            if (!curve.DrivesScale || Target(clip, curve.Path) is not { } target) continue;
            var t = target.transform;
            t.PeakScale = clear ? 0 : Math.Max(t.PeakScale, curve.Peak);
        }
    }

    GameObject? Target(AnimationClip clip, string path)
    {
        if (path.Length == 0) return gameObject;
        if (!targets.TryGetValue(path, out var o) || o is null || o.IsDestroyed)
        {
            targets[path] = o = transform.Find(path)?.gameObject;
            // A curve that drives nothing is a wiring fault; say so once, not every frame.
            if (o is null && missing.Add((clip.name, path)))
                Log.Line("Animator on " + transform.Path + ": clip " + clip.name + " drives nothing at " + path);
        }
        return o;
    }

    static void Set(GameObject o, AnimProperty property, float v)
    {
        var t = o.transform;
        switch (property)
        {
            case AnimProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimProperty.Rotation: t.LocalRotation = v; break;
            case AnimProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimProperty.Scale: t.LocalScale = new Vector3(v, v, t.LocalScale.Z); break;
            case AnimProperty.Active: o.SetActive(v >= 0.5f); break;
            case AnimProperty.GroupAlpha:
                if (o.GetComponent<CanvasGroup>() is { } g) g.alpha = v;
                break;
            case AnimProperty.GroupBlocksRaycasts:
                if (o.GetComponent<CanvasGroup>() is { } blocker) blocker.blocksRaycasts = v >= 0.5f;
                break;
            case AnimProperty.FillAmount:
                if (o.GetComponent<Image>() is { } img) img.fillAmount = v;
                break;
            case AnimProperty.PressDepth:
                if (o.GetComponent<Button>() is { } button) button.pressDepth = v;
                break;
            default:
                if (o.GetComponent<Graphic>() is { } gr)
                    gr.color = property switch
                    {
                        AnimProperty.ColorR => gr.color with { r = v },
                        AnimProperty.ColorG => gr.color with { g = v },
                        AnimProperty.ColorB => gr.color with { b = v },
                        _ => gr.color with { a = v },
                    };
                break;
        }
    }
}

/// <summary>Advances every working animator once per frame, after the components' steps.</summary>
public sealed class AnimatorStep : IFrameSystem
{
    readonly ActiveComponents<Animator> working = new();

    public FramePhase Phase => FramePhase.Animation;

    public void Step(Engine engine)
    {
        var batch = working.In(engine);
        for (var i = 0; i < batch.Count; i++)
            if (batch[i].isActiveAndEnabled) batch[i].Advance(engine.Clock.DeltaTime);
    }
}
