/*
 * Drives both decorating stages with random input from a fixed seed, so a failing run can be
 * repeated. Each of up to 400 steps looks at the state of the menu and the tool, picks one action,
 * sends it through the headless host and lets 1 to 19 frames pass. An exception anywhere fails the
 * test. After the loop it checks the log, the number of decorations made and where the surviving
 * second-stage toys lie.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Decorating;

/// <summary>A child let loose on the decorating stages: taps on tabs, items and stickers, drags, handles, next and back.</summary>
[Collection("Game")]
public class DecoratingMonkeyTests
{
    [Theory]
    [Trait(TestCategory.Name, TestCategory.Long)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_decorating_never_throws(int seed)
    {
        // Capturing starts before the stage is built, so what is logged during the set-up is
        // checked too.
        using var log = TestHosts.CaptureLog();
        var (host, menu, tool) = AtStage1();
        var random = new Random(seed);
        var made = 0;
        for (var step = 0; step < 400 && !host.Ended && host.SceneName == "Gameplay"; step++)
        {
            // Built anew at each step, since an earlier step may have deleted a sticker or changed
            // the stage.
            var stickers = (menu.MenuNo == 1 ? menu.decorationsGroup1 : menu.decorationsGroup2).Where(c => Component.IsAlive(c)).Select(c => c.gameObject).ToList();
            // Anywhere below the home and replay buttons, which would leave the stage.
            Vector2 Anywhere() => new(random.Next(540), random.Next(820));
            // A draw whose `when` condition fails falls through to the default. With no stickers,
            // for example, draws 4 and 5 become random drags, like draw 12.
            switch (random.Next(13))
            {
                case 0 or 1:
                    // The upper bound is exclusive, so this names tabs 1 to 7. A tab that is not
                    // found is skipped.
                    var tab = host.Find("ButtonDecoration" + random.Next(1, 8));
                    if (tab != null) host.Tap(ScreenGeometry.CentreOnScreen(tab));
                    break;
                case 2 or 3 when menu.DecorationsButtonsHolder.childCount > 0 && menu.bTopMenuVisible:
                    // TapItem returns null when the tap added nothing, as with a locked item or a
                    // bag, so only real decorations are counted.
                    if (TapItem(host, menu, random.Next(menu.DecorationsButtonsHolder.childCount)) != null) made++;
                    break;
                case 4 or 5 when stickers.Count > 0:
                    var s = stickers[random.Next(stickers.Count)];
                    host.Drag(Screen(s), Anywhere(), random.NextDouble(), release: true);
                    break;
                case 6 when tool.ActiveDecoration != null:
                    host.Drag(ScreenGeometry.WorldToScreen(tool.ButtonScale.position), Anywhere(), random.NextDouble() * 0.5);
                    break;
                // The extra one-in-three chance makes deleting rare, so that stickers can pile up.
                case 7 when tool.ActiveDecoration != null && random.Next(3) == 0:
                    host.Tap(ScreenGeometry.WorldToScreen(tool.ButtonDelete.position));
                    break;
                case 8 when random.Next(4) == 0:
                    var nav = host.Find(random.Next(2) == 0 ? "ButtonNext" : "ButtonBack");
                    // Next from the second stage leaves for the eating scene, which comes later.
                    if (nav != null && !(nav.name == "ButtonNext" && menu.MenuNo == 2)) host.Tap(ScreenGeometry.CentreOnScreen(nav));
                    break;
                case 9:
                    var arrow = host.Find(random.Next(2) == 0 ? "ButtonLeft" : "ButtonRight");
                    // A drag of one pixel amounts to holding the arrow for up to a second, which
                    // is what scrolls the strip.
                    if (arrow != null) host.Drag(ScreenGeometry.CentreOnScreen(arrow), ScreenGeometry.CentreOnScreen(arrow) + new Vector2(1, 0), random.NextDouble());
                    break;
                case 10 or 11:
                    // Whatever covers the stage: the message's OK, or the video offer's close.
                    if ((host.Find("ButtonOK") ?? host.Find("VideoOfferPanel/Card/ButtonClose")) is { } close) host.Tap(ScreenGeometry.CentreOnScreen(close));
                    else host.Tap(Anywhere());
                    break;
                default:
                    host.Drag(Anywhere(), Anywhere(), random.NextDouble() * 0.3);
                    break;
            }
            host.Frames(random.Next(1, 20));
        }
        LogCheck.Clean(log.Lines, "drives nothing", "has no receiver");
        // Guards against an empty success: if something covered the stage for most of the run,
        // nothing would throw but little would have been tried. The message gives the state needed
        // to see what was in the way.
        Assert.True(made > 5, "the monkey made only " + made + " decorations; scene " + host.SceneName + ", offer " + (host.Find("VideoOfferPanel") != null) + ", strip " + menu.bTopMenuVisible + ", phase " + Making.MakingSteps.Controller(host).GamePhase + ", popup " + CottonCandy.App.MenuManager.activeMenu);
        // Whatever it did, everything on the cotton is still on the cotton and no toy left its rectangle.
        foreach (var c in menu.decorationsGroup2.Where(c => Component.IsAlive(c)))
        {
            // The toys' limits are 1.6 to either side, -1.1 below and 2.2 above; each bound here
            // allows 0.01 more.
            Assert.InRange(c.transform.position.X, -1.61f, 1.61f);
            Assert.InRange(c.transform.position.Y, -1.11f, 2.21f);
        }
    }
}
