/*
 * Plays the machine stage in a headless game: choosing a flavour, the falling sugar, the switch
 * and its hint, and the ways out by home and replay. Each test uses a MakingSteps method to reach
 * its starting point, then taps buttons or lets time pass and looks at the controller, the store,
 * the sounds and GameData. The stored tutorial number decides which hints appear, so tests about
 * hints set it before the game starts.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.UI;
using CottonCandy.Scenes;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Making;

/// <summary>
/// Shares the Game collection because SoundManager.Instance and GameData are static, and tests
/// running side by side would change them for each other.
/// </summary>
[Collection("Game")]
public class MachineStageTests
{
    /// <summary>
    /// A stored 1 makes the stick show its hint as soon as it appears and moves the number on to 2;
    /// a stored 2 shows no hint then and stays 2.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 2)]
    public void Later_runs_show_the_switch_hint_only_after_nine_idle_seconds(int stored, bool stickTutorial, int after)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.Tutorial, stored);
        var (host, gameplay) = MakingSteps.AtSwitch(store: store);
        var machine = gameplay.AnimMiniGames[3];
        host.Seconds(8.5);
        Assert.NotEqual("MachineTutorial", machine.CurrentState);
        // 8.5 s and 0.7 s make 9.2 s, so the two checks stand on either side of the nine-second
        // limit.
        host.Seconds(0.7);
        Assert.Equal("MachineTutorial", machine.CurrentState);
        host.Tap("ButtonMachineOn");
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        Assert.Equal(stickTutorial, gameplay.cottonStick.bTutorial);
        Assert.Equal(after, store.GetInt(PreferenceKeys.Tutorial));
        // The switch works once.
        Assert.False(gameplay.ButtonMachineOn.enabled);
    }

    [Fact]
    public void The_sugar_sounds_while_it_falls_from_the_tank_into_the_bowl()
    {
        var (host, gameplay) = MakingSteps.ToFlavors();
        var sugarSound = SoundManager.Instance!.InsertSugar!;
        host.Tap("FlavorButton1");
        Assert.True(host.RunUntil(() => sugarSound.isPlaying, 1200), "the sugar was never heard");
        var machine = gameplay.AnimMiniGames[3];
        var sugar = machine.transform.Find("Sugar")!;
        // Heard after the sugar has left the tank and before it is in the bowl, whichever of the clip and the sequence moved.
        Assert.Equal(MachineClips.Arrival, machine.CurrentState);
        // One unit inside both ends of the fall, so sugar still at rest in the tank or already
        // lying in the bowl fails.
        Assert.InRange(sugar.LocalPosition.Y, MachineBuilder.Bowl.Y - 45 + 1, MachineBuilder.Tank.Y - 1);
    }

    [Fact]
    public void Pressing_the_switch_in_time_means_no_hint_at_all()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.Tutorial, 2);
        var (host, gameplay) = MakingSteps.AtSwitch(store: store);
        host.Seconds(3);
        host.Tap("ButtonMachineOn");
        // The state is collected in every one of the 720 frames, about 12 s, as a hint that came
        // and went would be missed by one look at the end.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 12 * 60; i++)
        {
            seen.Add(gameplay.AnimMiniGames[3].CurrentState);
            host.Frames();
        }
        Assert.DoesNotContain("MachineTutorial", seen);
        // The stick, left alone for 9 s, shows its own hint.
        Assert.True(gameplay.cottonStick.bTutorial);
        Assert.Equal("tutorial", gameplay.cottonStick.animCottonStick.CurrentState);
    }

    [Fact]
    public void Home_in_the_machine_stage_stops_the_hum_and_every_sequence_of_the_controller()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        var hum = SoundManager.Instance!.CottonMachine!;
        Assert.True(hum.isPlaying);
        // Started by hand so that a sequence is surely running when home is tapped.
        gameplay.StartCoroutine("DelayTutorial");
        Assert.True(host.Engine.Routines.IsRunning(gameplay, "DelayTutorial"));
        host.Tap("ButtonHome");
        // Checked before the scene changes: the tap itself has to stop the hum and the sequence,
        // not the later unloading.
        Assert.False(hum.isPlaying);
        Assert.False(host.Engine.Routines.IsRunning(gameplay, "DelayTutorial"));
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 200));
    }

    [Fact]
    public void The_magic_flavour_brings_its_own_pictures_and_particles()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(UnlockKeys.Flavors, "3");
        var (host, gameplay) = MakingSteps.AtSwitch(flavor: GameData.MagicFlavor, store: store);
        // The ordinary particles wait under psHolder while the magic ones share a parent with the
        // cream, which shows that the two have changed places.
        Assert.Same(gameplay.psHolder, gameplay.PSFlavor.transform.parent);
        Assert.Same(gameplay.FlavorCream.transform.parent, gameplay.PSFlavorMagic.transform.parent);
        for (var i = 0; i < 7; i++)
        {
            Assert.Same(gameplay.MagicCottonSprites[i], gameplay.CottonImages[i].sprite);
            // The magic pictures bring their own colours, so the image must not tint them.
            Assert.Equal(1f, gameplay.CottonImages[i].color.r);
        }
        Assert.Same(gameplay.ShapeSpritesMagic[0], gameplay.cottonStick.CottonShape.sprite);
        Assert.Equal(Color.white, gameplay.cottonStick.CottonShape.color);
        host.Frames();
    }

    [Fact]
    public void A_locked_flavour_offers_a_video_and_a_watched_video_unlocks_it()
    {
        var store = PreferenceStore.InMemory();
        var (host, gameplay) = MakingSteps.ToFlavors(store);
        host.Tap("FlavorButton2");
        Assert.True(host.Find("VideoOfferPanel") != null);
        // A tap on a locked flavour only opens the offer: the phase stays 3 and no flavour is
        // selected.
        Assert.Equal((3, 0), (gameplay.GamePhase, GameData.SelectedFlavor));
        host.Tap("ButtonClose");
        // The message is sent straight to the camera object, so the unlocking is tested without a
        // video being played.
        host.Get("Main Camera").SendMessage("EndWatchingVideo");
        Assert.Equal("0;1;2;5;7;8;10", store.GetString(UnlockKeys.Flavors));
        Assert.False(host.Get("FlavorButton2").transform.GetChild(0).GetChild(8).gameObject.GetComponent<Image>()!.enabled);
        // The same tap that brought up the offer now selects the flavour and moves on to phase 4.
        host.Tap("FlavorButton2");
        Assert.Equal((4, 2), (gameplay.GamePhase, GameData.SelectedFlavor));
    }

    [Fact]
    public void A_video_while_choosing_the_shape_unlocks_nothing()
    {
        var store = PreferenceStore.InMemory();
        var (host, gameplay) = MakingSteps.AtShapes(store);
        // Sent in phase 1, where there is no locked item to unlock: neither list is written and
        // the phase stays, though the unlocking sound still plays.
        host.Get("Main Camera").SendMessage("EndWatchingVideo");
        Assert.False(store.HasKey(UnlockKeys.Sticks) || store.HasKey(UnlockKeys.Flavors));
        Assert.True(SoundManager.Instance!.UnlockedDecoration!.isPlaying);
        Assert.Equal(1, gameplay.GamePhase);
    }

    [Fact]
    public void Replay_starts_the_scene_afresh()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        GameData.UnlockedSticks[1] = true;
        gameplay.SetUIBittons("HNR");
        host.Tap("ButtonReplay");
        // Replay loads a scene of the same name, so only a different controller object proves that
        // it was loaded again.
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay && MakingSteps.Controller(host) != gameplay, 300));
        host.Frames(2);
        var fresh = MakingSteps.Controller(host);
        Assert.Equal(1, fresh.GamePhase);
        Assert.Equal((0, 0, 0), (GameData.SelectedShape, GameData.SelectedStick, GameData.SelectedFlavor));
        // The buttons start at child 1, so entry i of the list belongs to button i + 1.
        var stickLocks = Enumerable.Range(0, 12).Select(i => StickLocks.Of(fresh.AnimMiniGames[1].transform.GetChild(i + 1).gameObject).enabled);
        // True means locked: buttons 4, 5, 7, 10 and 12. Entry 1 is false, in keeping with
        // UnlockedSticks[1] set before the replay, so the unlocking outlives the restart while the
        // selections go back to 0.
        Assert.Equal(new[] { false, false, false, true, true, false, true, false, false, true, false, true }, stickLocks);
    }
}
