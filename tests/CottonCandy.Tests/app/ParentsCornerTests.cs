/*
 * Plays through the parents' corner on a headless home screen and checks that each change reaches
 * the places that matter: the preference store, the live statics and sound sources, and the marks
 * on screen. Opened takes a test past the parental gate, and the gate's refusals are tested
 * separately without it. Settings are changed by tapping named buttons, with a few frames run
 * before the screen is read. Tests that need saved state share one in-memory store between the
 * set-up, the run and, for volumes, a second run. Dispose resets the statics between cases.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Tests.App;

/// <summary>The parents' corner on the home screen: behind the check, its switches, volumes and the reset.</summary>
[Collection("Game")]
public sealed class ParentsCornerTests : IDisposable
{
    public void Dispose() => RunStatics.Reset();

    /// <summary>
    /// Besides opening the corner, this proves the order on every call: after the tap the gate is
    /// up and the corner is not, and the corner exists only once the right answer is given.
    /// </summary>
    static HeadlessHost Opened(PreferenceStore? store = null)
    {
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Tap("ButtonParents");
        host.Seconds(0.6);
        Assert.NotNull(host.Find(ParentalGate.PanelName));
        Assert.Null(host.Find(ParentsCorner.PanelName));
        GateSteps.AnswerRight(host);
        Assert.NotNull(host.Find(ParentsCorner.PanelName));
        return host;
    }

    static Image Mark(HeadlessHost host, string name) => host.Get(name).GetComponent<Image>()!;

    [Theory]
    [InlineData("wrong")]
    [InlineData("cancel")]
    public void The_corner_stays_shut_without_a_grown_up_s_answer(string how)
    {
        var host = TestGame.At(SceneNames.HomeScene);
        host.Tap("ButtonParents");
        host.Seconds(0.6);
        if (how == "wrong") GateSteps.AnswerWrong(host);
        else host.Tap("ButtonCancel");
        // A full second passes before looking, so a corner that opened late would still be caught.
        host.Seconds(1);
        Assert.Null(host.Find(ParentsCorner.PanelName));
    }

    [Fact]
    public void Volumes_step_apart_are_saved_and_heard_at_once()
    {
        var store = PreferenceStore.InMemory();
        var host = Opened(store);
        var sound = SoundManager.Instance!;
        host.Tap("MusicDown");
        host.Tap("MusicDown");
        host.Tap("MusicDown");
        host.Tap("EffectsDown");
        host.Frames(2);
        // Volumes start at 100 and move by 10 a tap: three taps down leave music at 70, one leaves
        // effects at 90. The different counts show that neither button moves the other's volume.
        Assert.Equal((70, 90), (store.GetInt(PreferenceKeys.MusicVolume), store.GetInt(PreferenceKeys.EffectsVolume)));
        Assert.Equal(0.7f, sound.gameplayMusic!.gain, 3);
        // The sources under the sound manager follow the effects volume. The music's gain is 0.7
        // at this moment, so its source cannot be one of these children.
        Assert.All(sound.transform.Children, c => Assert.Equal(0.9f, c.gameObject.GetComponent<CottonCandy.Platform.Audio.AudioSource>()!.gain, 3));
        Assert.Equal(0.7f, host.Get("MusicRow/Level/Fill").GetComponent<Image>()!.fillAmount, 3);
        // Never above full nor below silent.
        for (var i = 0; i < 12; i++) host.Tap("EffectsUp");
        // From 90 the first of the twelve taps reaches 100, and the other eleven must leave it
        // there.
        Assert.Equal(100, store.GetInt(PreferenceKeys.EffectsVolume));

        // The next run starts at the saved levels.
        host.Quit();
        var next = TestGame.At(SceneNames.HomeScene, store);
        // Instance is read again because the local variable was taken from the run that has just
        // quit.
        Assert.Equal(0.7f, SoundManager.Instance!.gameplayMusic!.gain, 3);
        Assert.Equal(1f, SoundManager.Instance.ButtonClick!.gain, 3);
    }

    [Fact]
    public void The_sound_and_music_toggles_show_their_marks_and_save_both_switches()
    {
        var store = PreferenceStore.InMemory();
        var host = Opened(store);
        // These marks signal "off", so they are hidden while sound and music are on.
        Assert.False(Mark(host, "SoundOnOff").enabled);
        Assert.False(Mark(host, "MusicOnOff").enabled);
        host.Tap("ButtonMusic");
        host.Frames(2);
        // Both pairs are ordered sound, then music. The first tap turns off music alone, which
        // shows that the two switches are independent.
        Assert.Equal((1, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.True(Mark(host, "MusicOnOff").enabled);
        Assert.Equal((1, 0), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
        host.Tap("ButtonEffects");
        host.Frames(2);
        Assert.True(Mark(host, "SoundOnOff").enabled);
        Assert.Equal((0, 0), (store.GetInt(PreferenceKeys.SoundOn), store.GetInt(PreferenceKeys.MusicOn)));
        // Closing the corner (here by the back key), the home screen's own sound button shows sound off too.
        host.PressBack();
        host.Seconds(1);
        Assert.Null(host.Find(ParentsCorner.PanelName));
        Assert.True(Mark(host, "SoundOff").enabled);
    }

    [Fact]
    public void Calm_mode_and_house_ads_off_are_saved_switches()
    {
        var store = PreferenceStore.InMemory();
        var host = Opened(store);
        var calm = host.Get("SwitchCalm").GetComponent<Image>()!;
        Assert.Equal("parents/switch-off", calm.sprite!.name);
        host.Tap("SwitchCalm");
        host.Tap("SwitchAds");
        host.Frames(2);
        Assert.Equal("parents/switch-on", calm.sprite!.name);
        // Both taps save 1, yet the switches move opposite ways: calm mode goes from off to on,
        // while house ads go from shown to hidden.
        Assert.Equal((1, 1), (store.GetInt(PreferenceKeys.CalmMode), store.GetInt(PreferenceKeys.HouseAdsOff)));
        Assert.True(MotionSettings.Gentle);
        Assert.True(ParentSettings.AdsOff);
        // Calm mode softens the effects, not the music.
        Assert.Equal(ParentSettings.CalmEffects, SoundManager.Instance!.ButtonClick!.gain, 3);
        // Coins takes a second factor on top of the calm one. With the effects volume at full, its
        // gain is exactly the product of the two constants.
        Assert.Equal(ParentSettings.CalmEffects * ParentSettings.CalmBright, SoundManager.Instance.Coins!.gain, 3);
        Assert.Equal(1f, SoundManager.Instance.gameplayMusic!.gain, 3);
        host.Tap("SwitchCalm");
        host.Frames(2);
        Assert.Equal(0, store.GetInt(PreferenceKeys.CalmMode));
        Assert.False(MotionSettings.Gentle);
    }

    /// <summary>
    /// Mixes play progress with two parents' settings, the music volume and calm mode, so one store
    /// can show both what a reset clears and what it must keep. The unlock list contains 1, which
    /// is why the tests look at UnlockedSticks[1].
    /// </summary>
    static PreferenceStore WithProgress()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.UnlockList(8), "0;1;2;5");
        store.SetInt(PreferenceKeys.Tutorial, 2);
        store.SetInt(PreferenceKeys.LevelReward, 3);
        store.SetInt(PreferenceKeys.AppStartedNumber, 4);
        store.SetInt(PreferenceKeys.MusicVolume, 40);
        store.SetInt(PreferenceKeys.CalmMode, 1);
        return store;
    }

    [Fact]
    public void Reset_asks_once_more_and_no_keeps_everything()
    {
        var store = WithProgress();
        var host = Opened(store);
        host.Tap("ButtonReset");
        host.Frames(2);
        // The question takes the place of the reset row while it waits, and answering no has to
        // bring the row back.
        Assert.Null(host.Find("ResetRow"));
        host.Tap("ButtonResetNo");
        host.Frames(2);
        Assert.NotNull(host.Find("ResetRow"));
        Assert.Null(host.Find("ConfirmReset"));
        Assert.Equal("0;1;2;5", store.GetString(PreferenceKeys.UnlockList(8)));
        Assert.True(GameData.UnlockedSticks[1]);
    }

    [Fact]
    public void Reset_confirmed_clears_the_progress_and_keeps_the_parents_settings()
    {
        var store = WithProgress();
        var host = Opened(store);
        // Checked before the reset as well; otherwise the false expected afterwards would prove
        // nothing.
        Assert.True(GameData.UnlockedSticks[1]);
        host.Tap("ButtonReset");
        host.Frames(2);
        host.Tap("ButtonResetYes");
        host.Frames(2);
        // Asks whether the key exists instead of reading it, since a key written back with its
        // default value would read the same as a cleared one.
        foreach (var key in ProgressReset.ProgressKeys) Assert.False(store.HasKey(key), key);
        // The unlocks held in memory must go too, not only the saved ones, because the run carries
        // on after the reset.
        Assert.False(GameData.UnlockedSticks[1]);
        Assert.Equal((40, 1, 1), (store.GetInt(PreferenceKeys.MusicVolume), store.GetInt(PreferenceKeys.CalmMode), store.GetInt(PreferenceKeys.PrivacyAcknowledged)));
        Assert.True(host.Get("ResetDone").GetComponent<Text>()!.enabled);
        Assert.NotNull(host.Find("ResetRow"));
    }
}
