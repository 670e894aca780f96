namespace CottonCandy.Platform.Animation;

/// <summary>A state plays one clip at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; } = speed;
}

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another:
/// on a trigger, while a boolean has a value, or when the clip has played to its end.
/// </summary>
public sealed record Transition(string? From, string To, string? Trigger = null, string? Bool = null, bool BoolValue = true, bool OnClipEnd = false);

/// <summary>The states and ways between them that an animator follows; shared by clones.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public string? DefaultState { get; private set; }
    public List<Transition> Transitions { get; } = [];
    public HashSet<string> Triggers { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Bools { get; } = new(StringComparer.Ordinal);

    public AnimatorController State(string name, AnimationClip clip, float speed = 1f, bool isDefault = false)
    {
        states[name] = new AnimatorState(name, clip, speed);
        if (isDefault || DefaultState is null) DefaultState = name;
        return this;
    }

    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        Triggers.Add(trigger);
        Transitions.Add(new Transition(from, to, Trigger: trigger));
        return this;
    }

    public AnimatorController OnBool(string parameter, bool value, string to, string? from = null)
    {
        Bools.Add(parameter);
        Transitions.Add(new Transition(from, to, Bool: parameter, BoolValue: value));
        return this;
    }

    public AnimatorController AfterClip(string from, string to)
    {
        Transitions.Add(new Transition(from, to, OnClipEnd: true));
        return this;
    }

    public AnimatorController Bool(string parameter)
    {
        Bools.Add(parameter);
        return this;
    }

    public AnimatorState? Find(string name) => states.GetValueOrDefault(name);
}
