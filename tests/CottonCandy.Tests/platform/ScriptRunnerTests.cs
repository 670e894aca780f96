/*
 * Checks the script runner, which reads a text of one command per line and plays it as pointer,
 * key and timing input before each frame. Game builds a small scene with a clickable button and a
 * component that records the input it sees; Play connects a script to the host's BeforeFrame hook
 * and runs until the script ends the game. Tests that must act between frames set up that hook
 * themselves. A script that finishes leaves exit code 0, while an unreadable line or a step that
 * cannot be done leaves 2 and logs the line it failed on.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Platform;

/// <summary>
/// Recorder reads the static Engine.Current and Input, so two games at once would mix; xUnit runs
/// the classes of one collection one after another.
/// </summary>
[Collection("Game")]
public class ScriptRunnerTests
{
    /// <summary>Records what the pointer and back key did, frame by frame.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Stored with the frame number so that tests can check order, place and timing from one
        /// list.
        /// </summary>
        public readonly List<(long frame, string what, Vector2 at)> Events = [];

        protected override void Update()
        {
            var frame = Engine.Current.Clock.FrameCount;
            var at = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Input.GetMouseButtonDown(0)) Events.Add((frame, "down", at));
            if (Input.GetMouseButtonUp(0)) Events.Add((frame, "up", at));
            if (Input.GetKeyDown(KeyCode.Escape)) Events.Add((frame, "back", at));
        }
    }

    /// <summary>
    /// Builds and starts the test scene. The click count is returned as a function because the
    /// closure goes on counting; a plain int would be a copy stuck at zero.
    /// </summary>
    static (HeadlessHost host, Recorder recorder, Func<int> clicks) Game()
    {
        var clicked = 0;
        Recorder? recorder = null;
        var host = TestHosts.WithScenes(("Test", _ =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            var canvas = new GameObject("Canvas", ui: true);
            Canvas.On(canvas);
            var play = new GameObject("Play", ui: true, parent: canvas.transform);
            play.rectTransform!.sizeDelta = new Vector2(300, 300);
            // The button is 300 units square around (200, -400), so it covers x from 50 to 350 and
            // y from -550 to -250. A tap at (-300, 600) misses it.
            play.rectTransform.LocalPosition = new Vector3(200, -400, 0);
            play.AddComponent<Image>();
            play.AddComponent<Button>().onClick.AddListener(() => clicked++);
            // Present but inactive, so it stands for an object that scripts cannot find until a
            // test switches it on.
            var hidden = new GameObject("Hidden", ui: true, parent: canvas.transform);
            hidden.SetActive(false);
            recorder = new GameObject("Recorder").AddComponent<Recorder>();
        }));
        // The builder runs inside Start, so recorder is set from here on.
        host.Start("Test");
        return (host, recorder!, () => clicked);
    }

    /// <summary>Runs the script as a desktop host would: before every frame, ending the game when it stops.</summary>
    static ScriptRunner Play(HeadlessHost host, string text, Func<string, string?>? shot = null, int maxFrames = 2000)
    {
        var script = ScriptRunner.FromText(text);
        script.TakeShot = shot;
        host.BeforeFrame = dt =>
        {
            // BeforeFrame returns false once the script has finished or failed, and that is what
            // ends the game.
            if (!script.BeforeFrame(host.Engine, dt)) host.Quit();
        };
        // The frame limit turns a script that hangs into a failed test, and a small one also
        // proves that a script ended early.
        Assert.True(host.RunUntil(() => host.Ended, maxFrames), "the script did not end the game");
        return script;
    }

    /// <summary>
    /// Each row is a line, its command, its numbers and its text argument. Commands ignore case and
    /// outer spaces, and key names come out in lower case. A tap followed by two numbers is a point
    /// and otherwise a name, which may hold spaces; await takes its last word as the seconds and
    /// the rest as the name. A mark keeps its inner spaces as written. An unless part belongs to
    /// neither the numbers nor the argument.
    /// </summary>
    public static TheoryData<string, ScriptCommand, float[], string> GoodLines => new()
    {
        { "wait 1.5", ScriptCommand.Wait, [1.5f], "" },
        { "  WAIT 0 ", ScriptCommand.Wait, [0f], "" },
        { "tap -120.5 300", ScriptCommand.TapPoint, [-120.5f, 300f], "" },
        { "tap Canvas/Play", ScriptCommand.TapObject, [], "Canvas/Play" },
        { "tap Home Panel/Play Button", ScriptCommand.TapObject, [], "Home Panel/Play Button" },
        { "tap Level2", ScriptCommand.TapObject, [], "Level2" },
        { "drag -200 0 200 1e2 0.5", ScriptCommand.Drag, [-200f, 0f, 200f, 100f, 0.5f], "" },
        { "key Escape", ScriptCommand.Key, [], "escape" },
        { "key back", ScriptCommand.Key, [], "back" },
        { "shot home-1", ScriptCommand.Shot, [], "home-1" },
        { "await Canvas/Play 5", ScriptCommand.Await, [5f], "Canvas/Play" },
        { "await Home Panel/Play Button 2.5", ScriptCommand.Await, [2.5f], "Home Panel/Play Button" },
        { "mark the  machine is on", ScriptCommand.Mark, [], "the  machine is on" },
        { "tap 10 -20 unless EndMenu", ScriptCommand.TapPoint, [10f, -20f], "" },
        { "road begin", ScriptCommand.Road, [], "begin" },
        { "watch LevelTransition/Top", ScriptCommand.Watch, [], "LevelTransition/Top" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Lines_read_as_their_command(string line, ScriptCommand command, float[] numbers, string argument)
    {
        // The line number is passed in and carried on the step, so that a later failure can name
        // its line.
        var step = ScriptStep.Parse(7, line);
        Assert.Equal((7, command, argument), (step.Line, step.Command, step.Argument));
        Assert.Equal(numbers, step.Numbers);
    }

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "expected wait SECONDS")]
    [InlineData("wait soon", "expected wait SECONDS")]
    [InlineData("wait -1", "negative")]
    [InlineData("wait NaN", "expected wait SECONDS")]
    [InlineData("tap 10 x", "two numbers")]
    [InlineData("tap", "expected tap")]
    [InlineData("drag 0 0 10 10", "expected drag X1 Y1 X2 Y2 SECONDS")]
    [InlineData("key space", "unknown key 'space'")]
    [InlineData("shot ../outside", "folder")]
    [InlineData("shot", "expected shot NAME")]
    [InlineData("await Canvas/Play", "expected await NAME-OR-PATH SECONDS")]
    [InlineData("await 5", "expected await NAME-OR-PATH SECONDS")]
    [InlineData("await Canvas/Play -1", "negative")]
    [InlineData("mark", "expected mark TEXT")]
    [InlineData("road start", "expected road begin or road end")]
    [InlineData("watch", "expected watch NAME-OR-PATH")]
    public void A_bad_line_fails_before_anything_runs_and_names_itself(string line, string reason)
    {
        var (host, recorder, _) = Game();
        using var log = TestHosts.CaptureLog();
        // Comment and blank lines count, which makes the bad line number 4. The wait before it
        // would last 6 frames at 1/60 s, so ending within 3 proves that the whole text is checked
        // before its first step plays.
        var script = Play(host, "# a comment\n\nwait 0.1\n" + line + "\n", maxFrames: 3);
        Assert.Equal(2, script.ExitCode);
        var failure = Assert.Single(log.Lines, l => l.StartsWith("Script line"));
        Assert.StartsWith("Script line 4 failed: " + line.Trim() + ": ", failure);
        Assert.Contains(reason, failure);
        Assert.Empty(recorder.Events);
    }

    /// <summary>
    /// Two rules come before any reading of the command: the line must be text throughout, and at
    /// most 1000 characters long. The long run of q shows the order, being refused for its length
    /// and not as an unknown command.
    /// </summary>
    public static TheoryData<string, string> UnreadableLines => new()
    {
        { "mark \u001b[2J\u001b[31mred", "the line holds characters that are not text" },
        { "tap \0\0\u0001\u0002Canvas/Play", "the line holds characters that are not text" },
        { "\u0007\u0008\u00ff\u0090", "the line holds characters that are not text" },
        { "wait 1\uFFFD\uFFFD", "the line holds characters that are not text" },
        { "mark right-to-left \u202e gnirts", "the line holds characters that are not text" },
        { "mark " + new string('m', 50_000), "the line is longer than 1000 characters" },
        { new string('q', 50_000), "the line is longer than 1000 characters" },
    };

    [Theory]
    [MemberData(nameof(UnreadableLines))]
    public void A_line_of_binary_or_of_great_length_fails_and_only_a_short_printable_rendering_is_logged(string line, string reason)
    {
        var (host, recorder, _) = Game();
        using var log = TestHosts.CaptureLog();
        // The bad line stands between two good ones, and 3 frames are too few for the first wait,
        // so nothing may play before the refusal.
        var script = Play(host, "wait 0.1\n" + line + "\nwait 0.1\n", maxFrames: 3);
        Assert.Equal(2, script.ExitCode);
        var failure = Assert.Single(log.Lines, l => l.StartsWith("Script line"));
        Assert.StartsWith("Script line 2 failed: ", failure);
        Assert.EndsWith(": " + reason, failure);
        // Even a line of 50,000 characters must give a short message, prefix and reason included,
        // so the line is cut when it is quoted.
        Assert.InRange(failure.Length, 1, 300);
        // Control characters include line breaks, so the entry also stays on one line of the log.
        Assert.DoesNotContain(failure, c => char.IsControl(c) || char.IsSurrogate(c) || c is '\u202e' or '\uFFFD');
        Assert.Empty(recorder.Events);
    }

    /// <summary>
    /// What the test puts at the script's path before it is read.
    /// </summary>
    public enum ScriptAt { Pipe, EndlessDevice, Folder, TooLong, Missing, LinkToAScript }

    [Theory]
    [InlineData(ScriptAt.Pipe, "it is not a regular file")]
    [InlineData(ScriptAt.EndlessDevice, "it is not a regular file")]
    [InlineData(ScriptAt.Folder, "it is not a regular file")]
    [InlineData(ScriptAt.TooLong, "larger than 1048576 bytes, not read")]
    [InlineData(ScriptAt.Missing, "no such file")]
    [InlineData(ScriptAt.LinkToAScript, null)]
    public async Task A_script_file_is_read_only_from_a_regular_file_and_only_so_far(ScriptAt at, string? refused)
    {
        using var folder = new TempFolder();
        var path = folder.File("road.txt");
        // Missing has no case: the path is left with nothing at it.
        switch (at)
        {
            // Opening a pipe that nobody writes to blocks, so a reader that opened it first and
            // asked questions later would hang.
            case ScriptAt.Pipe: System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit(); break;
            // Reading this device never reaches an end, so waiting for the end of the file cannot
            // work here.
            case ScriptAt.EndlessDevice: path = "/dev/zero"; break;
            case ScriptAt.Folder: path = folder.Path; break;
            // One line is 7 bytes and 1048576 / 7 rounds down to 149796, so one line more makes
            // 1048579 bytes, just 3 over the limit.
            case ScriptAt.TooLong: File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0\n", ScriptRunner.LongestScript / 7 + 1))); break;
            case ScriptAt.LinkToAScript:
                // The text opens with a byte order mark, which must not become part of the first
                // command.
                File.WriteAllText(folder.File("real.txt"), "\uFEFFwait 0.5\nmark done\n");
                File.CreateSymbolicLink(path, folder.File("real.txt"));
                break;
        }
        // Run on another thread so that a read that blocks fails the check on the next line after
        // 30 seconds and does not stall the test run.
        var reading = Task.Run(() => ScriptRunner.FromFile(path));
        Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(30))) == reading, "reading the script waited on what sits there");
        if (refused is null)
        {
            Assert.Equal([ScriptCommand.Wait, ScriptCommand.Mark], (await reading).Steps.Select(s => s.Command));
            return;
        }
        // Accepts any kind of IOException, since a missing file may well have its own type; the
        // message has to match exactly.
        var error = await Assert.ThrowsAnyAsync<IOException>(() => reading);
        Assert.Equal(refused, error.Message);
    }

    [Theory]
    [InlineData("tap Canvas/Nowhere", "no active object")]
    [InlineData("tap Hidden", "no active object")]
    [InlineData("tap Canvas/Hidden", "no active object")]
    [InlineData("shot picture", "this host takes no screenshots")]
    [InlineData("await Canvas/Hidden 0.25", "no active object after 0.25 s")]
    public void A_step_that_cannot_be_done_ends_the_game_at_that_line(string line, string reason)
    {
        var (host, recorder, clicks) = Game();
        using var log = TestHosts.CaptureLog();
        var script = Play(host, "tap Canvas/Play\r\n" + line + "\r\ntap Canvas/Play\r\nwait 30\r\n", maxFrames: 100);
        Assert.Equal(2, script.ExitCode);
        Assert.Equal("Script line 2 failed: " + line + ": " + reason, script.Failure);
        Assert.Contains(script.Failure, log.Lines);
        Assert.Equal(1, clicks());
        Assert.Equal(["down", "up"], recorder.Events.Select(e => e.what));
    }

    [Fact]
    public void Taps_drags_keys_and_waits_play_in_order_at_their_screen_points()
    {
        var (host, recorder, clicks) = Game();
        var shots = new List<(string name, long frame)>();
        // The shot callback notes the frame and returns null, which the runner takes as success.
        var script = Play(host, """
            wait 0.5
            shot first
            tap Canvas/Play
            tap 200 -400
            tap -300 600
            key escape
            drag -200 0 200 480 0.25
            shot last
            """, name => { shots.Add((name, host.Engine.Clock.FrameCount)); return null; });

        Assert.Equal(0, script.ExitCode);
        Assert.Null(script.Failure);
        // Two of the three taps hit the button, one by name and one by point; the third lands on
        // empty screen.
        Assert.Equal(2, clicks());
        // 540 x 960 viewport: a canvas unit is half a pixel, (0, 0) at (270, 480).
        var play = new Vector2(370, 280);
        // Canvas y points up as screen y does here: (-300, 600) becomes (270 - 150, 480 + 300) =
        // (120, 780). The back key has no point of its own and is seen at the pointer's last
        // place.
        var expected = new (string what, Vector2 at)[]
        {
            ("down", play), ("up", play), ("down", play), ("up", play),
            ("down", new Vector2(120, 780)), ("up", new Vector2(120, 780)),
            ("back", new Vector2(120, 780)),
            ("down", new Vector2(170, 480)), ("up", new Vector2(370, 720)),
        };
        Assert.Equal(expected, recorder.Events.Select(e => (e.what, e.at)));
        // Half a second at 1/60 s is 30 frames; every press, release and key has a frame of its own,
        // and the drag's release comes a quarter second (15 frames) after its first move.
        Assert.Equal(30, shots[0].frame);
        Assert.Equal([31L, 32, 33, 34, 35, 36, 37, 38, 54], recorder.Events.Select(e => e.frame));
        Assert.Equal(["first", "last"], shots.Select(s => s.name));
        // A shot is taken before the frame that follows it, so the clock still shows 54, the frame
        // in which the release was seen.
        Assert.Equal(54, shots[1].frame);
    }

    [Fact]
    public void An_await_holds_the_script_until_its_object_is_active_and_a_mark_logs_where_it_stands()
    {
        var (host, _, clicks) = Game();
        using var log = TestHosts.CaptureLog();
        var script = ScriptRunner.FromText("mark waiting\nawait Canvas/Hidden 5\nmark shown\ntap Canvas/Play\n");
        host.BeforeFrame = dt =>
        {
            if (!script.BeforeFrame(host.Engine, dt)) host.Quit();
        };
        // Looked up through its parent because the host finds active objects alone.
        var hidden = host.Get("Canvas").transform.Find("Hidden")!.gameObject;
        // Two seconds lie well within the await's five, so the script must still be holding, with
        // the mark logged and the tap not yet made.
        host.Seconds(2);
        Assert.Equal(["Script mark: waiting"], log.Lines.Where(l => l.StartsWith("Script mark:")));
        Assert.Equal(0, clicks());

        hidden.SetActive(true);
        Assert.True(host.RunUntil(() => host.Ended, 10), "the script did not go on");
        Assert.Equal(0, script.ExitCode);
        Assert.Equal(["Script mark: waiting", "Script mark: shown"], log.Lines.Where(l => l.StartsWith("Script mark:")));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_watch_logs_the_frames_until_its_object_shows_and_steps_unless_it_are_skipped_once_it_shows()
    {
        var (host, _, clicks) = Game();
        using var log = TestHosts.CaptureLog();
        // The first tap plays because Hidden is still inactive. The short wait leaves time to show
        // it, after which the second tap and the long wait are both to be skipped.
        var script = ScriptRunner.FromText("watch Canvas/Hidden\ntap 200 -400 unless Canvas/Hidden\nwait 0.1\ntap 200 -400 unless Canvas/Hidden\nwait 100 unless Canvas/Hidden\n");
        host.BeforeFrame = dt =>
        {
            if (!script.BeforeFrame(host.Engine, dt)) host.Quit();
        };
        // The tap takes a frame to press and one to release, so after 4 frames the click has
        // counted and the script is inside its wait.
        host.Frames(4);
        Assert.Equal(1, clicks());
        host.Get("Canvas").transform.Find("Hidden")!.gameObject.SetActive(true);
        // The last wait would take 6000 frames if it were played, so ending within 30 shows that
        // it was skipped.
        Assert.True(host.RunUntil(() => host.Ended, 30), "the script did not end");
        Assert.Equal(0, script.ExitCode);
        Assert.Equal(1, clicks());
        // The frame count is exact, matching the 4 frames run above, while the milliseconds depend
        // on the machine and are matched by pattern.
        Assert.Matches("^Script watch: Canvas/Hidden moved 4 frames and [0-9]+ ms after the watch began", Assert.Single(log.Lines, l => l.StartsWith("Script watch:")));
    }

    [Fact]
    public void A_step_unless_an_object_is_skipped_once_it_is_active_so_a_repeated_step_stops_there()
    {
        var (host, _, clicks) = Game();
        using var log = TestHosts.CaptureLog();
        // Tap until Hidden shows (the game shows it after the second click), then mark once.
        var script = ScriptRunner.FromText(string.Concat(Enumerable.Repeat("tap Canvas/Play unless Canvas/Hidden\n", 6)) + "mark after\nmark skipped past the end unless Canvas/Hidden\n");
        var hidden = host.Get("Canvas").transform.Find("Hidden")!.gameObject;
        host.BeforeFrame = dt =>
        {
            // Must come before the runner's turn, so that the third tap finds Hidden active when
            // its condition is read.
            if (clicks() == 2) hidden.SetActive(true);
            if (!script.BeforeFrame(host.Engine, dt)) host.Quit();
        };
        Assert.True(host.RunUntil(() => host.Ended, 200), "the script did not end");
        Assert.Equal(0, script.ExitCode);
        Assert.Equal(2, clicks());
        // The last step is skipped as well, and a script that ends on a skipped step still
        // finishes normally.
        Assert.Equal(["Script mark: after"], log.Lines.Where(l => l.StartsWith("Script mark:")));
    }

    [Fact]
    public void A_drag_moves_the_pointer_every_frame_along_the_line()
    {
        var (host, _, _) = Game();
        var seen = new List<Vector2>();
        var script = ScriptRunner.FromText("drag 0 0 300 -600 0.1");
        host.BeforeFrame = dt =>
        {
            if (!script.BeforeFrame(host.Engine, dt)) host.Quit();
        };
        while (!host.Ended)
        {
            host.Frames();
            // On the release frame the pointer is no longer held, yet its place is the end of the
            // line, so that frame is taken in too.
            if (host.Engine.Input.PointerHeld || host.Engine.Input.PointerReleasedThisFrame) seen.Add(host.Engine.Input.PointerPosition);
        }
        Assert.Equal(0, script.ExitCode);
        Assert.Equal(new Vector2(270, 480), seen[0]);
        // The end (300, -600) is halved and added to the centre: (270 + 150, 480 - 300) = (420,
        // 180).
        Assert.Equal(new Vector2(420, 180), seen[^1]);
        // A tenth of a second is 6 frames of movement, plus the press and the release, which makes
        // 8; one either way is allowed for rounding.
        Assert.InRange(seen.Count, 7, 9);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].X >= seen[i - 1].X && seen[i].Y <= seen[i - 1].Y, "the pointer went back along the line");
            // The line falls 2 pixels for each pixel to the right, so y follows from x at every
            // point.
            Assert.Equal(seen[i].Y, 480 - 2 * (seen[i].X - 270), 3);
        }
    }
}
