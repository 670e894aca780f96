using System.Globalization;
using System.Text.RegularExpressions;
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Tests.Window;

/// <summary>The window made large and small again through the X server: the pictures made for the large size are given back.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public partial class ResizeWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Says what the picture cache holds twice a second for two minutes, while the test resizes the window and reads the answers.</summary>
    static readonly string Script = """
        await ButtonPlay 60
        # The start-up scenes' pictures go after ten unused seconds.
        wait 12
        textures
        mark small

        """ + string.Concat(Enumerable.Repeat("textures\nwait 0.5\n", 240));

    static string Smallest => WindowSettings.MinimumWidth + "x" + WindowSettings.MinimumHeight;

    [GeneratedRegex(@"^Textures: (\d+) pictures, (\d+) bytes$")]
    private static partial Regex TexturesLine();

    static long? Bytes(string line) => TexturesLine().Match(line.Trim()) is { Success: true } m ? long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : null;

    [WindowFact]
    public void Textures_come_back_down_when_the_window_shrinks_again()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Script);
        game.Start("--window", Smallest);
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "small");
            // The script's first textures line, written just before its mark.
            var small = Bytes(game.WaitForLine(l => Bytes(l) != null, XRoad.ScreenTimeout) ?? "") ?? throw new InvalidOperationException("no textures line before the mark; " + game.Report);
            var window = XWindow.Find(game);
            // As large as the virtual screen allows; the game answers when it has drawn the larger pictures.
            var asked = game.LinesWritten;
            window.Resize(1280, 1024);
            // The smallest window's viewport has 2.56 times fewer pixels than 1280 x 1024's.
            var large = game.WaitForLine(l => Bytes(l) > small * 2, XRoad.ScreenTimeout, asked);
            Assert.True(large != null, "the large window did not make larger pictures than " + small + "; the window is " + window.Geometry() + "; " + game.Report);
            asked = game.LinesWritten;
            window.Resize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
            var shrunk = game.WaitForLine(l => Bytes(l) < small * 1.5, XRoad.ScreenTimeout, asked);
            output.WriteLine("texture bytes: small window " + small + ", large " + Bytes(large) + ", small again " + (shrunk is null ? "-" : Bytes(shrunk)));
            Assert.True(shrunk != null, "the pictures of the large window were kept: " + small + ", " + Bytes(large) + "; the window is " + window.Geometry() + "; " + game.Report);
        });
    }
}
