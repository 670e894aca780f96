using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.Animation;

/// <summary>What a curve drives on its target object.</summary>
public enum AnimProperty
{
    PositionX, PositionY, Rotation, ScaleX, ScaleY, Scale,
    ColorR, ColorG, ColorB, Alpha, GroupAlpha, GroupBlocksRaycasts, FillAmount, Active, PressDepth,
}

/// <summary>A value at a time; <see cref="Ease"/> makes the way into this key slow in and out.</summary>
public readonly record struct Keyframe(float Time, float Value, bool Ease = true);

/// <summary>One property of one object (a path below the animator's object, "" for itself) over time.</summary>
public sealed class Curve(string path, AnimProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;
    public AnimProperty Property { get; } = property;
    public Keyframe[] Keys { get; } = keys.OrderBy(k => k.Time).ToArray();

    /// <summary>The largest magnitude the curve reaches: the easing between keys never overshoots them.</summary>
    public float Peak { get; } = keys.Length == 0 ? 0 : keys.Max(k => Math.Abs(k.Value));

    public bool DrivesScale => Property is AnimProperty.Scale or AnimProperty.ScaleX or AnimProperty.ScaleY;

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            var u = span <= 0 ? 1f : (t - a.Time) / span;
            if (b.Ease) u = u * u * (3f - 2f * u);
            return a.Value + (b.Value - a.Value) * u;
        }
        return keys[^1].Value;
    }
}

/// <summary>An operation called by name on the animator's object when the clip passes its time.</summary>
public readonly record struct AnimationEvent(float Time, string Method, object? Argument = null);

/// <summary>Keyframed curves and events over a length of time, played once or looped.</summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    public string name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public List<Curve> Curves { get; } = [];
    public List<AnimationEvent> Events { get; } = [];

    /// <summary>
    /// What plays instead while <see cref="MotionSettings.Gentle"/> is set: smaller swings, a
    /// slower pulse. A clip that is not looped keeps its length and events in its gentle form.
    /// </summary>
    public AnimationClip? Gentle { get; set; }

    /// <summary>This clip, or its gentle form when motion is gentle.</summary>
    public AnimationClip Playing => MotionSettings.Gentle && Gentle is { } gentle ? gentle : this;

    public AnimationClip Add(string path, AnimProperty property, params Keyframe[] keys)
    {
        Curves.Add(new Curve(path, property, keys));
        return this;
    }

    public AnimationClip On(float time, string method, object? argument = null)
    {
        Events.Add(new AnimationEvent(time, method, argument));
        return this;
    }
}
