/*
 * Assembles the stall's object tree and hands its pieces to the Gameplay controller on the camera.
 * Build creates the controller first, because the buttons of the screens, the machine and the
 * navigation bar name it as their target; it then builds the layers from back to front, and only
 * near the end fills the controller's fields with what the builders returned. The private helpers
 * make the capture set-up, the collision outlines, the finishing star burst and the video offer.
 * Several lists are matched by position alone, so their order is part of the contract.
 */
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The gameplay scene: the stall where the candy is made. The choice screens, the machine and
/// the stick sit on the main canvas; the navigation buttons, the veil with the lifted item,
/// and the video offer sit on canvases above it.
/// </summary>
public static class GameplayBuilder
{
    public static void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera();
        camera.transform.LocalPosition = new Vector3(0, 0, -10);
        // The controller exists before any button does, since buttons are bound to this instance
        // and to a method name; its own fields stay unfilled until the assignments further down.
        var gameplay = camera.AddComponent<Gameplay>();

        var canvas = SceneKit.Canvas(MenuManager.CanvasName);
        var menu = canvas.AddComponent<MenuManager>();
        var background = SceneKit.Backdrop("Background", canvas.transform, "gameplay/gameplay-bg");
        var shapes = GameplayScreens.BuildShapes(canvas.transform, gameplay, out var sparkle);
        var sticks = GameplayScreens.BuildSticks(canvas.transform, gameplay);
        // The discarded root carries its own animator for the hide clip; the animator returned
        // here is the one on the inner screen, which plays the arrival.
        var flavors = GameplayScreens.BuildFlavors(canvas.transform, gameplay, out _);
        var machine = MachineBuilder.Build(canvas.transform, gameplay);
        // Holds the stick, the decorations, the walls and the star burst under one stretched
        // parent, so they share one coordinate space and DecorationsBuilder can be given them
        // together.
        var candyArea = SceneKit.Stretch("CandyArea", canvas.transform);
        var stick = CottonStickBuilder.Build(candyArea.transform);
        // New decorations land around this holder's middle: the finished cotton's.
        var decorationsHolder = SceneKit.Node(Decorating.Decoration.CottonHolderName, candyArea.transform, DecorationsBuilder.CottonCentre.X, DecorationsBuilder.CottonCentre.Y, 1080, 1920);
        var edges = EdgeColliders(candyArea.transform);
        var finishedStars = FinishedStars(candyArea.transform);

        // Sorting orders rise in steps: 10 for navigation, 20 for the veil and lifted item, 30 for
        // the video offer. The focus ring's 90 has to stay above them.
        var navigation = SceneKit.Canvas("NavigationCanvas", sortingOrder: 10);
        var home = NavButton(navigation, "ButtonHome", "ui/button-home", -410, gameplay, nameof(Gameplay.btnHomeClicked));
        var replay = NavButton(navigation, "ButtonReplay", "ui/button-replay", -200, gameplay, nameof(Gameplay.ButtonReplayClicked));
        var back = NavButton(navigation, "ButtonBack", "ui/button-back", 200, gameplay, nameof(Gameplay.ButtonBackClicked));
        var next = NavButton(navigation, "ButtonNext", "ui/button-next", 410, gameplay, nameof(Gameplay.ButtonNextClicked));

        var overlay = SceneKit.Canvas("SelectionCanvas", sortingOrder: 20);
        var veil = SceneKit.Backdrop("Vignete", overlay.transform, null, new Color(0.25f, 0.1f, 0.3f, 0.55f));
        // The veil only darkens; taps that do not fit the phase are ignored by the controller.
        var veilGroup = veil.gameObject.AddComponent<CanvasGroup>();
        // A stretched holder would cover the whole screen for taps, so its group lets them through
        // to whatever lies below.
        var holder = SceneKit.Stretch("SelectedItemHolder", overlay.transform).AddComponent<CanvasGroup>();
        holder.blocksRaycasts = false;

        var popUps = PopUpKit.Layer(canvas.transform);
        PopUpKit.MessagePopUp(popUps.transform, menu);
        // With house ads off, a grown-up's answer unlocks an item instead of a video.
        menu.disabledObjects = [HomePopUps.Gate(popUps.transform, menu)];
        // Built before the decorations, because DecorationsBuilder needs the same offer panel that
        // the controller gets.
        var offer = VideoOffer(menu);
        var decorating = DecorationsBuilder.Build(canvas.transform, candyArea.transform, decorationsHolder.transform, background, offer);

        gameplay.VideoOfferPanel = offer;
        gameplay.SelectedItemHolder = holder;
        // Kept in the order of play: shapes 0, sticks 1, flavours 2, machine 3. A new screen put
        // in the middle shifts the ones after it.
        gameplay.AnimMiniGames = [shapes, sticks, flavors, machine.Machine];
        gameplay.ParticlesSelectShape = sparkle;
        gameplay.FlavorCream = machine.Cream;
        gameplay.JarLabel = machine.Label;
        gameplay.JarText = machine.Text;
        gameplay.PSFlavor = machine.Flavor;
        gameplay.PSFlavorMagic = machine.FlavorMagic;
        gameplay.psHolder = machine.PsHolder;
        // Seven pictures, cotton-magic-1 to cotton-magic-7; the white list below has the same
        // length and order, so one index picks the same picture in either.
        gameplay.MagicCottonSprites = Enumerable.Range(0, 7).Select(i => GameplayArt.Cotton(i, magic: true)).ToList();
        gameplay.WhiteCottonSprites = Enumerable.Range(0, 7).Select(i => GameplayArt.Cotton(i, magic: false)).ToList();
        gameplay.CottonImages = machine.CottonImages;
        gameplay.CottonSpriteSugar = machine.Sugar;
        gameplay.ButtonMachineOn = machine.Switch;
        gameplay.cottonStick = stick;
        gameplay.psAddCottonFinished = finishedStars;
        // Plain and magic shapes are listed in the order of GameplayArt.Shapes, so an index means
        // the same shape in both lists and in the first four edge outlines.
        gameplay.ShapeSprites = Enumerable.Range(0, 4).Select(i => GameplayArt.Shape(i)).ToList();
        gameplay.ShapeSpritesMagic = Enumerable.Range(0, 4).Select(i => GameplayArt.Shape(i, magic: true)).ToList();
        gameplay.ButtonHome = home;
        gameplay.ButtonReplay = replay;
        gameplay.ButtonNext = next;
        gameplay.ButtonBack = back;
        gameplay.Vignete = veilGroup;
        gameplay.shapeEdgeColliders = edges;
        // Has to follow DecorationsBuilder.Build, which creates the toys' holder that the capture
        // is given.
        Capture(camera, canvas, decorationsHolder.transform, decorating.Menu.ToysHolder);
        gameplay.decorationsMenu = decorating.Menu;
        gameplay.decorationTransform = decorating.Tool;
        Cover.Build();
    }

    /// <summary>The capture: a canvas only its own camera draws, with a cotton picture and holders for the copies.</summary>
    static void Capture(GameObject camera, GameObject canvas, Transform decorationsHolder, Transform toysHolder)
    {
        // The cotton picture and the two holders get their names from constants of the Decorating
        // classes, so renaming one here by hand would part it from that shared name.
        var canvas2 = SceneKit.Canvas("CaptureCanvas");
        var capture = canvas2.GetComponent<Canvas>()!;
        capture.captureOnly = true;
        SceneKit.Node(Decorating.CaptureCottonStickImg.CottonName, canvas2.transform).AddComponent<Image>().raycastTarget = false;
        SceneKit.Stretch(Decorating.Decoration.CottonHolderName, canvas2.transform);
        SceneKit.Stretch(Decorating.Decoration.ToysHolderName, canvas2.transform);
        // The canvas and its camera both start inactive, so neither takes part in the scene until
        // something switches them on.
        canvas2.SetActive(false);
        var camera2 = new GameObject("CaptureCamera").AddComponent<CaptureCamera>();
        camera2.canvas = capture;
        camera2.gameObject.SetActive(false);
        // Sits on the main camera, which stays active, rather than on the capture objects that
        // begin switched off.
        var shot = camera.AddComponent<Decorating.CaptureCottonStickImg>();
        shot.camera2 = camera2;
        shot.canvas1 = canvas.GetComponent<Canvas>()!;
        shot.canvas2 = capture;
        shot.RTDecorationHolder = decorationsHolder;
        shot.ToysHolder = toysHolder;
    }

    static GameObject NavButton(GameObject canvas, string name, string sprite, float x, Gameplay gameplay, string method) =>
        SceneKit.PushButton(name, canvas.transform, sprite, x, 800, 180, gameplay, method).gameObject;

    /// <summary>Walls that keep decorations on the finished candy: one outline for each shape, one for the second stage.</summary>
    static List<GameObject> EdgeColliders(Transform candyArea)
    {
        // Position in the returned list decides the use: 0 to 3 are cloud, heart, star and bear,
        // as in GameplayArt.Shapes, and 4 is the second stage. The cloud and the bear are
        // approximated by rounded rings.
        var root = SceneKit.Stretch("EdgeColliders", candyArea);
        var centre = DecorationsBuilder.CottonCentre;
        var outlines = new[]
        {
            ("Edges1", Ring(centre, 175, 175, 24)),
            ("Edges2", Heart(centre, 180)),
            ("Edges3", Star(centre, 190, 95)),
            ("Edges4", Ring(centre + new Vector2(0, 10), 170, 160, 24)),
            // Round the toys' rectangle (x within 1.6, y from -1.1 to 2.2 world units) with room for a toy's circle.
            ("EdgesStage2", Box(new Vector2(0, 105), 740, 750)),
        };
        var list = new List<GameObject>();
        foreach (var (name, points) in outlines)
        {
            var o = SceneKit.Node(name, root.transform);
            o.AddComponent<EdgeCollider2D>().points = points;
            // Walls start switched off; with several active at once their outlines would overlap
            // and hem decorations in by the wrong shape.
            o.SetActive(false);
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// An edge collider is an open line, so n + 1 points are made and the last falls on the first
    /// to close it. With n = 24 that is 25 points, 15 degrees apart.
    /// </summary>
    static Vector2[] Ring(Vector2 c, float rx, float ry, int n) =>
        Enumerable.Range(0, n + 1).Select(i => c + new Vector2(MathF.Cos(i * MathF.Tau / n) * rx, MathF.Sin(i * MathF.Tau / n) * ry)).ToArray();

    /// <summary>
    /// 33 points make 32 steps, the last back on the first.
    /// </summary>
    static Vector2[] Heart(Vector2 c, float size) => Enumerable.Range(0, 33).Select(i =>
    {
        var t = i * MathF.Tau / 32;
        var x = 16 * MathF.Pow(MathF.Sin(t), 3);
        var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
        // The curve's lowest point is y = -17, at t = pi, so dividing by 17 makes size the
        // distance from centre to tip. For size 180 the tip is 180 below the centre and the sides
        // reach about 169 (16 * 180 / 17).
        return c + new Vector2(x, y) * (size / 17f);
    }).ToArray();

    /// <summary>
    /// Starts at the top and turns 36 degrees a step, even points on the outer radius and odd ones
    /// on the inner. Point 10 is even and a full turn on from point 0, which closes the star; an
    /// odd number of steps would break that.
    /// </summary>
    static Vector2[] Star(Vector2 c, float outer, float inner) => Enumerable.Range(0, 11).Select(i =>
    {
        var angle = MathF.PI / 2 + i * MathF.PI / 5;
        var r = i % 2 == 0 ? outer : inner;
        return c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }).ToArray();

    /// <summary>
    /// Four corners, then the first again to close the line. The second stage's box, centred on (0,
    /// 105) and 740 by 750, spans x -370 to 370 and y -270 to 480.
    /// </summary>
    static Vector2[] Box(Vector2 c, float w, float h) =>
    [
        c + new Vector2(-w / 2, -h / 2), c + new Vector2(w / 2, -h / 2), c + new Vector2(w / 2, h / 2),
        c + new Vector2(-w / 2, h / 2), c + new Vector2(-w / 2, -h / 2),
    ];

    static ParticleSystem FinishedStars(Transform candyArea)
    {
        var ps = new ParticleLook("machine/particle-star", Color.FromHex("#FFF3A0"), Color.FromHex("#FFB6D5"), 0.3f, 2.2f, 1.3f, 0.6f, 6, Burst: 40, Gravity: 1.2f)
            .Make("psAddCottonFinished", candyArea, DecorationsBuilder.CottonCentre.X, DecorationsBuilder.CottonCentre.Y);
        // Played as a single burst, not a loop; it starts inactive and goes to the controller as
        // psAddCottonFinished.
        ps.looping = false;
        ps.duration = 1.5f;
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>
    /// The offer of a video for a locked item: a card with the padlock, a big film button and a
    /// close button. It is placed showing and hides itself when the scene starts.
    /// </summary>
    static GameObject VideoOffer(MenuManager menu)
    {
        var canvas = SceneKit.Canvas("VideoCanvas", sortingOrder: 30);
        var panel = SceneKit.Stretch("VideoOfferPanel", canvas.transform);
        var offer = panel.AddComponent<VideoOfferScript>();
        offer.mekhud = panel;
        var dim = SceneKit.Backdrop("Dim", panel.transform, null, new Color(0.2f, 0.08f, 0.25f, 0.6f));
        // The dimmer takes taps itself, so they don't reach the game behind while the offer is
        // open.
        dim.raycastTarget = true;
        // The card's art is 800 x 980: the halo for the padlock centres 155 above its middle, the button 270 below.
        var card = SceneKit.Picture("Card", panel.transform, "popups/offer-card", 0, 40, 760);
        // Turns measures on the 800-wide art into the card's 760: the factor is 0.95, so the
        // padlock goes 147.25 above the middle and the button 256.5 below. A new card width has to
        // be changed here too.
        var s = 760f / 800f;
        var padlock = SceneKit.Picture("Lock", card.transform, "ui/lock", 0, 155 * s, 300);
        SceneKit.Breathe(padlock.gameObject, 0.05f, 1.8f);
        var watch = PopUpKit.SoundButton("ButtonWatchVideo", card.transform, "ui/button-video", 0, -270 * s, 300, menu, offer, nameof(VideoOfferScript.mjebandkrdo));
        SceneKit.Breathe(watch.gameObject, 0.06f, 1.2f);
        // The panel travels as the call's argument, so the shared menu manager knows which object
        // to switch off.
        PopUpKit.SoundButton("ButtonClose", card.transform, "ui/button-close", 330, 430, 170, menu, menu, nameof(MenuManager.DisableObject), panel);
        // The card pops up each time the offer opens.
        var pop = new AnimationClip("Open", 0.4f)
            .Add("Card", AnimProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(0.25f, 1.08f), new Keyframe(0.4f, 1))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.25f, 0.6f));
        // The dimmer's last key, 0.6, equals the alpha of its colour above; change both together
        // or the veil's strength will differ once the clip has run.
        panel.AddComponent<Animator>().controller = new AnimatorController().State("Open", pop);
        return panel;
    }
}
