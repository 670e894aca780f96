namespace CottonCandy.Sound.Synth;

/// <summary>A soft kick: a short sine that drops in pitch, without the click of a hard beater.</summary>
public static class Kick
{
    public static int Length => Mix.Samples(0.24);

    public static void Play(Mix mix, int start, float amplitude)
    {
        const float dt = 1f / Mix.SampleRate;
        int length = Length;
        int attack = Mix.Samples(0.003);
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i * dt;
            float hz = 50f + 75f * MathF.Exp(-t / 0.03f);
            phase += hz * dt;
            float env = (i < attack ? (float)i / attack : 1f) * MathF.Exp(-t / 0.07f) * (1f - (float)i / length);
            mix.Add(start + i, Wavetable.Read(Wavetable.Sine, phase) * env * amplitude);
        }
    }
}
