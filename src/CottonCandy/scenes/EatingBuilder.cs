using CottonCandy.App;
using CottonCandy.Eating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The eating scene: the candy laid out as it stood when it was decorated (background, stick,
/// the cotton capture with its bite mask, bag, bow), a wrapper over it, the toys capture in front,
/// the tap-to-eat button and the end menu.
/// </summary>
public static class EatingBuilder
{
    const float UnwrapTime = GamepalyEatCotton.UnwrapTime;
    static readonly Vector2 CandyFocusSize = new(600, 640);
    /// <summary>Each half's art is 330 x 760; its top stands 262 above the cotton's middle.</summary>
    const float WrapperWidth = 330, WrapperHeight = 760, SeamOverlap = 24, WrapperOffset = -118;
    /// <summary>The ribbon ties round the cotton's middle.</summary>
    const float RibbonY = -WrapperOffset;

    public static void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera();
        camera.transform.LocalPosition = new Vector3(0, 0, -10);
        var eat = camera.AddComponent<GamepalyEatCotton>();
        var canvas = SceneKit.Canvas(MenuManager.CanvasName);
        var menu = canvas.AddComponent<MenuManager>();
        eat.menuManager = menu;
        eat.ImageBackground = SceneKit.Backdrop("Background", canvas.transform, "gameplay/gameplay-bg");
        // The stick parks at world y -2.2; the cotton and bag sit where the decorating stages put them.
        eat.ImageStick = SceneKit.Picture("Stick", canvas.transform, "sticks/stick-01-striped-red", 0, -2.2f * Canvas.UnitsPerWorldUnit, 90);
        eat.cottonImage = FullScreen("CottonImage", canvas.transform);
        var c = DecorationsBuilder.CottonCentre;
        eat.ImageCottonBag = SceneKit.Picture("CottonBag", canvas.transform, "decorations/bags/bag-01-pink-dots", c.X, c.Y + DecorationsBuilder.BagOffset, DecorationsBuilder.BagWidth);
        eat.ImageBow = SceneKit.Picture("Bow", canvas.transform, "decorations/bows/bow-01-red", c.X, c.Y + DecorationsBuilder.BowOffset, DecorationsBuilder.BowWidth);
        eat.animCottonWrapping = Wrapper(canvas.transform, c);
        // The toys stand on the candy, so they stand on the wrapped gift too: in front of the paper.
        eat.toysImage = FullScreen("ToysImage", canvas.transform);
        eat.CandyFocus = CandyFocus(canvas.transform, c);
        var tap = SceneKit.PushButton("ButtonTapToEat", canvas.transform, "eating/button-tap-to-eat", 0, -730, 220, eat, nameof(GamepalyEatCotton.ButtonTapToEatClicked));
        SceneKit.Breathe(tap.gameObject, 0.08f, 1.1f);
        tap.gameObject.AddComponent<IdlePulse>();
        eat.ButtonTapToEat = tap.gameObject;

        var popUps = PopUpKit.Layer(canvas.transform);
        PopUpKit.MessagePopUp(popUps.transform, menu);
        eat.EndMenu = EndMenu(popUps.transform, menu, eat);
        Cover.Build();
    }

    /// <summary>Where Enter bites without a pointer: the candy, switched on once it is unwrapped.</summary>
    static GameObject CandyFocus(Transform canvas, Vector2 cotton)
    {
        var o = SceneKit.Node("CandyFocus", canvas, cotton.X, cotton.Y, CandyFocusSize.X, CandyFocusSize.Y);
        o.AddComponent<Image>().color = Color.clear;
        o.AddComponent<FocusTarget>();
        o.SetActive(false);
        return o;
    }

    static RawImage FullScreen(string name, Transform parent)
    {
        var image = SceneKit.Stretch(name, parent).AddComponent<RawImage>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Two halves of a gift wrapper with a ribbon; "unwrap" pops the ribbon and pulls the halves apart.
    /// Each half's torn edge is 12 deep, so the halves overlap by that much: nothing shows through the seam.
    /// The paper reaches above the bag's rim and gathers below its neck and the stick's end.
    /// </summary>
    static Animator Wrapper(Transform canvas, Vector2 cotton)
    {
        const float Half = WrapperWidth / 2 - SeamOverlap / 2;
        var wrapper = SceneKit.Node("Wrapper", canvas, cotton.X, cotton.Y + WrapperOffset, WrapperWidth * 2 - SeamOverlap, WrapperHeight);
        SceneKit.Picture("WrapperLeft", wrapper.transform, "eating/wrapper-left", -Half, 0, WrapperWidth);
        SceneKit.Picture("WrapperRight", wrapper.transform, "eating/wrapper-right", Half, 0, WrapperWidth);
        SceneKit.Picture("Ribbon", wrapper.transform, "eating/wrapper-ribbon", 0, RibbonY, 660);
        var unwrap = new AnimationClip(GamepalyEatCotton.UnwrapState, UnwrapTime)
            .Add("Ribbon", AnimProperty.PositionY, new Keyframe(0, RibbonY), new Keyframe(0.25f, RibbonY + 140), new Keyframe(0.6f, 1400))
            .Add("Ribbon", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.6f, 40))
            .Add("WrapperLeft", AnimProperty.PositionX, new Keyframe(0, -Half), new Keyframe(0.3f, -Half - 35), new Keyframe(UnwrapTime, -1100))
            .Add("WrapperLeft", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(UnwrapTime, 35))
            .Add("WrapperRight", AnimProperty.PositionX, new Keyframe(0, Half), new Keyframe(0.3f, Half + 35), new Keyframe(UnwrapTime, 1100))
            .Add("WrapperRight", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(UnwrapTime, -35));
        var still = new AnimationClip("Wrapped", 1f);
        var animator = wrapper.AddComponent<Animator>();
        animator.controller = new AnimatorController().State("Wrapped", still, isDefault: true).State(GamepalyEatCotton.UnwrapState, unwrap);
        animator.enabled = false;
        return animator;
    }

    /// <summary>The end menu: a happy card with Replay and Home.</summary>
    static GameObject EndMenu(Transform popUps, MenuManager menu, GamepalyEatCotton eat)
    {
        var panel = PopUpKit.Panel("EndMenu", popUps, out var holder);
        var body = SceneKit.Picture("Body", holder, "eating/end-panel", 0, 40, 900);
        var title = SceneKit.Label("TextHeader", body.transform, "Yummy!", 0, 265, 820, 150, 88, Color.white);
        title.outline = Color.FromHex("#2F9E7A");
        title.outlineWidth = 5;
        PopUpKit.SoundButton("ButtonReplay", body.transform, "ui/button-replay", -160, -100, 230, menu, eat, nameof(GamepalyEatCotton.ButtonReplayClicked));
        PopUpKit.SoundButton("ButtonHome", body.transform, "ui/button-home", 160, -100, 230, menu, eat, nameof(GamepalyEatCotton.ButtonHomeClicked));
        return panel;
    }
}
