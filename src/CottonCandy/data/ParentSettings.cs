using CottonCandy.Lang;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Ads;
using CottonCandy.Platform.Animation;

namespace CottonCandy.Data;

/// <summary>
/// What a grown-up sets in the parents' corner, kept between runs: the two volumes, calm mode
/// house ads off and the language of the grown-ups' words. Calm mode is the one switch behind gentler motion, fewer particles and
/// softer effects; everything that moves, sparkles or sounds reads it where it starts.
/// </summary>
public static class ParentSettings
{
    public const int VolumeSteps = 10;
    /// <summary>Calm mode plays the effects at this share of their level.</summary>
    public const float CalmEffects = 0.6f;
    /// <summary>The brightest effects go softer still in calm mode.</summary>
    public const float CalmBright = 0.5f;
    /// <summary>Calm mode sends this share of every sparkle and burst.</summary>
    public const float CalmParticles = 0.35f;

    public static float MusicVolume { get; private set; }
    public static float EffectsVolume { get; private set; }
    public static bool Calm { get; private set; }
    public static bool HouseAdsOff { get; private set; }

    // The starting values are the keys' defaults, as a store without them reads.
    static ParentSettings() => UseDefaults();

    /// <summary>No house ads for this run: set in the corner, or by the command line.</summary>
    public static bool AdsOff => HouseAdsOff || AdSettings.Off;

    /// <summary>The effects' level as played: the parents' volume, softer in calm mode.</summary>
    public static float EffectsLevel => EffectsVolume * (Calm ? CalmEffects : 1f);

    /// <summary>The level of one effect: the bright ones are softer still in calm mode.</summary>
    public static float EffectLevel(bool bright) => EffectsLevel * (Calm && bright ? CalmBright : 1f);

    public static void ResetStatics()
    {
        UseDefaults();
        ApplyMotion();
    }

    static void UseDefaults() => Read(static key => key.Default);

    static void Read(Func<IntegerPreference, int> stored)
    {
        MusicVolume = Level(stored(PreferenceKeys.MusicVolume));
        EffectsVolume = Level(stored(PreferenceKeys.EffectsVolume));
        Calm = IsOn(stored(PreferenceKeys.CalmMode));
        HouseAdsOff = IsOn(stored(PreferenceKeys.HouseAdsOff));
    }

    /// <summary>Reads the saved settings; run once at the start of a run.</summary>
    public static void Load()
    {
        Read(PlayerPrefs.GetInt);
        ApplyMotion();
        Language.Choose(PlayerPrefs.GetString(PreferenceKeys.Language));
    }

    /// <summary>Speaks <paramref name="code"/> from now on, this run and the next.</summary>
    public static void SetLanguage(string code)
    {
        Language.Use(code);
        PlayerPrefs.SetString(PreferenceKeys.Language, Language.Current);
        PlayerPrefs.Save();
    }

    static float Level(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    static bool IsOn(int stored) => stored == 1;

    /// <summary>One step of <see cref="VolumeSteps"/> up or down, saved at once.</summary>
    public static void StepMusic(int steps) => MusicVolume = Step(PreferenceKeys.MusicVolume, MusicVolume, steps);

    public static void StepEffects(int steps) => EffectsVolume = Step(PreferenceKeys.EffectsVolume, EffectsVolume, steps);

    static float Step(IntegerPreference key, float volume, int steps)
    {
        var step = Math.Clamp((int)MathF.Round(volume * VolumeSteps) + steps, 0, VolumeSteps);
        PlayerPrefs.SetInt(key, step * 100 / VolumeSteps);
        PlayerPrefs.Save();
        return step / (float)VolumeSteps;
    }

    public static void SetCalm(bool on)
    {
        Calm = on;
        SaveSwitch(PreferenceKeys.CalmMode, on);
        ApplyMotion();
    }

    public static void SetHouseAdsOff(bool off)
    {
        HouseAdsOff = off;
        SaveSwitch(PreferenceKeys.HouseAdsOff, off);
    }

    static void SaveSwitch(IntegerPreference key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    static void ApplyMotion()
    {
        MotionSettings.Gentle = Calm;
        MotionSettings.ParticleShare = Calm ? CalmParticles : 1f;
    }
}
