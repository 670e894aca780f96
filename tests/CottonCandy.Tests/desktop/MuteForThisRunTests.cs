/*
 * Checks that muting for one run silences the game without altering the saved sound and music
 * switches. The tests set up a preference file, apply the run-only values, act through the game or
 * the store, save, and then reopen the file to see what was really written. A value for the run
 * hides the saved one on reading, and gives way once the game writes a different value.
 */
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Desktop;

/// <summary>--mute: sound and music start off for the run, and the saved switches stay as they were.</summary>
[Collection("Game")]
public class MuteForThisRunTests
{
    /// <summary>
    /// The saved switches are written through a separate store first; null leaves them unwritten.
    /// The mute comes before the host starts, so the home scene already begins with sound off.
    /// </summary>
    static (HeadlessHost host, PreferenceStore store, string path) MutedHome(TempFolder folder, int? saved)
    {
        var path = folder.File("preferences.json");
        if (saved is { } on)
        {
            var before = PreferenceStore.Open(path, PreferenceKeys.Schema);
            before.SetInt(PreferenceKeys.SoundOn, on);
            before.SetInt(PreferenceKeys.MusicOn, on);
            before.Save();
        }
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        SoundSettings.MuteForThisRun(store);
        var host = TestGame.At(CottonCandy.App.SceneNames.HomeScene, store);
        return (host, store, path);
    }

    /// <summary>
    /// Opens the file afresh, because the running store would answer with its values for the run. A
    /// switch that was never saved shows as -1.
    /// </summary>
    static (bool hasSound, int sound, int music) Saved(string path)
    {
        var store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        return (store.HasKey(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.SoundOn, -1), store.GetInt(PreferenceKeys.MusicOn, -1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(null)]
    public void Muted_the_game_is_silent_and_the_saved_switches_stay(int? saved)
    {
        using var folder = new TempFolder();
        var (host, store, path) = MutedHome(folder, saved);
        var sound = SoundManager.Instance!;
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.False(sound.gameplayMusic!.isPlaying);
        Assert.True(sound.ButtonClick!.mute);
        host.Tap("ButtonPlay");
        host.Seconds(2);
        // Changing an unrelated key and saving gives the muted values a chance to leak into the
        // file.
        store.SetInt(PreferenceKeys.AppStartedNumber, 5);
        store.Save();
        Assert.Equal(saved is null ? (false, -1, -1) : (true, 1, 1), Saved(path));
    }

    /// <summary>
    /// Here the saved switches are off as well, so the 1s read back can only come from the tap.
    /// </summary>
    [Fact]
    public void The_sound_button_turns_a_muted_game_on_and_that_is_kept()
    {
        using var folder = new TempFolder();
        var (host, store, path) = MutedHome(folder, 0);
        host.Tap("ButtonSound");
        host.Frames();
        Assert.Equal((1, 1), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.True(SoundManager.Instance!.gameplayMusic!.isPlaying);
        store.Save();
        Assert.Equal((true, 1, 1), Saved(path));
    }

    [Fact]
    public void A_value_for_the_run_is_read_but_never_saved_until_the_game_writes_another()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("Switch", 1);
        store.SetForRun("Switch", 0);
        store.SetForRun("Fresh", 0);
        Assert.Equal((0, 0, true), (store.GetInt("Switch", -1), store.GetInt("Fresh", -1), store.HasKey("Fresh")));
        // Writing the same 0 that the run already holds does not count as a change, so the file
        // keeps its 1.
        store.SetInt("Switch", 0);
        store.SetInt("Other", 3);
        store.Save();
        var saved = PreferenceStore.Open(path);
        Assert.Equal((1, false), (saved.GetInt("Switch", -1), saved.HasKey("Fresh")));
        // 1 differs from the run's 0, so this time the key is saved.
        store.SetInt("Fresh", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("Fresh", -1));
    }
}
