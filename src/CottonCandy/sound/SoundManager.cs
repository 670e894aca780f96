using System.Collections;
using System.Reflection;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Audio;

namespace CottonCandy.Sound;

/// <summary>
/// The one sound manager of the run: the music and every effect as named sources, played
/// under the two switches. Its object survives scene loads; every child carries one source.
/// </summary>
public sealed class SoundManager : Component
{
    public static int musicOn = 1;
    public static int soundOn = 1;
    static SoundManager? instance;

    public AudioSource? gameplayMusic;
    public AudioSource? ButtonClick;
    public AudioSource? PopUpShow;
    public AudioSource? PopUpHide;
    public AudioSource? SelectStick;
    public AudioSource? SelectFlavor;
    public AudioSource? SelectDecoration;
    public AudioSource? ShowShelf;
    public AudioSource? MenuHide;
    public AudioSource? CottonMachine;
    public AudioSource? EatingCompleted;
    public AudioSource? InsertSugar;
    public AudioSource? Bite;
    public AudioSource? MachineOn;
    public AudioSource? CottonDone;
    public AudioSource? Coins;
    public AudioSource? UnlockedDecoration;
    public AudioSource? ShowDecorationMenu;
    public AudioSource? HideDecorationMenu;

    public float OriginalMusicVolume;

    /// <summary>The fields above that hold a sound, by name; each sound of <see cref="SoundBank"/> is bound to the one of its name.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> SourceFields { get; } = typeof(SoundManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AudioSource))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>Puts <paramref name="source"/> in the field named <paramref name="name"/>.</summary>
    public void Bind(string name, AudioSource source)
    {
        if (!SourceFields.TryGetValue(name, out var field)) throw new ArgumentException($"The sound manager has no field for the sound '{name}'.", nameof(name));
        field.SetValue(this, source);
    }

    /// <summary>The live sound manager, found among the active objects the first time; none when there is none.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (!IsAlive(instance)) instance = Engine.Current.FindObjectOfType<SoundManager>();
            return instance;
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        musicOn = soundOn = 1;
        instance = null;
    }

    protected override void Start()
    {
        OriginalMusicVolume = gameplayMusic?.volume ?? 1f;
        GameObject.DontDestroyOnLoad(gameObject);
        if (PlayerPrefs.HasKey(PreferenceKeys.SoundOn))
        {
            soundOn = PlayerPrefs.GetInt(PreferenceKeys.SoundOn);
            if (soundOn != 0) UnmuteAllSounds();
            else MuteAllSounds();
        }
        else SetSound(true);
        musicOn = PlayerPrefs.GetInt(PreferenceKeys.MusicOn);
        if (musicOn == 1) Play_Music();
        else Stop_Music();
        Screen.neverSleep = true;
        ApplyVolumes();
    }

    /// <summary>Sets the music's and the effects' levels from the parents' corner; a playing sound follows at once.</summary>
    public void ApplyVolumes()
    {
        if (gameplayMusic != null) gameplayMusic.gain = ParentSettings.MusicVolume;
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<AudioSource>() is { } source) source.gain = ParentSettings.EffectLevel(SoundBank.IsBright(child.gameObject.name));
    }

    public void Play_ButtonClick()
    {
        if (ButtonClick?.clip != null && soundOn == 1) ButtonClick.Play();
    }

    /// <summary>Starts the music. Switched back on while its fade-out still runs, it starts afresh instead of ending silent.</summary>
    public void Play_Music()
    {
        if (gameplayMusic?.clip is null || musicOn != 1) return;
        if (gameplayMusic.isPlaying && !fadingMusic) return;
        StopCoroutine(nameof(FadeOut));
        fadingMusic = false;
        gameplayMusic.volume = OriginalMusicVolume;
        gameplayMusic.Play();
    }

    bool fadingMusic;

    public void Stop_Music()
    {
        if (gameplayMusic?.clip is null || musicOn != 1) return;
        StartCoroutine(FadeOut(gameplayMusic, 0.1f), "FadeOut");
    }

    public void Play_PopUpShow(float time)
    {
        if (PopUpShow?.clip != null && soundOn == 1) StartCoroutine(PlayClip(PopUpShow, time), "PlayClip");
    }

    public void Play_PopUpHide(float time)
    {
        if (PopUpHide?.clip != null && soundOn == 1) StartCoroutine(PlayClip(PopUpHide, time), "PlayClip");
    }

    IEnumerator PlayClip(AudioSource clip, float time)
    {
        yield return new WaitForSeconds(time);
        clip.Play();
    }

    /// <summary>Lowers the volume by <paramref name="time"/> each frame, then stops the source and puts its volume back.</summary>
    IEnumerator FadeOut(AudioSource sound, float time)
    {
        var restore = sound.name == gameplayMusic?.name ? OriginalMusicVolume : sound.volume;
        var isMusic = sound == gameplayMusic;
        if (isMusic) fadingMusic = true;
        while (sound.volume > 0.05f)
        {
            sound.volume = Math.Max(0f, sound.volume - time);
            yield return null;
        }
        sound.Stop();
        sound.volume = restore;
        if (isMusic) fadingMusic = false;
    }

    public void MuteAllSounds() => SetMute(true);
    public void UnmuteAllSounds() => SetMute(false);

    void SetMute(bool mute)
    {
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<AudioSource>() is { } source) source.mute = mute;
    }

    public void Play_Sound(AudioSource? sound)
    {
        if (sound != null && !sound.isPlaying && soundOn == 1) sound.Play();
    }

    public void StopAndPlay_Sound(AudioSource? sound)
    {
        if (sound is null) return;
        if (sound.isPlaying) sound.Stop();
        if (soundOn == 1) sound.Play();
    }

    public void Stop_Sound(AudioSource? sound)
    {
        if (sound is { isPlaying: true }) sound.Stop();
    }

    public void SetSound(bool bEnabled)
    {
        PlayerPrefs.SetInt(PreferenceKeys.SoundOn, bEnabled ? 1 : 0);
        if (bEnabled) UnmuteAllSounds();
        else MuteAllSounds();
        soundOn = PlayerPrefs.GetInt(PreferenceKeys.SoundOn);
    }
}
