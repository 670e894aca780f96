/*
 * Builds what the player decorates with and wires it together. Build lays the bag, bow and
 * twinkles over the cotton, adds the toys' holder, the template and the transform tool to the
 * candy area, then makes the menu with its tabs, strip and pooled item buttons. It ends by handing
 * these objects and the sprite lists to DecorationsMenuScript and linking menu and tool to each
 * other. The menu's Animator plays the clips from Controller, two of which call CreateDecorations
 * at a chosen moment. The public bag, bow and centre measures also place the candy in
 * EatingBuilder, so changing them moves both scenes together.
 */
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The decorating stages of the gameplay scene: the candy's holders with the bag and bow, the
/// decoration template, the transform tool, and the menu with its two footers of group tabs and
/// the sideways strip of items at the top.
/// </summary>
public static class DecorationsBuilder
{
    /// <summary>Where the finished cotton's middle sits (canvas units): the stick parks at world y −2.2, the cotton 200 above it.</summary>
    public static readonly Vector2 CottonCentre = new(0, -2.2f * Canvas.UnitsPerWorldUnit + 200);
    /// <summary>
    /// Where the toys' holder stands in the candy area; toys placed inside it are measured from
    /// this point.
    /// </summary>
    public static readonly Vector2 ToysOrigin = new(0, 160);
    /// <summary>
    /// The footer's height at rest. Its entrance overshoots this by 25 and a change of tabs dips 40
    /// below it.
    /// </summary>
    public const float FooterY = -720f;
    /// <summary>
    /// Far enough down to hide the footer: its 260-high node then ends at -1120, under the -960
    /// bottom edge of a 1920-high layout.
    /// </summary>
    public const float FooterHidden = -1250f;
    public const float TopY = 560f;
    /// <summary>
    /// How far above TopY the strip starts its drop: it comes in from 690 and settles at 560.
    /// </summary>
    public const float TopRise = 130f;
    /// <summary>
    /// The tool's box is 170 wide and a placed decoration's node 150, which leaves a margin of 10
    /// on each side.
    /// </summary>
    public const float BoxSize = 170f;
    public const float HandleSize = 120f;
    /// <summary>The handles' pictures: about a third of the tool's box, big enough to read, small enough to leave the sticker in view.</summary>
    public const float HandleArtSize = 64f;
    /// <summary>The item buttons, made once and moved between the pool and the strip: as many as the largest group shows.</summary>
    public static int PoolSize => ItemCatalog.LargestDecorationGroup;
    /// <summary>
    /// Scales the art's own measures, given below, to canvas units, so width and offsets change
    /// together and the cotton stays in its place in the bag.
    /// </summary>
    const float BagScale = 0.95f;

    /// <summary>The bag's art is 460 x 600 with the cotton's place 70 above its middle and the neck 195 below.</summary>
    public const float BagWidth = 460 * BagScale;
    /// <summary>
    /// The cotton's place is above the middle of the art, so the bag hangs lower by the same
    /// amount: -66.5 from the cotton's middle.
    /// </summary>
    public const float BagOffset = -70 * BagScale;
    /// <summary>
    /// Ties the bow at the bag's neck: -66.5 - 185.25 - 5 = -256.75 from the cotton's middle.
    /// </summary>
    public const float BowOffset = BagOffset - 195 * BagScale - 5;
    public const float BowWidth = 150;

    /// <summary>
    /// What Build hands back: the menu and the tool, already linked to each other.
    /// </summary>
    public sealed class Parts
    {
        public required DecorationsMenuScript Menu;
        public required DecorationTransform Tool;
    }

    /// <summary>The holders inside the candy area, in drawing order, with the bag and bow among the last four of the cotton's holder.</summary>
    public static Parts Build(Transform canvas, Transform candyArea, Transform decorationsHolder, Image background, GameObject videoOffer)
    {
        // The bag and bow over the cotton, and two twinkles on top: the holder's last four children.
        var bag = SceneKit.Picture("CottonBag", decorationsHolder, "decorations/bags/bag-01-pink-dots", 0, BagOffset, BagWidth);
        var bow = SceneKit.Picture("Bow", decorationsHolder, "decorations/bows/bow-01-red", 0, BowOffset, BowWidth);
        var twinkles = new List<GameObject>();
        // The offsets also vary the pulse: the last Breathe argument comes to 0.98 for the left
        // twinkle and 1.235 for the right, so the two do not beat together.
        foreach (var (name, x, y) in new[] { ("TwinkleLeft", -120f, 110f), ("TwinkleRight", 135f, 40f) })
        {
            var twinkle = SceneKit.Picture(name, decorationsHolder, "machine/particle-sparkle", x, y, 70);
            SceneKit.Breathe(twinkle.gameObject, 0.35f, 1.1f + x / 1000f);
            // Twinkles start switched off; the menu receives them in its twinkles array.
            twinkle.gameObject.SetActive(false);
            twinkles.Add(twinkle.gameObject);
        }
        // Checks that bag, bow and twinkles really are the holder's last children. Anything added
        // to the holder between them and this line would upset that order.
        decorationsHolder.CheckLast(Decoration.OverCotton);
        // New toys stand on the candy or on one another; with nothing to stand on they land here, above the candy.
        var toys = SceneKit.Node(Decoration.ToysHolderName, candyArea, ToysOrigin.X, ToysOrigin.Y, 1080, 1920);
        var template = Template(candyArea);
        // Made after the toys' holder, so the tool is drawn over the toys.
        var tool = Tool(candyArea);

        var root = SceneKit.Stretch("DecorationsMenu", canvas);
        // The menu component has to exist before the tabs and strip, because their buttons are
        // bound to it as they are made.
        var menu = root.AddComponent<DecorationsMenuScript>();
        var footer = SceneKit.Node("UIFooterHolder1", root.transform, 0, FooterHidden, 1080, 260);
        SceneKit.Picture("Footer", footer.transform, "decorating/footer", 0, -10, 1080);
        // Three tabs in the first row stand at -300, 0 and 300; the four of the second, set closer
        // and smaller, stand at -390, -130, 130 and 390.
        GroupTabs(footer.transform, menu, "Decorations1", [ItemCatalog.Pearls, ItemCatalog.FruitsCakes, ItemCatalog.HeartsFlowers], 300, 215);
        GroupTabs(footer.transform, menu, "Decorations2", [ItemCatalog.CottonBags, ItemCatalog.Bows, ItemCatalog.Toys, ItemCatalog.Backgrounds], 260, 200);
        var (top, scroll, content) = Strip(root.transform, menu);
        // The unused item buttons rest under this holder, which is switched off once they are
        // made, so they stay out of sight.
        var pool = SceneKit.Node("HiddenButtonsHolder", root.transform);
        for (var i = 0; i < PoolSize; i++) ItemButton(pool.transform);
        pool.SetActive(false);
        // Sits on the same node as the menu script: the clip paths start from here, and the clips'
        // events name methods of that script.
        root.AddComponent<Animator>().controller = Controller(menu);
        // The Hidden clip has keys for the footer only, so the strip's unseen, untouchable start
        // must be set here.
        top.alpha = 0;
        top.blocksRaycasts = false;

        menu.buttonOnSprite = Sprite.Get("decorating/group-button-on");
        menu.buttonOffSprite = Sprite.Get("decorating/group-button-off");
        menu.slotSprite = Sprite.Get("decorating/item-slot");
        menu.deepSlotSprite = Sprite.Get("decorating/item-slot-deep");
        menu.VideoOfferPanel = videoOffer;
        // Each list holds no more pictures than its catalogue row counts, so a position in the
        // list matches an item of that row.
        menu.Pearls = DecorationArt.Group(ItemCatalog.Pearls);
        menu.FruitsCakes = DecorationArt.Group(ItemCatalog.FruitsCakes);
        menu.HeartsFlowers = DecorationArt.Group(ItemCatalog.HeartsFlowers);
        menu.CottonBagSpites = DecorationArt.Group(ItemCatalog.CottonBags);
        menu.BowSpites = DecorationArt.Group(ItemCatalog.Bows);
        menu.ToysSpites = DecorationArt.Group(ItemCatalog.Toys);
        menu.BackgroundSpites = DecorationArt.Group(ItemCatalog.Backgrounds);
        menu.Background = background;
        menu.CottonBag = bag;
        menu.Bow = bow;
        menu.ToysHolder = toys.transform;
        // Looks the cotton up by path, so the stick and cotton must already be in the candy area.
        // If the path or its Image is missing, the menu simply gets null.
        menu.Cotton = candyArea.Find("StickHolder/CottonStick/CottonShape")?.gameObject.GetComponent<Image>();
        menu.DecorationsButtonsHolder = content;
        menu.HiddenButtonsHolder = pool.transform;
        menu.scrollRect = scroll;
        menu.decorationTransform = tool;
        menu.prefabDecotation = template;
        menu.StickDecorationsHolder = decorationsHolder;
        menu.twinkles = [.. twinkles];
        // The link back to the menu, which can be set only now that both sides exist.
        tool.decorationsMenu = menu;
        return new Parts { Menu = menu, Tool = tool };
    }

    /// <summary>A placed decoration at rest: a picture, a kinematic trigger circle on the "Decoration" layer.</summary>
    static GameObject Template(Transform candyArea)
    {
        // Only this parent is switched off, at the end; the template's own active flag is left
        // alone.
        var templates = SceneKit.Node("Templates", candyArea);
        var o = SceneKit.Node("_prefabDecoration", templates.transform, 0, 0, BoxSize - 20, BoxSize - 20);
        o.layer = LayerMask.NameToLayer("Decoration");
        var image = o.AddComponent<Image>();
        // Pictures of different shapes keep their proportions inside the same square.
        image.preserveAspect = true;
        image.raycastTarget = false;
        // A circle 100 across in a 150 square, so the corners around the picture do not count as
        // part of the decoration.
        var circle = o.AddComponent<CircleCollider2D>();
        circle.radius = 50;
        circle.isTrigger = true;
        var body = o.AddComponent<Rigidbody2D>();
        // Kinematic, weightless and kept from turning, the body does not drift or fall by itself.
        body.isKinematic = true;
        body.gravityScale = 0;
        body.freezeRotation = true;
        o.AddComponent<Decoration>();
        // Held with Enter, a placed decoration moves with the arrows.
        o.AddComponent<FocusTarget>();
        templates.SetActive(false);
        return o;
    }

    /// <summary>
    /// Builds the frame around a chosen decoration. The handles are children of the box, so they
    /// follow it, and they sit on opposite corners: delete at (-85, 85), turn and scale at (85,
    /// -85). Their middles are about 240 apart, so the two circles of radius 60 do not meet.
    /// </summary>
    static DecorationTransform Tool(Transform candyArea)
    {
        var o = SceneKit.Node("DecorationTransform", candyArea, 0, 0, BoxSize, BoxSize);
        o.AddComponent<CanvasGroup>();
        var box = SceneKit.Picture("BoxImage", o.transform, "decorating/tool-box", 0, 0, BoxSize);
        var scale = Handle(box.transform, "ButtonScale", "decorating/tool-rotate", BoxSize / 2, -BoxSize / 2);
        var delete = Handle(box.transform, "ButtonDelete", "decorating/tool-delete", -BoxSize / 2, BoxSize / 2);
        var tool = o.AddComponent<DecorationTransform>();
        tool.BoxImage = box;
        tool.ButtonScale = scale.transform;
        tool.ButtonDelete = delete.transform;
        // Turning needs the whole gesture, so this handle listens for the press and the drag,
        // while delete is an ordinary button that answers a click.
        var trigger = scale.AddComponent<EventTrigger>();
        trigger.Bind(EventTriggerType.PointerDown, tool, nameof(DecorationTransform.ButtonScale_PointerDown));
        trigger.Bind(EventTriggerType.Drag, tool, nameof(DecorationTransform.ButtonScale_PointerDrag));
        // Held with Enter, the arrows turn and scale as a finger on the handle does.
        scale.AddComponent<FocusTarget>();
        var button = delete.AddComponent<Button>();
        button.onClick.AddPersistent(tool, nameof(DecorationTransform.ButtonDeleteClicked));
        ButtonLook.Add(button);
        return tool;
    }

    /// <summary>
    /// A handle: a clear 120-wide touch area, as every control a child's finger has to find, round a
    /// smaller picture, so the handles frame a small sticker without hiding it.
    /// </summary>
    static GameObject Handle(Transform box, string name, string sprite, float x, float y)
    {
        var area = SceneKit.Node(name, box, x, y, HandleSize, HandleSize);
        var touch = area.AddComponent<Image>();
        // Clear but still a raycast target: the unseen image is what takes the touch, and the icon
        // inside it is told not to.
        touch.color = Color.clear;
        touch.raycastTarget = true;
        area.layer = LayerMask.NameToLayer("DecorationTransform");
        var circle = area.AddComponent<CircleCollider2D>();
        circle.radius = HandleSize / 2;
        circle.isTrigger = true;
        SceneKit.Picture("Icon", area.transform, sprite, 0, 0, HandleArtSize).raycastTarget = false;
        return area;
    }

    /// <summary>
    /// Lays out one row of tabs, centred on the footer. The handler is shared; each tab passes its
    /// own group number to it.
    /// </summary>
    static void GroupTabs(Transform footer, DecorationsMenuScript menu, string name, int[] groups, float gap, float size)
    {
        var row = SceneKit.Node(name, footer, 0, 10, 1080, 240);
        for (var i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            // Centres the row whatever its length: with four tabs and a gap of 260, i - 1.5 gives
            // -390, -130, 130 and 390.
            var x = (i - (groups.Length - 1) / 2f) * gap;
            var tab = SceneKit.PushButton("ButtonDecoration" + g, row.transform, "decorating/group-button-off", x, 0, size, menu, nameof(DecorationsMenuScript.ButtonDecorationsGroupClicked), g);
            SceneKit.Picture("Icon", tab.transform, DecorationArt.GroupIcon(g), 0, 0, size);
            // The menu finds its tabs by path, so this checks at once that the path for group g
            // leads to the tab just made.
            menu.transform.CheckPath(DecorationsMenuScript.GroupButtonPath(g), tab.gameObject);
        }
    }

    /// <summary>
    /// Builds the strip of items and returns its fading group, its scroller and the content that
    /// the buttons are moved into.
    /// </summary>
    static (CanvasGroup top, ScrollRect scroll, RectTransform content) Strip(Transform root, DecorationsMenuScript menu)
    {
        var top = SceneKit.Node("UITopHolder", root, 0, TopY, 1080, 240);
        var group = top.AddComponent<CanvasGroup>();
        SceneKit.Picture("Strip", top.transform, "decorating/strip", 0, 0, 1080);
        var view = SceneKit.Node("ScrollView", top.transform, 0, 0, 780, 220);
        // An invisible surface across the whole view, so a drag that starts between two buttons
        // still has something to land on.
        var catcher = view.AddComponent<Image>();
        catcher.color = Color.clear;
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = SceneKit.Node("DecorationsButtonsHolder", view.transform, 0, 0, 0, 180).rectTransform!;
        // With the pivot at the left edge, content that grows wider extends to the right and its
        // first item stays put.
        content.pivot = new Vector2(0, 0.5f);
        content.gameObject.AddComponent<HorizontalLayoutGroup>().cellWidth = DecorationsMenuScript.ItemWidth;
        scroll.content = content;
        // The view reaches 390 to either side and an arrow 130 wide at 470 covers 405 to 535, so
        // the arrows clear the items and stay within the 1080 width.
        foreach (var (name, sprite, x, direction) in new[] { ("ButtonLeft", "decorating/arrow-left", -470f, DecorationsMenuScript.MoveLeft), ("ButtonRight", "decorating/arrow-right", 470f, DecorationsMenuScript.MoveRight) })
        {
            var arrow = SceneKit.Picture(name, top.transform, sprite, x, 0, 130);
            arrow.raycastTarget = true;
            var press = arrow.gameObject.AddComponent<Button>();
            press.targetGraphic = arrow;
            ButtonLook.Add(press);
            // Press and release are bound separately, with the direction passed on the press, so
            // the menu can tell how long an arrow is held.
            var trigger = arrow.gameObject.AddComponent<EventTrigger>();
            trigger.Bind(EventTriggerType.PointerDown, menu, nameof(DecorationsMenuScript.ButtonPointerDown), direction);
            trigger.Bind(EventTriggerType.PointerUp, menu, nameof(DecorationsMenuScript.ButtonPointerUp));
        }
        return (group, scroll, content);
    }

    /// <summary>An item button: a slot that takes the tap, the item's picture and its lock mark.</summary>
    static void ItemButton(Transform pool)
    {
        var slot = SceneKit.Picture("ItemButton", pool, "decorating/item-slot", 0, 0, 140);
        slot.raycastTarget = true;
        var button = slot.gameObject.AddComponent<Button>();
        button.targetGraphic = slot;
        ButtonLook.Add(button);
        SceneKit.Picture(DecorationsMenuScript.ItemPicture.Name, slot.transform, "decorations/pearls/pearl-01-pink-glossy", 0, 0, 112).preserveAspect = true;
        // The lock sits at the lower right and reaches 75 from the middle, 5 past the edge of the
        // 140-wide slot.
        SceneKit.Picture(DecorationsMenuScript.ItemLock.Name, slot.transform, "ui/lock", 42, -42, 66);
        // The menu refers to the picture and lock through these same definitions, so a mismatch
        // shows up here while building.
        slot.transform.Check(DecorationsMenuScript.ItemPicture);
        slot.transform.Check(DecorationsMenuScript.ItemLock);
    }

    /// <summary>
    /// Makes the menu's states. They have no transitions between them, so each one after Hidden has
    /// to be started by name, using the names in DecorationsMenuScript.
    /// </summary>
    static AnimatorController Controller(DecorationsMenuScript menu)
    {
        const string Footer = "UIFooterHolder1";
        const string Top = "UITopHolder";
        // Shows one row of tabs and switches the other off at time 0, then pops the shown row from
        // 0.6 to 1.08 and back to 1. The pop ends at + 0.15, which matches the clip lengths: 0.55
        // gives 0.7 and 0.3 gives 0.45.
        static AnimationClip Tabs(AnimationClip clip, int shown, float at) => clip
            .Add(Footer + "/Decorations1", AnimProperty.Active, new Keyframe(0, shown == 1 ? 1 : 0, false))
            .Add(Footer + "/Decorations2", AnimProperty.Active, new Keyframe(0, shown == 2 ? 1 : 0, false))
            .Add(Footer + "/Decorations" + shown, AnimProperty.Scale, new Keyframe(0, 0.6f), new Keyframe(at, 1.08f), new Keyframe(at + 0.15f, 1));
        // Added to each footer clip, so choosing among the tabs starts with the strip gone and
        // deaf to touches.
        static AnimationClip HideTop(AnimationClip clip) => clip
            .Add(Top, AnimProperty.GroupAlpha, new Keyframe(0, 0))
            .Add(Top, AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 0, false));

        var hidden = new AnimationClip("Hidden", 0.1f)
            .Add(Footer, AnimProperty.PositionY, new Keyframe(0, FooterHidden));
        var first = Tabs(HideTop(new AnimationClip(DecorationsMenuScript.FooterState, 0.7f)), 1, 0.55f)
            .Add(Footer, AnimProperty.PositionY, new Keyframe(0, FooterHidden), new Keyframe(0.45f, FooterY + 25), new Keyframe(0.6f, FooterY));
        // For a footer that is already up: it dips and returns instead of rising from below, while
        // the rows change over at once.
        AnimationClip Switch(int n) => Tabs(HideTop(new AnimationClip(DecorationsMenuScript.FooterState + n, 0.45f)), n, 0.3f)
            .Add(Footer, AnimProperty.PositionY, new Keyframe(0, FooterY), new Keyframe(0.15f, FooterY - 40), new Keyframe(0.35f, FooterY));
        // The items are created at time 0, while the strip is still clear, so it is already filled
        // when it fades in and drops.
        var showTop = new AnimationClip(DecorationsMenuScript.StripState, 0.4f)
            .On(0, nameof(DecorationsMenuScript.CreateDecorations))
            .Add(Top, AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 1, false))
            .Add(Top, AnimProperty.GroupAlpha, new Keyframe(0, 0), new Keyframe(0.25f, 1))
            .Add(Top, AnimProperty.PositionY, new Keyframe(0, TopY + TopRise), new Keyframe(0.3f, TopY - 12), new Keyframe(0.4f, TopY));
        // For a strip already on view: it fades out and lifts by 0.2 s, and only then are the
        // items replaced, so the change happens while nothing shows. It is back in full by 0.45 s
        // and at rest by 0.6 s.
        var again = new AnimationClip(DecorationsMenuScript.RefillStripState, 0.6f)
            .On(0.2f, nameof(DecorationsMenuScript.CreateDecorations))
            .Add(Top, AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 1, false))
            .Add(Top, AnimProperty.GroupAlpha, new Keyframe(0, 1), new Keyframe(0.2f, 0), new Keyframe(0.45f, 1))
            .Add(Top, AnimProperty.PositionY, new Keyframe(0, TopY), new Keyframe(0.2f, TopY + TopRise), new Keyframe(0.5f, TopY - 12), new Keyframe(0.6f, TopY));
        return new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State(DecorationsMenuScript.FooterState, first)
            .State(DecorationsMenuScript.FooterState + 1, Switch(1))
            .State(DecorationsMenuScript.FooterState + 2, Switch(2))
            .State(DecorationsMenuScript.StripState, showTop)
            .State(DecorationsMenuScript.RefillStripState, again);
    }
}
