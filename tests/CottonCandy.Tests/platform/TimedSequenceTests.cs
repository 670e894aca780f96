/*
 * Checks when coroutines and delayed calls run within a frame, and what ends them. Recorder is the
 * component under test: its sequences and its Update write "frame:what" notes into one list, so
 * both the frame number and the order inside a frame can be asserted. Tests usually clear the list
 * after starting or stopping something, because a sequence runs up to its first yield inside
 * StartCoroutine and has already written a note by then.
 */
using System.Collections;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class TimedSequenceTests
{
    /// <summary>Writes down, frame by frame, what its sequences did.</summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Events = [];

        void Note(string what) => Events.Add(Time.frameCount + ":" + what);

        /// <summary>
        /// Passes through three kinds of wait, with a note after each. It is started by its name as
        /// a string, so a rename must also change the callers.
        /// </summary>
        IEnumerator Waits()
        {
            Note("start");
            yield return null;
            Note("frame");
            yield return new WaitForSeconds(0.5f);
            Note("seconds");
            yield return WaitForEndOfFrame.Instance;
            Note("end");
        }

        /// <summary>
        /// Never ends by itself, so a missing tag in a later frame means something stopped it.
        /// </summary>
        IEnumerator Forever(string tag)
        {
            while (true)
            {
                Note(tag);
                yield return null;
            }
        }

        void Scheduled() => Note("scheduled");
        protected override void Update() => Note("update");
    }

    static (HeadlessHost host, Recorder rec) Setup()
    {
        // Filled in by the scene's builder, which has run by the time Start returns.
        Recorder rec = null!;
        var host = TestHosts.WithScenes(("S", _ => rec = new GameObject("R").AddComponent<Recorder>())).Start("S");
        return (host, rec);
    }

    [Fact]
    public void Waits_resume_at_their_place_in_the_frame()
    {
        var (host, rec) = Setup();
        host.Frames();
        rec.Events.Clear();
        rec.StartCoroutine("Waits");
        // Runs to frame 41, well past the last expected note in frame 32.
        host.Frames(40);
        var marks = rec.Events.Where(e => !e.EndsWith("update")).ToList();
        // Started in frame 1 outside the loop; one frame later; 0.5 s = 30 frames at 60 fps; then the same frame's end.
        Assert.Equal(new[] { "1:start", "2:frame", "32:seconds", "32:end" }, marks);
        // The one-frame wait resumes after that frame's updates.
        Assert.True(rec.Events.IndexOf("2:update") < rec.Events.IndexOf("2:frame"));
    }

    [Fact]
    public void Stopping_by_handle_by_name_and_all_at_once()
    {
        var (host, rec) = Setup();
        var a = rec.StartCoroutine("Forever", "a");
        rec.StartCoroutine("Forever", "b");
        rec.StopCoroutine(a);
        // Drops the notes that a and b wrote as they started; only b may write in the next frame.
        rec.Events.Clear();
        host.Frames();
        Assert.Equal(new[] { "b" }, Marks(rec));
        rec.StopCoroutine("Forever");
        rec.StartCoroutine("Waits");
        rec.Events.Clear();
        host.Frames();
        Assert.Equal(new[] { "frame" }, Marks(rec));
        rec.StartCoroutine("Forever", "c");
        // Two sequences are alive here: Waits, in its half-second pause, and c. The 40 frames
        // below outlast that pause of 30 frames, so a surviving Waits would show up as "seconds".
        rec.StopAllCoroutines();
        rec.Events.Clear();
        host.Frames(40);
        Assert.Empty(Marks(rec));
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    /// <summary>
    /// Leaves out the updates and cuts off the frame number: "2:frame" becomes "frame".
    /// </summary>
    static IEnumerable<string> Marks(Recorder rec) => rec.Events.Where(e => !e.EndsWith("update")).Select(e => e.Split(':')[1]);

    [Fact]
    public void An_old_handle_cannot_stop_a_newer_sequence()
    {
        var (host, rec) = Setup();
        var old = rec.StartCoroutine("Forever", "old");
        rec.StopCoroutine(old);
        host.Frames();
        rec.StartCoroutine("Forever", "new");
        // The spent handle is used again while a sequence of the same method runs on the same
        // component; it must match neither by name nor by owner.
        rec.StopCoroutine(old);
        rec.Events.Clear();
        host.Frames();
        Assert.Contains(rec.Events, e => e.EndsWith(":new"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void Sequences_end_with_their_object(string how)
    {
        Recorder rec = null!;
        GameObject parent = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            parent = new GameObject("P");
            rec = new GameObject("R", parent: parent.transform).AddComponent<Recorder>();
        })).Start("S");
        rec.StartCoroutine("Forever", "x");
        switch (how)
        {
            case "deactivate": rec.gameObject.SetActive(false); break;
            // Here the recorder's own active flag stays on, and it is inactive only through its
            // parent.
            case "deactivate parent": parent.SetActive(false); break;
            default: GameObject.Destroy(rec.gameObject); break;
        }
        host.Frames();
        // Switching everything on again shows that the sequence has ended and was not just paused.
        // The null check covers the destroyed case.
        rec.gameObject?.SetActive(true);
        parent.SetActive(true);
        rec.Events.Clear();
        host.Frames(2);
        Assert.DoesNotContain(rec.Events, e => e.EndsWith(":x"));
        // Switching the component off leaves its sequences running.
        var (host2, rec2) = Setup();
        rec2.StartCoroutine("Forever", "y");
        rec2.enabled = false;
        host2.Frames();
        Assert.Contains(rec2.Events, e => e.EndsWith(":y"));
    }

    [Fact]
    public void Scheduled_calls_run_once_after_their_delay_unless_cancelled_by_name()
    {
        var (host, rec) = Setup();
        rec.Invoke("Scheduled", 1f);
        Assert.True(rec.IsInvoking("Scheduled"));
        host.Seconds(0.9);
        Assert.DoesNotContain(rec.Events, e => e.EndsWith("scheduled"));
        // Now 1.1 s have passed in all, beyond the 1 s delay.
        host.Seconds(0.2);
        Assert.Single(rec.Events, e => e.EndsWith("scheduled"));
        rec.Invoke("Scheduled", 1f);
        rec.CancelInvoke("Scheduled");
        Assert.False(rec.IsInvoking("Scheduled"));
        host.Seconds(2);
        // Still the one note from the first call: the cancelled call did not run, and the first
        // did not repeat.
        Assert.Single(rec.Events, e => e.EndsWith("scheduled"));
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (host, rec) = Setup();
        rec.gameObject.SetActive(false);
        using var log = TestHosts.CaptureLog();
        // The refusal is a null handle and a log line, not an exception.
        Assert.Null(rec.StartCoroutine("Forever", "z"));
        Assert.Contains(log.Lines, l => l.Contains("inactive"));
        host.Frames();
    }
}
