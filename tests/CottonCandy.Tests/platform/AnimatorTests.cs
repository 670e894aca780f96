/*
 * Checks how an Animator plays clips: curves move objects found by path, events call component
 * methods by name, and rules or Play change the state. Most tests share Setup, which builds one
 * object with four states, a child to move and a Listener that records each Ping with its frame
 * number; the last two build their own scenes. Time passes only as the host steps frames, sixty to
 * the second, so positions and event frames can be worked out exactly.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class AnimatorTests
{
    /// <summary>
    /// Sits on the same object as the Animator. The clips name Ping and Jump as strings, so
    /// renaming a method here means changing the clips in Setup too.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> Heard = [];
        public void Ping(string what) => Heard.Add(what + "@" + Time.frameCount);
        public void Jump() => GetComponent<Animator>()!.Play("Other");
    }

    /// <summary>
    /// The locals are filled by the scene builder, which runs during Start, so they are set by the
    /// time they are returned. Move is the default state and passes to Idle when its clip ends; tGo
    /// leads to Other from whichever state is playing, while bBack works only from Other.
    /// </summary>
    static (HeadlessHost host, Animator animator, Listener listener, GameObject child) Setup()
    {
        Animator animator = null!;
        Listener listener = null!;
        GameObject child = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var o = new GameObject("A", ui: true);
            child = new GameObject("Child", ui: true, parent: o.transform);
            child.AddComponent<CanvasGroup>();
            listener = o.AddComponent<Listener>();
            var move = new AnimationClip("Move", 1f)
                .Add("Child", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(1, 100, Ease: false))
                .Add("Child", AnimProperty.GroupAlpha, new Keyframe(0, 0), new Keyframe(0.5f, 1, Ease: false))
                .On(0, "Ping", "start")
                .On(1, "Ping", "end");
            var idle = new AnimationClip("Idle", 1f, loop: true).On(0.5f, "Ping", "idle");
            var other = new AnimationClip("Other", 1f).On(0, "Ping", "other");
            var pop = new AnimationClip("Pop", 0.5f).On(0.25f, "Jump");
            animator = o.AddComponent<Animator>();
            animator.controller = new AnimatorController()
                .State("Move", move, isDefault: true).State("Idle", idle).State("Other", other).State("Pop", pop)
                .AfterClip("Move", "Idle")
                .OnTrigger("tGo", "Other")
                .OnBool("bBack", true, "Move", from: "Other");
        })).Start("S");
        return (host, animator, listener, child);
    }

    [Fact]
    public void A_clip_drives_its_curves_calls_its_events_and_moves_on_when_it_ends()
    {
        var (host, animator, listener, child) = Setup();
        host.Frames(30);
        // Thirty frames are half a second, halfway from 0 to 100. The alpha curve ends at that
        // point and holds its last value.
        Assert.Equal(50f, child.transform.LocalPosition.X, 1);
        Assert.Equal(1f, child.GetComponent<CanvasGroup>()!.alpha, 2);
        host.Frames(30);
        Assert.Equal(100f, child.transform.LocalPosition.X, 3);
        // An event at time 0 is called in the first frame, and one at the very end of the clip is
        // still called before Idle takes over.
        Assert.Equal(new[] { "start@1", "end@60" }, listener.Heard);
        Assert.Equal("Idle", animator.CurrentState);
        // A looping clip calls its event every time round.
        host.Frames(120);
        Assert.Equal(2, listener.Heard.Count(h => h.StartsWith("idle")));
    }

    [Fact]
    public void Triggers_booleans_speed_and_the_switch()
    {
        var (host, animator, listener, child) = Setup();
        host.Frames(10);
        // The trigger is used up by this one change. If it stayed set, Move would be left for
        // Other again further down.
        animator.SetTrigger("tGo");
        host.Frames();
        Assert.Equal("Other", animator.CurrentState);
        animator.SetBool("bBack", true);
        host.Frames();
        Assert.Equal("Move", animator.CurrentState);
        animator.SetBool("bBack", false);
        // Speed 0 holds the first frame; switching the animator off holds the pose.
        animator.Play("Move");
        animator.speed = 0;
        host.Frames(20);
        Assert.Equal(0f, child.transform.LocalPosition.X);
        animator.speed = 1;
        host.Frames(15);
        animator.enabled = false;
        var held = child.transform.LocalPosition.X;
        host.Frames(20);
        Assert.Equal(held, child.transform.LocalPosition.X);
        // The clip goes on from where it stopped. Had it restarted, one frame would give a
        // position below the held one. About 16 of its 60 frames have played, so the state is
        // still Move.
        animator.enabled = true;
        host.Frames();
        Assert.True(child.transform.LocalPosition.X > held);
        Assert.Equal("Move", animator.CurrentState);
    }

    [Fact]
    public void Switching_the_object_on_again_starts_from_the_default_state()
    {
        var (host, animator, _, _) = Setup();
        animator.Play("Other");
        host.Frames(5);
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        host.Frames();
        Assert.Equal("Move", animator.CurrentState);
        // One frame is about 0.017 seconds, so the upper limit allows a single step since the
        // restart.
        Assert.InRange(animator.StateTime, 0f, 0.02f);
    }

    /// <summary>
    /// Pop calls Jump at 0.25 seconds, about frame 15, and Jump calls Play while events are being
    /// handled. Other's event at time 0 must still be heard in the few frames left.
    /// </summary>
    [Fact]
    public void A_state_played_by_an_event_starts_with_its_own_first_events()
    {
        var (host, animator, listener, _) = Setup();
        animator.Play("Pop");
        host.Frames(20);
        Assert.Equal("Other", animator.CurrentState);
        Assert.Contains(listener.Heard, h => h.StartsWith("other@"));
    }

    /// <summary>
    /// Ninety frames take the half-second loop round three times, yet the missing path is logged
    /// once. The curve with the empty path drives the Animator's own object and must keep working
    /// beside the broken one.
    /// </summary>
    [Fact]
    public void A_curve_whose_path_leads_nowhere_is_logged_once_with_its_clip_and_path()
    {
        using var log = TestHosts.CaptureLog();
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var o = new GameObject("Panel", ui: true);
            var clip = new AnimationClip("Wobble", 0.5f, loop: true)
                .Add("Missing/Child", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.5f, 2))
                .Add("", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.5f, 10));
            o.AddComponent<Animator>().controller = new AnimatorController().State("Wobble", clip);
        })).Start("S");
        host.Frames(90);
        Assert.Equal(["Animator on Panel: clip Wobble drives nothing at Missing/Child"], log.Lines.Where(l => l.Contains("drives nothing")));
        Assert.NotEqual(0f, host.Get("Panel").transform.LocalRotation);
    }

    /// <summary>
    /// PeakScale is the highest scale among the running clip's keys: 1.3 for Pop, though it starts
    /// at 0 and ends at 1. It falls back to 0 once a clip without a scale curve plays.
    /// </summary>
    [Fact]
    public void A_running_clip_tells_its_targets_the_largest_scale_they_will_reach()
    {
        GameObject grows = null!, pulses = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var o = new GameObject("A", ui: true);
            grows = new GameObject("Grows", ui: true, parent: o.transform);
            pulses = new GameObject("Pulses", ui: true, parent: o.transform);
            var pop = new AnimationClip("Pop", 1f)
                .Add("Grows", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(0.4f, 0, false), new Keyframe(0.7f, 1.3f), new Keyframe(1, 1));
            var pulse = new AnimationClip("Pulse", 1f, loop: true)
                .Add("", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.5f, 1.05f), new Keyframe(1, 1));
            o.AddComponent<Animator>().controller = new AnimatorController().State("Pop", pop).State("Rest", new AnimationClip("Rest", 1f)).AfterClip("Pop", "Rest");
            pulses.AddComponent<Animator>().controller = new AnimatorController().State("Pulse", pulse);
        })).Start("S");
        host.Frames();
        // Known from the first frame, while the picture has no size yet, so it can be made ahead.
        Assert.Equal(0f, grows.transform.LocalScale.X);
        Assert.Equal(1.3f, grows.transform.PeakScale);
        host.Seconds(0.5);
        Assert.Equal(1.3f, grows.transform.PeakScale);
        // About 1.1 seconds have now passed, so Pop has given way to Rest. The scale stays at
        // Pop's last key, but no peak is announced any more.
        host.Seconds(0.6);
        Assert.Equal(1f, grows.transform.LocalScale.X, 3);
        Assert.Equal(0f, grows.transform.PeakScale);
        // A loop keeps it for as long as it plays.
        host.Seconds(3);
        Assert.Equal(1.05f, pulses.transform.PeakScale);
    }
}
