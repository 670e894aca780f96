namespace CottonCandy.Sound.Synth;

/// <summary>
/// Music repeats the same note of the same voice many times; rendering each distinct one once and
/// stamping copies keeps the loop quick to build.
/// </summary>
public sealed class StampCache(float maxSeconds)
{
    private readonly Dictionary<object, float[]> stamps = [];
    private readonly Mix scratch = new(Mix.Samples(maxSeconds));

    public void Play(Mix target, int start, object key, Action<Mix> render)
    {
        if (!stamps.TryGetValue(key, out var clip))
        {
            render(scratch);
            clip = scratch.Trimmed();
            Array.Clear(scratch.Data, 0, clip.Length);
            stamps[key] = clip;
        }
        target.AddClip(start, clip);
    }
}
