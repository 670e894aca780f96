/*
 * Drives the cotton stick in a headless game through pointer events, from the first grab to the
 * settled cotton. Tests start with MakingSteps.AtStick, call Grab to begin a drag and then mostly
 * Stir, which uses FingerFor to turn a wanted place of the cotton point into a finger position.
 * Time passes only through the host's frames, so the durations checked here are game time.
 */
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Tests.Making;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the game keeps
/// static state such as CottonStick.bEnableDrag.
/// </summary>
[Collection("Game")]
public class CottonStickTests
{
    /// <summary>Presses on the stick and moves the finger a little, so that a drag begins.</summary>
    static Vector2 Grab(HeadlessHost host, CottonStick stick)
    {
        var at = MakingSteps.Screen(stick.transform.position);
        host.PointerDown(at);
        host.Frames();
        // A press alone starts no drag; the finger has to move, here 12 pixels down, in a later
        // frame.
        at += new Vector2(0, -12);
        host.PointerMove(at);
        host.Frames();
        Assert.True(stick.bDrag);
        return at;
    }

    /// <summary>The finger point that puts the stick's cotton point at a world place.</summary>
    static Vector2 FingerFor(CottonStick stick, Vector2 target)
    {
        // The finger leads the stick's origin, not its cotton point, so the distance between them
        // is taken off. With an offset of (0.5, 1), a target of (-0.4, -2.9) needs the origin at
        // (-0.9, -3.9).
        var offset = stick.AddCottonTarget.position - stick.transform.position;
        return MakingSteps.Screen(new Vector3(target.X - offset.X, target.Y - offset.Y, 0));
    }

    /// <summary>Stirs around a point in the bowl, one move a frame.</summary>
    static void Stir(HeadlessHost host, CottonStick stick, Vector2 around, int frames, ref int phase)
    {
        // The phase is passed by reference so that the next call goes on along the same circle
        // instead of jumping back to its start.
        for (var i = 0; i < frames && !stick.bFinished; i++, phase++)
        {
            // A circle of radius 0.25 with about 31 frames a turn. Around (-0.4, -2.9) it spans
            // heights from -3.15 to -2.65, inside the follow box of -3.3 to -2.5, so the limits
            // never hold the cotton point still.
            var wobble = new Vector2(MathF.Cos(phase * 0.2f), MathF.Sin(phase * 0.2f)) * 0.25f;
            host.PointerMove(FingerFor(stick, around + wobble));
            host.Frames();
        }
    }

    [Fact]
    public void Cotton_grows_only_low_in_the_bowl_and_only_while_moving()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        var stick = gameplay.cottonStick;
        Grab(host, stick);
        // Still high above the bowl: the stick moves, no cotton yet.
        host.PointerMove(FingerFor(stick, new Vector2(-0.4f, -2.9f)));
        // After one frame the stick has only begun to follow the finger, so its cotton point is
        // still above -1.15 and percent keeps its starting 0.3.
        host.Frames();
        Assert.True(stick.AddCottonTarget.position.Y > -1.15f);
        Assert.Equal(0.3f, stick.percent);
        var phase = 0;
        Stir(host, stick, new Vector2(-0.4f, -2.9f), 60, ref phase);
        Assert.True(stick.percent > 0.3f);
        Assert.InRange(stick.AddCottonTarget.position.Y, -3.3f - 1e-3f, -2.5f + 1e-3f);
        // Holding still for more than half a second stops the growth.
        host.Seconds(0.6);
        // Taken after the half second of grace has run out, so any later growth would show as a
        // difference.
        var held = stick.percent;
        host.Seconds(0.3);
        Assert.Equal(held, stick.percent);
        Assert.False(stick.animCottonStick.GetBool("AddCotton"));
        // The next movement starts it again at once.
        Stir(host, stick, new Vector2(-0.4f, -2.9f), 2, ref phase);
        Assert.True(stick.percent > held);
        Assert.True(stick.animCottonStick.GetBool("AddCotton"));
    }

    [Fact]
    public void The_cotton_point_stays_inside_the_follow_box()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        var stick = gameplay.cottonStick;
        Grab(host, stick);
        host.PointerMove(new Vector2(540, 0));
        // The stick trails the finger, so it gets 120 frames to reach the limit. The finger goes
        // to the lower right here and to the upper left next, which tests all four sides of the
        // box.
        host.Frames(120);
        Assert.Equal(0.9f, stick.AddCottonTarget.position.X, 2);
        Assert.Equal(-3.3f, stick.AddCottonTarget.position.Y, 2);
        host.PointerMove(new Vector2(0, 960));
        host.Frames(120);
        Assert.Equal(-1.7f, stick.AddCottonTarget.position.X, 2);
        Assert.Equal(-2.5f, stick.AddCottonTarget.position.Y, 2);
    }

    [Fact]
    public void A_whole_cotton_takes_about_nine_seconds_of_stirring_and_then_settles()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        var stick = gameplay.cottonStick;
        Grab(host, stick);
        var phase = 0;
        // These 30 frames bring the stick down into the bowl and are not counted; they come back
        // as the 0.5 s added below.
        Stir(host, stick, new Vector2(-0.4f, -2.9f), 30, ref phase);
        var growing = 0;
        var shownAt = -1f;
        while (!stick.bFinished && growing < 1200)
        {
            var before = stick.percent;
            Stir(host, stick, new Vector2(-0.4f, -2.9f), 1, ref phase);
            // The finishing frame counts even if percent did not rise in it.
            if (stick.percent > before || stick.bFinished) growing++;
            if (shownAt < 0 && stick.CottonShape.enabled) shownAt = stick.CottonShape.transform.LocalScale.X;
        }
        Assert.True(stick.bFinished);
        // At 60 frames a second this allows 510 to 558 counted frames.
        Assert.InRange(growing / 60.0 + 0.5, 9.0, 9.8);
        // The scale of the cotton picture in the first frame it was seen; -1 would mean it never
        // appeared.
        Assert.InRange(shownAt, 0.35f, 0.36f);
        Assert.True(stick.CottonShape.transform.LocalScale.X < 1f);
        Assert.False(CottonStick.bEnableDrag);
        var finished = host.Engine.Clock.Time;
        Assert.True(host.RunUntil(() => stick.transform.parent!.gameObject.name == "DecorationsHolder" && Math.Abs(stick.transform.position.Y + 2.2f) < 1e-4f, 120));
        // The controller hears of it once the stick has settled, and decorating follows 5 s later.
        Assert.True(host.RunUntil(() => gameplay.psAddCottonFinished.gameObject.activeSelf, 120));
        Assert.InRange(host.Engine.Clock.Time - finished, 0.9, 1.2);
        Assert.Equal(0, stick.transform.GetSiblingIndex());
        Assert.True(host.RunUntil(() => gameplay.GamePhase == 10, 400));
        // About one second to settle and five more until decorating begins.
        Assert.InRange(host.Engine.Clock.Time - finished, 5.9, 6.3);
        // A finished stick takes no more drags.
        host.PointerUp(Vector2.Zero);
        host.Frames();
        Grab2(host, stick);
    }

    /// <summary>
    /// Repeats the press and move that would start a drag and expects none.
    /// </summary>
    static void Grab2(HeadlessHost host, CottonStick stick)
    {
        var at = MakingSteps.Screen(stick.transform.position);
        host.PointerDown(at);
        host.Frames();
        host.PointerMove(at + new Vector2(30, 0));
        host.Frames();
        Assert.False(stick.bDrag);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(GameData.MagicFlavor, true)]
    public void Only_the_magic_flavour_changes_the_stream_colour(int flavor, bool changes)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(UnlockKeys.Flavors, "3");
        var (host, gameplay) = MakingSteps.AtStick(store, flavor);
        var stick = gameplay.cottonStick;
        // Read before the grab, so a change during the stirring cannot slip into the reference
        // colour.
        var before = stick.AddCottonImage.color;
        Grab(host, stick);
        var phase = 0;
        Stir(host, stick, new Vector2(-0.4f, -2.9f), 40, ref phase);
        Assert.Equal(changes, stick.AddCottonImage.color != before);
        if (changes)
        {
            Assert.All(new[] { stick.r, stick.g, stick.b }, c => Assert.InRange(c, 5, 255));
            Assert.Equal(3, new[] { stick.r, stick.g, stick.b }.Distinct().Count());
        }
    }

    [Fact]
    public void Touching_the_stick_during_its_hint_ends_the_hint_and_starts_the_drag()
    {
        var (host, gameplay) = MakingSteps.AtStick();
        var stick = gameplay.cottonStick;
        Assert.False(stick.bTutorial);
        // Just past the nine idle seconds after which the hint starts.
        host.Seconds(9.1);
        Assert.True(stick.bTutorial);
        Grab(host, stick);
        Assert.False(stick.bTutorial);
        Assert.Equal("Default", stick.animCottonStick.CurrentState);
    }
}
