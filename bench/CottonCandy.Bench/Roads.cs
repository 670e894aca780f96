using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Eating;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Scenes;

namespace CottonCandy.Bench;

/// <summary>The real game headless, played to the states the benchmark measures, through real taps and drags.</summary>
public static class Roads
{
    public static HeadlessHost NewGame()
    {
        RunStatics.Reset();
        Platform.Ads.AdSettings.FailLoads = true;
        Rng.Seed(7);
        var store = PreferenceStore.InMemory();
        // A quiet home screen and no tutorial, as a returning player has.
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        store.SetInt(PreferenceKeys.Tutorial, 2);
        store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(DateTime.Now));
        return new HeadlessHost(SceneCatalog.Register, store);
    }

    static void Until(HeadlessHost host, Func<bool> condition, int frames, string what)
    {
        if (!host.RunUntil(condition, frames)) throw new InvalidOperationException("the road did not reach " + what);
    }

    public static HeadlessHost Home()
    {
        var host = NewGame().Start(SceneCatalog.FirstScene);
        Until(host, () => host.SceneName == SceneNames.HomeScene, 600, "the home screen");
        host.Seconds(3);
        return host;
    }

    public static Gameplay Controller(HeadlessHost host) => host.Get("Main Camera").GetComponent<Gameplay>()!;

    public static HeadlessHost Shapes()
    {
        var host = Home();
        host.Tap("ButtonPlay");
        Until(host, () => host.SceneName == SceneNames.Gameplay, 600, "the making scene");
        host.Seconds(2.5);
        return host;
    }

    public static HeadlessHost Machine()
    {
        var host = Shapes();
        ToStick(host, 1);
        return host;
    }

    /// <summary>From the shape screen: a shape, the first stick and flavour, the switch, until the stick can be held.</summary>
    static void ToStick(HeadlessHost host, int shape)
    {
        var gameplay = Controller(host);
        host.Tap("ShapeButton" + shape);
        Until(host, () => host.Find("StickScreen") != null && host.Find("ShapeScreen") == null, 600, "the sticks");
        host.Tap("StickButton1");
        Until(host, () => host.Find("FlavorScreen") != null && host.Find("StickScreen") == null, 600, "the flavours");
        host.Tap("FlavorButton1");
        Until(host, () => gameplay.ButtonMachineOn.enabled, 1200, "the machine's switch");
        host.Tap("ButtonMachineOn");
        Until(host, () => gameplay.cottonStick.gameObject.activeSelf, 300, "the stick");
        host.Seconds(1);
    }

    /// <summary>Spins the cotton to its end and waits for the first decorating stage.</summary>
    static void SpinToDecorating(HeadlessHost host)
    {
        var stick = Controller(host).cottonStick;
        var grab = ScreenGeometry.WorldToScreen(stick.transform.position);
        host.PointerDown(grab);
        host.Frames();
        for (var i = 1; i < 60 * 20 && !stick.bFinished; i++)
        {
            Stir(host, grab, i);
            host.Frames();
        }
        host.PointerUp(grab);
        Until(host, () => Controller(host).GamePhase == 10, 900, "decorating");
        host.Seconds(1);
    }

    /// <summary>Stirs the held stick round the bowl for one frame; <paramref name="i"/> counts the frames of the stir.</summary>
    public static void Stir(HeadlessHost host, Vector2 grab, int i)
    {
        var bowl = ScreenGeometry.WorldToScreen(new Vector3(-0.4f, -3.8f, 0));
        var lead = Math.Min(1f, i / 30f);
        var circle = new Vector2(MathF.Cos(i * 0.15f), MathF.Sin(i * 0.15f)) * 60f;
        host.PointerMove(Vector2.Lerp(grab, bowl, lead) + circle * lead);
    }

    public static HeadlessHost Decorating()
    {
        var host = Machine();
        SpinToDecorating(host);
        return host;
    }

    /// <summary>Taps items of the first three sticker groups until <paramref name="count"/> decorations are on the cotton.</summary>
    public static void PlaceDecorations(HeadlessHost host, int count)
    {
        var menu = Controller(host).decorationsMenu!;
        for (var round = 0; menu.decorationsGroup1.Count < count && round < 40; round++)
        {
            host.Tap("ButtonDecoration" + (round % 3 + 1));
            host.Seconds(0.7);
            var n = menu.DecorationsButtonsHolder.childCount;
            for (var i = 0; i < n && menu.decorationsGroup1.Count < count; i += 2)
            {
                menu.scrollRect.horizontalNormalizedPosition = n <= 5 ? 0 : Math.Clamp((i - 2) / (float)(n - 5), 0, 1);
                host.Frames();
                host.Tap(ScreenGeometry.CentreOnScreen(menu.DecorationsButtonsHolder.GetChild(i).gameObject));
                host.Seconds(0.3);
            }
        }
    }

    public static HeadlessHost Eating()
    {
        var host = Decorating();
        ToEating(host, 3);
        return host;
    }

    /// <summary>From the first decorating stage: a few decorations, Next twice, and the candy unwrapped.</summary>
    static void ToEating(HeadlessHost host, int decorations)
    {
        PlaceDecorations(host, decorations);
        host.Tap("ButtonNext");
        host.Seconds(0.8);
        host.Tap("ButtonNext");
        Until(host, () => host.SceneName == SceneNames.Gameplay2, 900, "the eating scene");
        host.Seconds(1.5);
        host.Tap("ButtonTapToEat");
        var eat = host.Get("Main Camera").GetComponent<GamepalyEatCotton>()!;
        Until(host, () => eat.bEnableEat, 300, "the unwrapped candy");
    }

    /// <summary>Where the k-th bite of a spiral over the cotton lands.</summary>
    public static Vector2 BitePoint(int k)
    {
        var centre = ScreenGeometry.WorldToScreen(new Vector3(0, DecorationsBuilder.CottonCentre.Y / 192f, 0));
        var r = 10 + 6 * (k % 20);
        return centre + new Vector2(MathF.Cos(k * 1.3f), MathF.Sin(k * 1.3f)) * r;
    }

    /// <summary>One loop as a child plays it: home, make, decorate, eat, home.</summary>
    public static void Loop(HeadlessHost host)
    {
        host.Tap("ButtonPlay");
        Until(host, () => host.SceneName == SceneNames.Gameplay, 600, "the making scene");
        host.Seconds(2.5);
        ToStick(host, 2);
        SpinToDecorating(host);
        ToEating(host, 4);
        for (var k = 0; k < 400 && host.Find("EndMenu") == null; k++)
        {
            host.Tap(BitePoint(k));
            host.Seconds(0.35);
        }
        host.Seconds(1);
        host.Tap("ButtonHome");
        Until(host, () => host.SceneName == SceneNames.HomeScene, 900, "home again");
        host.Seconds(2);
    }
}
