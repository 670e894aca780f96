using System.Globalization;
using System.Text.RegularExpressions;

namespace CottonCandy.Tests.Window;

/// <summary>The window made large and small again through the X server: the pictures made for the large size are given back.</summary>
[Trait(TestCategory.Name, TestCategory.Window)]
public partial class ResizeWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const string Script = """
        await ButtonPlay 60
        # The start-up scenes' pictures go after ten unused seconds.
        wait 12
        textures
        mark small
        wait 8
        textures
        mark large
        wait 8
        textures
        mark shrunk
        wait 1
        """;

    [GeneratedRegex(@"^Textures: (\d+) pictures, (\d+) bytes$")]
    private static partial Regex TexturesLine();

    [WindowFact]
    public void Textures_come_back_down_when_the_window_shrinks_again()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is not installed (apt-get install xdotool)");
        using var game = new GameProcess(Script);
        game.Start("--window", "270x480");
        game.Check(() =>
        {
            XRoad.AwaitMark(game, "small");
            var window = XWindow.Find(game);
            // As large as the virtual screen allows.
            window.Resize(1280, 1024);
            XRoad.AwaitMark(game, "large");
            window.Resize(270, 480);
            XRoad.AwaitMark(game, "shrunk");
            game.Finish(GameProcess.DefaultTimeout);
            var bytes = game.StandardError.Split('\n').Select(l => TexturesLine().Match(l.Trim())).Where(m => m.Success)
                .Select(m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
            Assert.True(bytes.Count == 3, "expected three texture lines; " + game.Report);
            var (small, large, shrunk) = (bytes[0], bytes[1], bytes[2]);
            output.WriteLine("texture bytes: small window " + small + ", large " + large + ", small again " + shrunk);
            Assert.True(large > small * 4, "the large window did not make larger pictures: " + small + " then " + large);
            Assert.True(shrunk < small * 2, "the pictures of the large window were kept: " + small + ", " + large + ", then " + shrunk);
        });
    }
}
