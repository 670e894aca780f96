using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Tests.Making;

namespace CottonCandy.Tests.Decorating;

/// <summary>What a child does while decorating: opens a group, taps items, presses and drags things.</summary>
public static class DecoratingSteps
{
    public static (HeadlessHost host, DecorationsMenuScript menu, DecorationTransform tool) AtStage1(PreferenceStore? store = null)
    {
        var (host, gameplay) = MakingSteps.AtDecorating(store);
        return (host, gameplay.decorationsMenu!, gameplay.decorationTransform!);
    }

    public static void OpenGroup(HeadlessHost host, int group)
    {
        host.Tap("ButtonDecoration" + group);
        host.Seconds(0.7);
    }

    /// <summary>Taps the item at strip position <paramref name="i"/> (scrolled into view first) and returns what it made, if anything.</summary>
    public static GameObject? TapItem(HeadlessHost host, DecorationsMenuScript menu, int i)
    {
        var before = menu.decorationsGroup1.Count + menu.decorationsGroup2.Count;
        var n = menu.DecorationsButtonsHolder.childCount;
        menu.scrollRect.horizontalNormalizedPosition = n <= 5 ? 0 : Math.Clamp((i - 2) / (float)(n - 5), 0, 1);
        host.Frames();
        host.Tap(ScreenGeometry.CentreOnScreen(menu.DecorationsButtonsHolder.GetChild(i).gameObject));
        var list = menu.MenuNo == 2 ? menu.decorationsGroup2 : menu.decorationsGroup1;
        return menu.decorationsGroup1.Count + menu.decorationsGroup2.Count > before ? list[^1].gameObject : null;
    }

    public static Vector2 Screen(GameObject o) => ScreenGeometry.WorldToScreen(o.transform.position);
    public static Vector2 Screen(float x, float y) => ScreenGeometry.WorldToScreen(new Vector3(x, y, 0));

    /// <summary>Presses on a thing, drags it to a world point over the given time, holds the finger there a while and lets go.</summary>
    public static void DragTo(HeadlessHost host, GameObject o, float x, float y, double seconds = 1, double hold = 1)
    {
        var to = Screen(x, y);
        host.Drag(Screen(o), to, seconds, release: false);
        host.Seconds(hold);
        host.PointerUp(to);
        host.Frames();
    }
}
