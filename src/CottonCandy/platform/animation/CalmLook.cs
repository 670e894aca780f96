namespace CottonCandy.Platform.Animation;

/// <summary>
/// Calm mode's form of the clips that swing, bounce and pulse. A loop keeps a third of its
/// swing and pulses more slowly: sizes and fades shrink toward where they start, moves and
/// turns toward the middle of their range. A one-shot keeps its length and events and only its
/// overshoot is damped, so it still lands where it always did.
/// </summary>
public static class CalmLook
{
    /// <summary>The share of a swing or an overshoot that calm mode keeps.</summary>
    public const float Keep = 0.35f;
    /// <summary>How much longer a loop's pulse lasts in calm mode.</summary>
    public const float Slower = 1.6f;

    /// <summary>Gives <paramref name="clip"/> its gentle form and returns it.</summary>
    public static AnimationClip Calmed(this AnimationClip clip)
    {
        var stretch = clip.Loop ? Slower : 1f;
        var gentle = new AnimationClip(clip.name, clip.Length * stretch, clip.Loop);
        foreach (var curve in clip.Curves)
        {
            var keys = curve.Keys;
            var damped = new Keyframe[keys.Length];
            for (var i = 0; i < keys.Length; i++)
                damped[i] = keys[i] with { Time = keys[i].Time * stretch, Value = Damp(curve.Property, keys, i, clip.Loop) };
            gentle.Add(curve.Path, curve.Property, damped);
        }
        foreach (var e in clip.Events) gentle.On(e.Time * stretch, e.Method, e.Argument);
        clip.Gentle = gentle;
        return clip;
    }

    static float Damp(AnimProperty property, Keyframe[] keys, int i, bool loop)
    {
        var v = keys[i].Value;
        if (property is AnimProperty.Active or AnimProperty.GroupBlocksRaycasts or AnimProperty.PressDepth or AnimProperty.FillAmount) return v;
        if (loop)
        {
            var pulse = property is AnimProperty.Scale or AnimProperty.ScaleX or AnimProperty.ScaleY or AnimProperty.Alpha or AnimProperty.GroupAlpha;
            var centre = pulse ? keys[0].Value : (keys.Min(k => k.Value) + keys.Max(k => k.Value)) / 2;
            return centre + (v - centre) * Keep;
        }
        if (property is AnimProperty.Alpha or AnimProperty.GroupAlpha or AnimProperty.ColorR or AnimProperty.ColorG or AnimProperty.ColorB) return v;
        if (i == 0 || i == keys.Length - 1) return v;
        var first = keys[0].Value;
        var last = keys[^1].Value;
        // An overshoot lies past the end, on the far side from the start; with start and end alike, every key is a swing.
        var overshoots = first == last || (v - last) * (first - last) < 0;
        return overshoots ? last + (v - last) * Keep : v;
    }
}
