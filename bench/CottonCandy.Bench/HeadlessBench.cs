/*
 * Plays the game without a window and returns Markdown tables of its costs. FramesAndKernels
 * brings hosts from Roads to one state after another, warms up, and times single frames with
 * FrameStats; it ends by handing the eating component and the decorating host to Kernels, which
 * times separate calls by their median. Memory is independent of the rest and compares the process
 * after one and after a hundred loops of play.
 */
using System.Diagnostics;
using System.Globalization;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Bench;

/// <summary>The game headless: frame costs in five states, the bite and capture kernels, and memory over loops.</summary>
public static class HeadlessBench
{
    const int Frames = 2000;
    const int WarmUp = 300;

    // Steady state means compiled at full speed: the runtime first runs new code quickly compiled and recompiles it hot after a while.
    static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    /// <summary>Frames until the code has warmed up: at least <see cref="WarmUp"/> and <see cref="WarmUpTime"/>; returns how many ran.</summary>
    static int Warm(HeadlessHost host, Action<int>? input = null)
    {
        var clock = Stopwatch.StartNew();
        var i = 0;
        for (; i < WarmUp || clock.Elapsed < WarmUpTime; i++)
        {
            input?.Invoke(i);
            host.Frames();
        }
        return i;
    }

    static void Measure(FrameStats stats, HeadlessHost host, int frames, Action<int>? input = null)
    {
        stats.Begin();
        for (var i = 0; i < frames; i++)
        {
            // Outside Frame, so the time and bytes of the input are not counted, though a
            // collection it causes is.
            input?.Invoke(i);
            stats.Frame(() => host.Frames());
        }
        stats.End();
    }

    public static (string frames, string kernels) FramesAndKernels()
    {
        var rows = new List<string> { FrameStats.Header };

        var home = Roads.Home();
        Warm(home);
        var stats = new FrameStats();
        Measure(stats, home, Frames);
        rows.Add(stats.Row("home screen"));

        stats = new FrameStats();
        // Episodes -3 to -1 only warm up, and the reset at 0 drops their frames. Each episode
        // gives at most 240 frames, so 2000 need nine or more; the limit of 60 ends the loop if
        // flights are short.
        for (var episode = -3; stats.Count < Frames && episode < 60; episode++)
        {
            if (episode == 0) stats = new FrameStats();
            var host = Roads.Shapes();
            host.Tap("ShapeButton1");
            stats.Begin();
            for (var f = 0; f < 240 && host.Find("StickScreen") == null; f++) stats.Frame(() => host.Frames());
            stats.End();
        }
        rows.Add(stats.Row("shape screen, a flight"));

        stats = new FrameStats();
        // A single episode warms up here, as each can run to 1199 frames; up to ten measured ones
        // follow.
        for (var episode = -1; stats.Count < Frames && episode < 10; episode++)
        {
            if (episode == 0) stats = new FrameStats();
            var host = Roads.Machine();
            var stick = Roads.Controller(host).cottonStick;
            var grab = ScreenGeometry.WorldToScreen(stick.transform.position);
            host.PointerDown(grab);
            host.Frames();
            stats.Begin();
            for (var i = 1; i < 60 * 20 && !stick.bFinished; i++)
            {
                Roads.Stir(host, grab, i);
                stats.Frame(() => host.Frames());
            }
            stats.End();
            host.PointerUp(grab);
        }
        rows.Add(stats.Row("machine, stick dragged"));

        var decorating = Roads.Decorating();
        Roads.PlaceDecorations(decorating, 40);
        var menu = Roads.Controller(decorating).decorationsMenu!;
        var dragged = menu.decorationsGroup1[^1].gameObject;
        var from = ScreenGeometry.WorldToScreen(dragged.transform.position);
        decorating.PointerDown(from);
        decorating.Frames();
        void Circle(int i) => decorating.PointerMove(from + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 40f);
        var warmed = Warm(decorating, Circle);
        stats = new FrameStats();
        // Adding warmed continues the circle where the warm-up left it, so the decoration does not
        // jump at the first measured frame.
        Measure(stats, decorating, Frames, i => Circle(i + warmed));
        decorating.PointerUp(from);
        // The count is read from the menu, because PlaceDecorations gives up after 40 rounds even
        // with fewer placed.
        rows.Add(stats.Row($"decorating, {menu.decorationsGroup1.Count} on, one dragged"));

        // The same decoration led to the cotton's middle and round it, clear of the edge.
        decorating.Seconds(1);
        var middle = ScreenGeometry.WorldToScreen(new Vector3(0, Scenes.DecorationsBuilder.CottonCentre.Y / 192f, 0));
        var held = ScreenGeometry.WorldToScreen(dragged.transform.position);
        decorating.PointerDown(held);
        decorating.Frames();
        // The first 20 steps lead from the held point to the circle; the warm-up runs at least
        // 300, so the measured frames are all circling.
        void Middle(int i) => decorating.PointerMove(Vector2.Lerp(held, middle + new Vector2(MathF.Cos(i * 0.05f), MathF.Sin(i * 0.05f)) * 20f, Math.Min(1f, i / 20f)));
        warmed = Warm(decorating, Middle);
        stats = new FrameStats();
        Measure(stats, decorating, Frames, i => Middle(i + warmed));
        decorating.PointerUp(middle);
        decorating.Frames();
        rows.Add(stats.Row($"decorating, {menu.decorationsGroup1.Count} on, one dragged clear of the edge"));

        stats = new FrameStats();
        var eating = Roads.Eating();
        var eat = eating.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
        var bite = 0;
        var warming = Stopwatch.StartNew();
        // Eating frames are cheap: the warm-up is counted in time, and the whole run is bounded by time too.
        for (var f = 0; stats.Count < Frames && warming.Elapsed < TimeSpan.FromMinutes(1); f++)
        {
            // For the first two seconds every frame starts a fresh FrameStats, which throws the
            // earlier ones away. The same clock bounds the loop, which leaves about 58 seconds for
            // measuring.
            if (warming.Elapsed < WarmUpTime) stats = new FrameStats();
            // A finished candy is replayed outside Begin and End, so the way back adds nothing to
            // the row.
            if (eating.Find("EndMenu") != null)
            {
                eating.Seconds(1);
                eating.Tap("ButtonReplay");
                // Waits until the camera carries a different component from the old eat, a sign
                // that the scene was built anew; eat must then be fetched again before bEnableEat
                // is read.
                eating.RunUntil(() => eating.Find("ButtonTapToEat") != null && eating.Get("Main Camera").GetComponent<GamepalyEatCotton>() != eat, 900);
                eating.Seconds(1.5);
                eating.Tap("ButtonTapToEat");
                eat = eating.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
                eating.RunUntil(() => eat.bEnableEat, 300);
            }
            // A bite every 21 frames, as a quick child taps.
            var k = f % 21;
            if (k == 0) eating.PointerDown(Roads.BitePoint(bite));
            if (k == 1) eating.PointerUp(Roads.BitePoint(bite++));
            stats.Begin();
            stats.Frame(() => eating.Frames());
            stats.End();
        }
        rows.Add(stats.Row("eating, biting"));
        return (string.Join("\n", rows), Kernels(eat, decorating));
    }

    /// <summary>The median of timing one call many times, in microseconds.</summary>
    static double Median(int times, Action call)
    {
        var samples = new double[times];
        for (var i = 0; i < times; i++)
        {
            var t = Stopwatch.GetTimestamp();
            call();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(samples);
        // For an even count this is the upper of the two middle samples: index 5 of 10.
        return samples[times / 2];
    }

    public static string Kernels(GamepalyEatCotton eat, HeadlessHost decorating)
    {
        var random = new Random(3);
        var bite = Median(2000, () => eat.Bite(random.Next(0, GamepalyEatCotton.MaskWidth), random.Next(0, Math.Max(1, eat.texCopy!.Height))));
        var end = Median(200, () => eat.CountLeft());
        var capture = eat.cottonImage.texture!;
        var mask = Median(50, () =>
        {
            // The count is cleared inside the timed call so that each repeat starts from the same
            // value.
            eat.activePixelsCount = 0;
            eat.AlphaScale(capture, GamepalyEatCotton.MaskWidth, eat.texCopy!.Height);
            GamepalyEatCotton.Load(eat.pixelBuffer, eat.texCopy);
        });
        // Without a capture component the four capture timings are NaN, and the table still comes
        // out with the other kernels.
        var shooter = FindCapture(decorating);
        // What the tap's frame pays (the copies read), then the painting the worker does meanwhile.
        var shot1 = shooter is null ? double.NaN : Median(10, () => { shooter.Screenshot1(); CaptureCottonStickImg.Finish(); });
        // Finish is left out of this clock and called once after the series, before the next
        // measurement starts.
        var taken1 = shooter is null ? double.NaN : Median(10, shooter.Screenshot1);
        CaptureCottonStickImg.Finish();
        var shot2 = shooter is null ? double.NaN : Median(10, () => { shooter.Screenshot2(); CaptureCottonStickImg.Finish(); });
        var taken2 = shooter is null ? double.NaN : Median(10, shooter.Screenshot2);
        CaptureCottonStickImg.Finish();
        // The capture placeholders are out of order: the rows show each read, arguments 5 and 6,
        // before its painted total, 3 and 4.
        return string.Format(CultureInfo.InvariantCulture,
            "| kernel | median µs |\n|---|---|\n| bite (block and upload mark) | {0:0.0} |\n| end test (count what is left) | {1:0.0} |\n| mask build (alpha scale and load) | {2:0.0} |\n| capture, cotton and decorations: read in the frame | {5:0.0} |\n| capture, cotton and decorations: read and painted (the painting on a worker) | {3:0.0} |\n| capture, toys: read in the frame | {6:0.0} |\n| capture, toys: read and painted | {4:0.0} |",
            bite, end, mask, shot1, shot2, taken1, taken2);
    }

    static CaptureCottonStickImg? FindCapture(HeadlessHost host)
    {
        foreach (var c in host.Engine.LiveComponents)
            if (c is CaptureCottonStickImg capture) return capture;
        return null;
    }

    public static string Memory()
    {
        static (double ws, double heap) Now()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees objects whose finalizers have just run, which the first
            // had to keep.
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            return (self.WorkingSet64 / 1048576.0, GC.GetTotalMemory(true) / 1048576.0);
        }
        var host = Roads.Home();
        var home = Now();
        Roads.Loop(host);
        var one = Now();
        // Starts at 1 because one loop has run already: 99 more make a hundred.
        for (var i = 1; i < 100; i++) Roads.Loop(host);
        var hundred = Now();
        // Drift is taken from the first loop, not from home, so what that loop loads once is left
        // out. Going from 200 to 210 MiB gives +5.0 %.
        return string.Format(CultureInfo.InvariantCulture,
            "| headless memory | working set MiB | managed heap MiB |\n|---|---|---|\n| home | {0:0.0} | {1:0.0} |\n| after 1 loop | {2:0.0} | {3:0.0} |\n| after 100 loops | {4:0.0} | {5:0.0} |\n| drift, 1 to 100 loops | {6:+0.0;-0.0} % | {7:+0.0;-0.0} % |",
            home.ws, home.heap, one.ws, one.heap, hundred.ws, hundred.heap, 100 * (hundred.ws - one.ws) / one.ws, 100 * (hundred.heap - one.heap) / one.heap);
    }
}
