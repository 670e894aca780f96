/*
 * Drives SoundManager inside a headless game and checks what its switches, fades and delays do to
 * the audio sources. Tests begin either from the intro through Started or from the home scene,
 * often with a prepared preference store, because the stored switches are read at start. Time
 * moves only when a test advances the host by frames, seconds or taps. The manager's instance and
 * its soundOn and musicOn switches are static, so the shared test collection matters: it keeps
 * tests that use them from running side by side.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Sound;

[Collection("Game")]
public class SoundManagerTests
{
    /// <summary>
    /// Without a store argument the choice is left to TestGame.New. The frame is run before the
    /// instance is read so that the manager has started by the time a test uses it.
    /// </summary>
    static (HeadlessHost host, SoundManager sound) Started(PreferenceStore? store = null)
    {
        var host = TestGame.New(store).Start("Intro");
        host.Frames();
        return (host, SoundManager.Instance!);
    }

    [Fact]
    public void First_run_turns_everything_on_and_the_music_plays()
    {
        var store = PreferenceStore.InMemory();
        var (_, sound) = Started(store);
        // The fallback of -1 tells a stored 1 apart from a key that was never written.
        Assert.Equal(1, store.GetInt(PreferenceKeys.SoundOn, -1));
        Assert.True(sound.gameplayMusic!.isPlaying);
        Assert.All(sound.transform.Children, c => Assert.False(c.gameObject.GetComponent<CottonCandy.Platform.Audio.AudioSource>()!.mute));
        Assert.True(Screen.neverSleep);
    }

    /// <summary>
    /// The last row shows that a stored music value of 2 counts as off, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 2, true, false)]
    public void Stored_switches_apply_at_start(int soundOn, int musicOn, bool unmuted, bool music)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.SoundOn, soundOn);
        store.SetInt(PreferenceKeys.MusicOn, musicOn);
        var (host, sound) = Started(store);
        Assert.Equal(!unmuted, sound.ButtonClick!.mute);
        Assert.Equal(music, sound.gameplayMusic!.isPlaying);
        // With sound off the source is muted and the request to play is also ignored, so isPlaying
        // stays false.
        sound.Play_Sound(sound.Coins);
        Assert.Equal(unmuted, sound.Coins!.isPlaying);
        host.Frames();
    }

    [Fact]
    public void Play_leaves_a_playing_sound_alone_restart_and_stop_start_it_again()
    {
        var (host, sound) = Started();
        var bite = sound.Bite!;
        sound.Play_Sound(bite);
        host.Seconds(0.1);
        var into = bite.time;
        sound.Play_Sound(bite);
        // No time passes between the two readings, so an unchanged position after 0.1 seconds of
        // play shows that the second call did not restart the clip.
        Assert.Equal(into, bite.time);
        sound.StopAndPlay_Sound(bite);
        Assert.Equal(0, bite.time);
        SoundManager.soundOn = 0;
        // With the switch off, the stop half still happens and the play half does not.
        sound.StopAndPlay_Sound(bite);
        Assert.False(bite.isPlaying);
        SoundManager.soundOn = 1;
        sound.Play_Sound(sound.CottonMachine);
        // Five seconds is longer than one pass of the machine's clip, so it can still be playing
        // only because it loops.
        host.Seconds(5);
        Assert.True(sound.CottonMachine!.isPlaying);
        sound.Stop_Sound(sound.CottonMachine);
        Assert.False(sound.CottonMachine.isPlaying);
    }

    [Fact]
    public void Music_fades_in_ten_frames_stops_and_is_restored()
    {
        var (host, sound) = Started();
        var music = sound.gameplayMusic!;
        sound.Stop_Music();
        var frames = 0;
        // The limit of 30 frames ends the loop if the music never stops, and the range check below
        // then fails.
        while (music.isPlaying && frames < 30)
        {
            host.Frames();
            frames++;
        }
        Assert.InRange(frames, 10, 11);
        // The fade lowers the source's volume, so it has to be put back after the stop or the next
        // play would start silent.
        Assert.Equal(sound.OriginalMusicVolume, music.volume);
        // Off: asking again does nothing.
        SoundManager.musicOn = 0;
        sound.Play_Music();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Music_switched_back_on_during_its_fade_keeps_playing()
    {
        var (host, sound) = Started();
        var music = sound.gameplayMusic!;
        sound.Stop_Music();
        SoundManager.musicOn = 0;
        // Three frames leave the fade of about ten unfinished. The 30 frames that follow run well
        // past its end, so a fade that was not cancelled would have stopped the music by then.
        host.Frames(3);
        SoundManager.musicOn = 1;
        sound.Play_Music();
        host.Frames(30);
        Assert.True(music.isPlaying);
        Assert.Equal(sound.OriginalMusicVolume, music.volume);
    }

    [Fact]
    public void Pop_up_sounds_come_after_their_delays()
    {
        var (host, sound) = Started();
        sound.Play_PopUpShow(0.05f);
        host.Frames(2);
        Assert.False(sound.PopUpShow!.isPlaying);
        host.Frames(2);
        Assert.True(sound.PopUpShow.isPlaying);
        sound.Play_PopUpHide(0.4f);
        // The delay of 0.4 seconds falls between the two checks, at 0.35 and 0.45 seconds.
        host.Seconds(0.35);
        Assert.False(sound.PopUpHide!.isPlaying);
        host.Seconds(0.1);
        Assert.True(sound.PopUpHide.isPlaying);
    }

    [Fact]
    public void The_home_sound_button_flips_each_switch_from_its_own_value()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store);
        var sound = SoundManager.Instance!;
        var mark = host.Get("Canvas/ButtonSound/SoundOff").GetComponent<Image>()!;
        Assert.False(mark.enabled);
        host.Tap("ButtonSound");
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.True(mark.enabled);
        // The tap itself writes both switches to the store, with no later save step.
        Assert.Equal((0, 0), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
        Assert.True(sound.ButtonClick!.mute);
        host.Tap("ButtonSound");
        Assert.Equal((1, 1), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.False(mark.enabled);
        Assert.True(sound.ButtonClick.isPlaying);
        Assert.True(sound.gameplayMusic!.isPlaying);
        // Switches that differ each flip from their own value.
        SoundManager.musicOn = 0;
        host.Tap("ButtonSound");
        // Sound goes from 1 to 0 while music goes from 0 to 1; copying one switch to the other
        // would give an equal pair.
        Assert.Equal((0, 1), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.Equal((0, 1), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
    }

    [Fact]
    public void The_sound_choice_survives_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var host = TestGame.At(SceneNames.HomeScene, PreferenceStore.Open(path, PreferenceKeys.Schema));
        host.Tap("ButtonSound");
        // The app is killed: nothing else is saved. The next run reads the file.
        var again = TestGame.At(SceneNames.HomeScene, PreferenceStore.Open(path, PreferenceKeys.Schema));
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.True(again.Get("Canvas/ButtonSound/SoundOff").GetComponent<Image>()!.enabled);
        Assert.False(SoundManager.Instance!.gameplayMusic!.isPlaying);
        Assert.True(SoundManager.Instance.ButtonClick!.mute);
    }

    [Fact]
    public void The_two_toggles_flip_one_switch_each_and_store_both()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store);
        // The settings component is handed no reference to these images, so they carry the
        // expected names and exist before it is created and run for a frame. An enabled mark means
        // its switch is off.
        var marks = new[] { "SoundOnOff", "MusicOnOff" }.Select(n => new GameObject(n).AddComponent<Image>()).ToArray();
        var settings = new GameObject("Settings").AddComponent<SoundSettings>();
        host.Frames();
        Assert.False(marks[0].enabled || marks[1].enabled);
        var sound = SoundManager.Instance!;
        settings.SoundOnOff();
        Assert.Equal((0, 1), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
        Assert.True(marks[0].enabled);
        Assert.True(sound.ButtonClick!.mute);
        settings.MusicOnOff();
        Assert.Equal((0, 0), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
        Assert.True(marks[1].enabled);
        // Twelve frames cover the music's fade, which takes ten or eleven.
        host.Frames(12);
        Assert.False(sound.gameplayMusic!.isPlaying);
        // The click is silenced first, so that if it plays after the next toggle, turning sound on
        // must have started it.
        sound.ButtonClick.Stop();
        settings.SoundOnOff();
        Assert.True(sound.ButtonClick.isPlaying && !sound.ButtonClick.mute);
        Assert.False(marks[0].enabled);
    }
}
