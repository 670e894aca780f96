using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.UI;

namespace CottonCandy.Sound;

/// <summary>Two toggle buttons for sound and music, each with an "off" mark found by name.</summary>
public sealed class SoundSettings : Component
{
    protected override void Start() => InitialiseSoundSettings();

    static Image? Mark(string name) => GameObject.Find(name)?.GetComponent<Image>();

    public void InitialiseSoundSettings()
    {
        SoundManager.musicOn = PlayerPrefs.GetInt(PreferenceKeys.MusicOn);
        SoundManager.soundOn = PlayerPrefs.GetInt(PreferenceKeys.SoundOn);
        if (Mark("SoundOnOff") is { } sound) sound.enabled = SoundManager.soundOn == 0;
        if (Mark("MusicOnOff") is { } music) music.enabled = SoundManager.musicOn == 0;
    }

    public void SoundOnOff()
    {
        var manager = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            SoundManager.soundOn = 0;
            manager?.MuteAllSounds();
            if (Mark("SoundOnOff") is { } mark) mark.enabled = true;
        }
        else
        {
            SoundManager.soundOn = 1;
            manager?.UnmuteAllSounds();
            manager?.Play_ButtonClick();
            if (Mark("SoundOnOff") is { } mark) mark.enabled = false;
        }
        SaveSwitches();
    }

    public void MusicOnOff()
    {
        var manager = SoundManager.Instance;
        manager?.Play_ButtonClick();
        if (SoundManager.musicOn == 1)
        {
            manager?.Stop_Music();
            SoundManager.musicOn = 0;
            if (Mark("MusicOnOff") is { } mark) mark.enabled = true;
        }
        else
        {
            SoundManager.musicOn = 1;
            manager?.Play_Music();
            if (Mark("MusicOnOff") is { } mark) mark.enabled = false;
        }
        SaveSwitches();
    }

    /// <summary>Sound and music start off for this run: the switches the child sees say off, the saved ones stay as they were.</summary>
    public static void MuteForThisRun(PreferenceStore store)
    {
        store.SetForRun(PreferenceKeys.SoundOn, 0);
        store.SetForRun(PreferenceKeys.MusicOn, 0);
    }

    /// <summary>Writes both switches and makes them durable; every sound toggle ends here.</summary>
    public static void SaveSwitches()
    {
        PlayerPrefs.SetInt(PreferenceKeys.SoundOn, SoundManager.soundOn);
        PlayerPrefs.SetInt(PreferenceKeys.MusicOn, SoundManager.musicOn);
        PlayerPrefs.Save();
    }
}
