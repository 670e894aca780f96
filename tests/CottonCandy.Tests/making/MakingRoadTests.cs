/*
 * Plays one candy through the gameplay scene on a fresh in-memory store, checking phases, static
 * game data, the stored preferences and the sound manager as it goes. The single test is one long
 * chain: shape, stick, flavour, machine switch, spinning, then forward and back between two
 * decorating stages. Each part starts from the state the part before it left, so steps can't be
 * reordered or dropped alone. Taps go through the host, and waits run the scene until a condition
 * holds. The spinning is borrowed from MakingSteps and the padlock lookup from StickLocks.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Tests.Making;

/// <summary>A candy made from the first tap to the finished cotton, through the real scene.</summary>
[Collection("Game")]
public class MakingRoadTests
{
    static Gameplay Controller(HeadlessHost host) => host.Get("Main Camera").GetComponent<Gameplay>()!;

    static bool Active(HeadlessHost host, string name) => host.Find(name) != null;

    /// <summary>
    /// Adds the phase only when it differs from the last entry, so a phase that lasts many frames
    /// appears once in a row.
    /// </summary>
    static void Log(HeadlessHost host, List<string> phases)
    {
        var p = "phase " + Controller(host).GamePhase;
        if (phases.Count == 0 || phases[^1] != p) phases.Add(p);
    }

    [Fact]
    public void A_candy_is_made_from_the_first_tap_to_the_finished_cotton()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.Gameplay, store);
        using var log = TestHosts.CaptureLog();
        var gameplay = Controller(host);
        var phases = new List<string>();
        Log(host, phases);
        host.Seconds(1.5);

        host.Tap("ShapeButton2");
        Assert.Equal(2, GameData.SelectedShape);
        Assert.Equal(2, gameplay.GamePhase);
        // The two log lines are matched whole, trailing spaces included. One shape tap writes two
        // of them, so the count is 2 here and 4 after the second tap, while shape and phase stay
        // at 2.
        Assert.Equal(2, log.Lines.Count(l => l is "ad shownnnnnnnnnnn  " or "ad loadedddddddddd  "));
        // A second shape tap during the flight changes nothing but the ad break.
        host.Tap("ShapeButton3");
        Assert.Equal(2, GameData.SelectedShape);
        Assert.Equal(4, log.Lines.Count(l => l is "ad shownnnnnnnnnnn  " or "ad loadedddddddddd  "));
        Assert.True(host.RunUntil(() => !Active(host, "ShapeScreen") && Active(host, "StickScreen"), 600));

        // Stick 2 is locked on a fresh store: the video offer shows and nothing is chosen.
        host.Tap("StickButton2");
        Assert.True(Active(host, "VideoOfferPanel"));
        Assert.Equal((2, 0), (gameplay.GamePhase, GameData.SelectedStick));
        host.Tap("ButtonClose");
        Assert.False(Active(host, "VideoOfferPanel"));
        var lockImage = StickLocks.Of(host.Get("StickButton2"));
        Assert.True(lockImage.enabled);
        // Sends the end-of-video message straight to the controller, so no video has to play. The
        // unlock clears the padlock, stores the list and plays a sound, but SelectedStick stays 0:
        // the player still has to tap the stick.
        host.Get("Main Camera").SendMessage("EndWatchingVideo");
        Assert.False(lockImage.enabled);
        Assert.Equal("0;1;2;5;7;8;10", store.GetString(UnlockKeys.Sticks));
        Assert.True(SoundManager.Instance!.UnlockedDecoration!.isPlaying);
        Assert.Equal(0, GameData.SelectedStick);
        // Taken before the tap, to prove afterwards that the stick in the machine carries the very
        // same sprite object. Child 4 is the picture; its neighbour, child 5, is the padlock.
        var stickPicture = host.Get("StickButton2").transform.GetChild(0).GetChild(4).gameObject.GetComponent<Image>()!.sprite;
        host.Tap("StickButton2");
        Assert.Equal((3, 2), (gameplay.GamePhase, GameData.SelectedStick));
        Assert.Same(stickPicture, gameplay.cottonStick.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
        Assert.True(host.RunUntil(() => !Active(host, "StickScreen") && Active(host, "FlavorScreen"), 600));

        host.Tap("FlavorButton1");
        var tapped = host.Engine.Clock.Time;
        Assert.Equal(4, gameplay.GamePhase);
        // Phase 6 must come 7.7 to 8.4 seconds after the tap, measured on the engine's clock
        // rather than real time.
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 6, 900));
        Assert.InRange(host.Engine.Clock.Time - tapped, 7.7, 8.4);
        var strawberry = Color.FromHex("#FF5C8A");
        Assert.Equal(strawberry, gameplay.CottonSpriteSugar.color);
        Assert.Equal(strawberry, gameplay.cottonStick.CottonShape.color);
        // Halfway between white and #FF5C8A: green goes from 255 and 92 to about 173, blue from
        // 255 and 138 to about 196, and red stays 255.
        Assert.Equal(Color.Lerp(Color.white, strawberry, 0.5f), gameplay.CottonImages[7].color);

        // First run: the hint points at the switch as soon as the flavour is in.
        var machine = gameplay.AnimMiniGames[3];
        // The stored tutorial value moves from 1, when the hint shows, to 2 once the machine is on
        // and the stick is out. MakingSteps writes 2 beforehand to start past the hint.
        Assert.True(host.RunUntil(() => store.GetInt(PreferenceKeys.Tutorial) == 1, 900));
        Assert.Equal("MachineTutorial", machine.CurrentState);
        host.Tap("ButtonMachineOn");
        Assert.Equal("ScaleUp", machine.CurrentState);
        Assert.True(SoundManager.Instance!.CottonMachine!.isPlaying);
        Assert.True(host.RunUntil(() => gameplay.cottonStick.gameObject.activeSelf, 200));
        Assert.Equal(2, store.GetInt(PreferenceKeys.Tutorial));
        Assert.Equal("tutorial", gameplay.cottonStick.animCottonStick.CurrentState);

        // Twelve seconds is an upper limit of 720 pointer moves; the stirring stops as soon as
        // bFinished is set.
        MakingSteps.Spin(host, gameplay.cottonStick, 12);
        Assert.True(gameplay.cottonStick.bFinished);
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 10, 900));
        Assert.False(SoundManager.Instance!.CottonMachine!.isPlaying);
        Assert.Equal((true, true, true, false), (Active(host, "ButtonHome"), Active(host, "ButtonNext"), Active(host, "ButtonReplay"), Active(host, "ButtonBack")));
        Assert.True(gameplay.shapeEdgeColliders[1].activeSelf);

        host.Tap("ButtonNext");
        // Phase 10 uses edge collider 1 and phase 11 uses collider 4. Both are checked each way,
        // so a stage that leaves the other's collider on fails here. ButtonBack belongs to phase
        // 11 only, which is why it must vanish again on return.
        Assert.Equal(11, gameplay.GamePhase);
        Assert.True(Active(host, "ButtonBack"));
        Assert.Equal((false, true), (gameplay.shapeEdgeColliders[1].activeSelf, gameplay.shapeEdgeColliders[4].activeSelf));
        host.Tap("ButtonBack");
        Assert.Equal(10, gameplay.GamePhase);
        Assert.Equal((true, false), (gameplay.shapeEdgeColliders[1].activeSelf, gameplay.shapeEdgeColliders[4].activeSelf));
        Assert.False(Active(host, "ButtonBack"));
    }
}
