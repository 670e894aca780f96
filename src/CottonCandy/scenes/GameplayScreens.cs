/*
 * Builds three screens of tappable items and returns an animator for each, which GameplayBuilder
 * lists for the controller. A screen is a stretched root with an inner animated object; items go
 * in as numbered children, each with an invisible touch area that calls Gameplay with the item's
 * number from 1. PopIn makes the staggered arrival, and ItemController gives sticks and jars their
 * own idle and chosen motion. Clips find objects by path and the choice code by child slot, so
 * names and sibling order must hold; the Check calls tie them to the constants in ChoiceScreens.
 */
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The three choice screens of the gameplay scene: shapes, sticks and flavour jars.</summary>
public static class GameplayScreens
{
    /// <summary>
    /// Items fill rows of four from the left: item k takes column (k - 1) % 4 and row (k - 1) / 4.
    /// Three rows hold twelve, and a thirteenth would index past the end.
    /// </summary>
    static readonly float[] Columns = [-375, -125, 125, 375];
    static readonly float[] Rows = [400, -10, -420];

    // The stick tiles are tall: their rows sit lower so the top one hangs clear of the garland.
    static readonly float[] StickRows = [350, -25, -400];
    const float StickTileWidth = 220;
    /// <summary>
    /// Keeps the art's 240 by 384 proportions: 220 wide gives 352 high.
    /// </summary>
    const float StickTileHeight = StickTileWidth * 384 / 240;

    /// <summary>Things that pop in one after another.</summary>
    static AnimationClip PopIn(string name, IReadOnlyList<string> paths, float start, float stagger, float length)
    {
        var clip = new AnimationClip(name, length);
        for (var i = 0; i < paths.Count; i++)
        {
            // Each item waits one stagger longer than the last. With twelve items, start 0.1 and
            // stagger 0.06, the last begins at 0.76 and settles at 1.16, so the clip's 1.3 length
            // leaves room; more items or a longer stagger need a longer clip.
            var t = start + i * stagger;
            // The first two keys hold the scale at zero until the item's turn; without the second
            // it would start growing at time 0. It then overshoots to 1.12 and settles at 1.
            clip.Add(paths[i], AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(t, 0, false), new Keyframe(t + 0.25f, 1.12f), new Keyframe(t + 0.4f, 1f));
        }
        return clip;
    }

    static Animator Animated(GameObject o, AnimatorController controller)
    {
        var a = o.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    /// <summary>A choice's touch area; the <paramref name="hint"/> one pulses when the child waits.</summary>
    static Button TouchArea(GameObject o, float width, float height, Gameplay target, string method, int argument, bool hint)
    {
        o.rectTransform!.sizeDelta = new Vector2(width, height);
        var area = o.AddComponent<Image>();
        // Fully clear, yet still an image: it gives the button something to be tapped on, larger
        // than the art if need be, without being seen.
        area.color = Color.clear;
        var button = o.AddComponent<Button>();
        button.targetGraphic = area;
        // The number is stored with the binding, so one handler serves a whole screen and learns
        // from it which item was tapped.
        button.onClick.AddPersistent(target, method, argument);
        ButtonLook.Add(button);
        if (hint) o.AddComponent<App.IdlePulse>();
        return button;
    }

    static Image Shelf(Transform parent, float y) => SceneKit.Picture("Shelf", parent, "gameplay/shelf", 0, y, 1040);

    public static Animator BuildShapes(Transform canvas, Gameplay gameplay, out ParticleSystem sparkle)
    {
        var root = SceneKit.Stretch("ShapeScreen", canvas);
        var screen = SceneKit.Stretch("ShapeScreenAnim", root.transform);
        var shapes = SceneKit.Stretch("Shapes", screen.transform);
        // Made before the buttons, so it takes the child slot ahead of them. The other two screens
        // have their shelves there, which lets the same FirstItem offset serve all three.
        sparkle = Sparkle(shapes.transform);
        var paths = new List<string>();
        float[] xs = [-250, 250, -250, 250];
        float[] ys = [250, 250, -250, -250];
        for (var k = 1; k <= 4; k++)
        {
            var button = SceneKit.Node("ShapeButton" + k, shapes.transform, xs[k - 1], ys[k - 1]);
            // Only the first item gets the waiting pulse, so the hint points at one place.
            TouchArea(button, 440, 440, gameplay, nameof(Gameplay.ButtonChooseShapeClicked), k, hint: k == 1);
            SceneKit.Picture("Tile", button.transform, "gameplay/button-tile", 0, 0, 440);
            var holder = SceneKit.Node("ShapeHolder1", button.transform, 0, 10, 300, 300);
            var icon = SceneKit.Picture("ShapeIcon", holder.transform, GameplayArt.Shape(k - 1).name, 0, 0, 300);
            button.transform.CheckPath(ChoiceScreens.ShapeIconPath, icon.gameObject);
            icon.color = GameplayArt.ShapeTints[k - 1];
            // Periods run from 1.95 to 2.4 seconds, so the four shapes drift out of step instead
            // of swelling together.
            SceneKit.Breathe(holder, 0.04f, 1.8f + k * 0.15f);
            shapes.transform.Check(new ChildSlot(ChoiceScreens.FirstItem + k - 1, button.name));
            // Paths start from the object that holds the animator. These buttons lie one level
            // down, under Shapes, hence the prefix the other screens don't need.
            paths.Add("Shapes/ShapeButton" + k);
        }
        var arrival = PopIn(ChoiceScreens.ShapesArrival, paths, 0.05f, 0.12f, 1f);
        return Animated(screen, new AnimatorController().State(ChoiceScreens.ShapesArrival, arrival));
    }

    static ParticleSystem Sparkle(Transform parent)
    {
        var sparkle = new ParticleLook("machine/particle-sparkle", Color.FromHex("#FFF3A0"), Color.white, 0.3f, 0.6f, 0.9f, 0.7f, 30, Burst: 10)
            .Make("ParticlesSelectShape", parent);
        // Inactive until the controller, which receives it as ParticlesSelectShape, has a use for
        // it.
        sparkle.gameObject.SetActive(false);
        return sparkle;
    }

    /// <summary>A choice screen's arrival: the group fades in as the buttons pop up, then it rests.</summary>
    static AnimatorController ScreenController(List<string> paths)
    {
        // The empty path means the animator's own object, so a screen using this controller needs
        // a CanvasGroup on it, as BuildSticks and BuildFlavors add.
        var arrival = PopIn("Arrival", paths, 0.1f, 0.06f, 1.3f)
            .Add("", AnimProperty.GroupAlpha, new Keyframe(0, 0), new Keyframe(0.3f, 1));
        // Idle has no tracks, so after the arrival this controller animates nothing more.
        return new AnimatorController().State("Arrival", arrival).State("Idle", new AnimationClip("Idle", 1f)).AfterClip("Arrival", "Idle");
    }

    public static Animator BuildSticks(Transform canvas, Gameplay gameplay)
    {
        var root = SceneKit.Stretch("StickScreen", canvas);
        var screen = SceneKit.Stretch("StickScreenAnim", root.transform);
        screen.AddComponent<CanvasGroup>();
        var shelves = SceneKit.Stretch("Shelves", screen.transform);
        // Half a tile is 176 high, so a shelf 175 below the row's centre meets the tile's foot.
        foreach (var y in StickRows) Shelf(shelves.transform, y - 175);
        var paths = new List<string>();
        for (var k = 1; k <= ItemCatalog.CountOf(ItemCatalog.Sticks); k++)
        {
            // For example, k = 6 gives column 1 and row 1, which is x -125 and y -25.
            var button = SceneKit.Node("StickButton" + k, screen.transform, Columns[(k - 1) % 4], StickRows[(k - 1) / 4]);
            TouchArea(button, 240, 370, gameplay, nameof(Gameplay.ButtonChooseStickClicked), k, hint: k == 1);
            var holder = SceneKit.Node(ChoiceScreens.StickHolder.Name, button.transform, 0, 0, 240, 370);
            SoftShadow(holder.transform, -StickTileHeight / 2, 180);
            // The tile's own tall art shows its stick twice as big, on a panel in the stick's colours.
            SceneKit.Picture("Tile", holder.transform, GameplayArt.StickTile(k - 1).name, 0, 0, StickTileWidth);
            var sheen = SceneKit.Picture("Glow", holder.transform, "machine/particle-soft", -40, 110, 90);
            sheen.color = new Color(1f, 1f, 1f, 0.35f);
            Twinkle(holder.transform, 60, 150);
            // The stick itself, as the machine will hold it: its picture passes to the cotton stick, the tile shows it.
            SceneKit.Picture(ChoiceScreens.StickPicture.Name, holder.transform, GameplayArt.Stick(k - 1).name, 0, 0, 88).enabled = false;
            // Each stick gets a padlock here, whatever its state; the builder doesn't look up
            // which items are locked.
            LockBadge(holder.transform, 70, -130);
            // The animator sits on the holder, not the button: the arrival scales the button and
            // the choice scales the holder, so the two never write to the same scale.
            Animated(holder, ItemController(ChoiceScreens.StickChosenTrigger, 1.35f));
            holder.transform.Check(ChoiceScreens.StickPicture);
            holder.transform.Check(ChoiceScreens.StickLock);
            button.transform.Check(ChoiceScreens.StickHolder);
            // Ties the button to its slot and name; an extra child added before the buttons would
            // shift them all.
            screen.transform.Check(new ChildSlot(ChoiceScreens.FirstItem + k - 1, button.name));
            paths.Add("StickButton" + k);
        }
        return Animated(screen, ScreenController(paths));
    }

    public static Animator BuildFlavors(Transform canvas, Gameplay gameplay, out GameObject root)
    {
        // Handed out besides the returned animator because the root has an animator of its own,
        // for hiding.
        root = SceneKit.Stretch("FlavorScreen", canvas);
        var screen = SceneKit.Stretch("FlavorScreenAnim", root.transform);
        screen.AddComponent<CanvasGroup>();
        var shelves = SceneKit.Stretch("Shelves", screen.transform);
        foreach (var y in Rows) Shelf(shelves.transform, y - 165);
        var paths = new List<string>();
        for (var k = 1; k <= ItemCatalog.CountOf(ItemCatalog.Flavors); k++)
        {
            var i = k - 1;
            var button = SceneKit.Node("FlavorButton" + k, screen.transform, Columns[i % 4], Rows[i / 4]);
            TouchArea(button, 240, 360, gameplay, nameof(Gameplay.ButtonChooseFlavorClicked), k, hint: k == 1);
            var jar = SceneKit.Node(ChoiceScreens.Jar.Name, button.transform, 0, 30, 230, 230);
            SoftShadow(jar.transform, -125, 170);
            // Order makes the jar: back glass, cream, label, then front glass, each drawn over the
            // one before, so the cream seems to be inside.
            SceneKit.Picture("JarBack", jar.transform, "flavors/jar-back", 0, 0, 230);
            SceneKit.Picture(ChoiceScreens.JarCream, jar.transform, GameplayArt.FlavorPart("cream", i).name, 0, 0, 230);
            SceneKit.Picture(ChoiceScreens.JarLabel, jar.transform, GameplayArt.FlavorPart("label", i).name, 0, 0, 230);
            SceneKit.Picture("JarFront", jar.transform, "flavors/jar-front", 0, 0, 230);
            SceneKit.Picture(ChoiceScreens.JarText, jar.transform, GameplayArt.FlavorPart("text", i).name, 0, -150, 240);
            // MagicFlavor counts from 1 while i counts from 0, hence the i + 1.
            JarParticles(jar.transform, GameplayArt.FlavorColor(i), i + 1 == Data.GameData.MagicFlavor);
            Twinkle(jar.transform, 70, 80);
            LockBadge(jar.transform, 75, -70);
            Animated(jar, ItemController(ChoiceScreens.FlavorChosenTrigger, 1.8f, particles: true));
            jar.transform.Check(ChoiceScreens.JarLock);
            button.transform.Check(ChoiceScreens.Jar);
            screen.transform.Check(new ChildSlot(ChoiceScreens.FirstItem + k - 1, button.name));
            paths.Add("FlavorButton" + k);
        }
        // Fades the inner screen out while it slides 300 down. The clip runs on the root, so it
        // names the child by path and stays apart from the arrival's animator on that child.
        var hide = new AnimationClip("Hide", 0.6f)
            .Add("FlavorScreenAnim", AnimProperty.GroupAlpha, new Keyframe(0, 1), new Keyframe(0.6f, 0))
            .Add("FlavorScreenAnim", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.6f, -300));
        Animated(root, new AnimatorController().State("Shown", new AnimationClip("Shown", 1f)).State("Hide", hide).OnTrigger(ChoiceScreens.HideTrigger, "Hide"));
        return Animated(screen, ScreenController(paths));
    }

    /// <summary>An item's own animator: a gentle sway, and a joyful grow when it is chosen.</summary>
    static AnimatorController ItemController(string trigger, float chosenScale, bool particles = false)
    {
        // Every item sways with one beat, so the shelf moves together and a still of it stands straight.
        const float sway = 2f;
        // The tilt peaks at 1.5 degrees after 0.5 seconds and at -1.5 after 1.5, and ends where it
        // began so the loop has no jump. The twinkle is kept off until the item is chosen.
        var idle = new AnimationClip("Idle", sway, loop: true)
            .Add("", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(sway / 4, 1.5f), new Keyframe(sway * 3 / 4, -1.5f), new Keyframe(sway, 0))
            .Add("Twinkle", AnimProperty.Active, new Keyframe(0, 0, false));
        // A quick wiggle, then growth a tenth past the target before settling: a stick with 1.35
        // reaches 1.485 at 0.3 seconds and rests at 1.35 from 0.6 on.
        var chosen = new AnimationClip("Selected", 2f)
            .Add("", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.15f, -8), new Keyframe(0.3f, 8), new Keyframe(0.45f, 0))
            .Add("", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.3f, chosenScale * 1.1f), new Keyframe(0.6f, chosenScale), new Keyframe(2f, chosenScale))
            .Add("Twinkle", AnimProperty.Active, new Keyframe(0, 1, false));
        // Only jars have a particle child, so the sticks' clips must not carry a track for it.
        if (particles)
        {
            idle.Add(ChoiceScreens.JarParticles, AnimProperty.Active, new Keyframe(0, 0, false));
            chosen.Add(ChoiceScreens.JarParticles, AnimProperty.Active, new Keyframe(0, 1, false));
        }
        // The trigger leads from the sway to Selected, and no transition back is defined here.
        return new AnimatorController().State("Idle", idle.Calmed()).State("Selected", chosen.Calmed()).OnTrigger(trigger, "Selected");
    }

    static void SoftShadow(Transform parent, float y, float width)
    {
        var shadow = SceneKit.Picture("Shadow", parent, "machine/particle-soft", 0, y, width);
        // Flattened to a quarter of its width, so the round soft dot becomes an oval on the shelf:
        // 180 wide gives 45 high.
        shadow.rectTransform.sizeDelta = new Vector2(width, width * 0.25f);
        shadow.color = new Color(0.45f, 0.2f, 0.4f, 0.25f);
    }

    static void Twinkle(Transform parent, float x, float y)
    {
        var twinkle = SceneKit.Picture("Twinkle", parent, "machine/particle-sparkle", x, y, 70);
        SceneKit.Breathe(twinkle.gameObject, 0.3f, 0.8f);
    }

    static void LockBadge(Transform parent, float x, float y) => SceneKit.Picture("Lock", parent, "ui/lock", x, y, 110);

    static void JarParticles(Transform jar, Color color, bool magic)
    {
        // Only the magic flavour gets a second colour; the rest pass null and keep to their own.
        var ps = new ParticleLook("machine/particle-soft", color, magic ? Color.FromHex("#A8DCFF") : null, 0.28f, 0.9f, 1.1f, 0.25f, 24, Gravity: 0.4f, Spread: 120)
            .Make(ChoiceScreens.JarParticles, jar, 0, 40);
        // Parented to the first system, so switching that one on or off takes the stars with it,
        // and the item's clips need just one track.
        new ParticleLook("machine/particle-star", Color.white, Color.FromHex("#FFF3A0"), 0.18f, 0.7f, 1.2f, 0.35f, 10).Make("Stars", ps.transform);
        ps.gameObject.SetActive(false);
    }
}
