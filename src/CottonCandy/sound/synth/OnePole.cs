namespace CottonCandy.Sound.Synth;

/// <summary>A one-pole low-pass; its complement gives a gentle high-pass.</summary>
public struct OnePole(float cutoffHz)
{
    private readonly float coefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Mix.SampleRate);
    private float state;

    public float Low(float x)
    {
        state += coefficient * (x - state);
        return state;
    }

    public float High(float x) => x - Low(x);
}
