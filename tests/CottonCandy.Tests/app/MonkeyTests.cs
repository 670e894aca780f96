/*
 * Plays up to 1500 seeded random turns from the intro with ads on, then searches the captured log
 * for faults, so those that are logged and not thrown also fail the test.
 */
using CottonCandy.Platform;

namespace CottonCandy.Tests.App;

/// <summary>A child who taps, drags and presses back anywhere, fast: nothing may break.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_never_throws(int seed)
    {
        using var log = TestHosts.CaptureLog();
        var host = TestGame.New(ads: true).Start("Intro");
        var random = new Random(seed);
        var scenes = new HashSet<string>();
        for (var i = 0; i < 1500 && !host.Ended; i++)
        {
            scenes.Add(host.SceneName);
            var at = new Vector2(random.Next(540), random.Next(960));
            // Six turns in ten tap and three drag; the tenth presses back one time in four, and
            // not on the home screen.
            switch (random.Next(10))
            {
                case < 6:
                    host.Tap(at);
                    break;
                case < 9:
                    host.Drag(at, new Vector2(random.Next(540), random.Next(960)), random.NextDouble());
                    break;
                default:
                    // Back only now and then, or the monkey would leave at once.
                    if (random.Next(4) == 0 && host.SceneName != "HomeScene") host.PressBack();
                    break;
            }
            host.Frames(random.Next(1, 40));
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception") || l.Contains("drives nothing") || l.Contains("has no receiver"));
        // Guards against an empty pass: the play must have got beyond the home screen.
        Assert.Contains("Gameplay", scenes);
    }
}
