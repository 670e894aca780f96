/*
 * Builds four home-screen panels under the pop-ups layer and wires their buttons, by method name,
 * to the components that act on them. Each method takes a hidden shell from PopUpKit.Panel, fills
 * its animated holder and returns the panel. The rating prompt and the gate carry their own
 * component and are left switched on in the shell's Hidden state, waiting for the open trigger.
 * The small rate panel and the privacy notice are left switched off and spring open when
 * activated; they report to script components that the caller passes in.
 */
using CottonCandy.App;
using CottonCandy.Offers;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The home screen's pop-ups for grown-ups: the rating prompt, the small rate panel, the privacy
/// notice and the grown-ups' check that stands before every web page.
/// </summary>
public static class HomePopUps
{
    static readonly Color ink = Color.FromHex("#5B2A5E");

    static Text Words(string name, Transform parent, string text, float x, float y, float width, float height, float size) =>
        SceneKit.Words(name, parent, text, x, y, width, height, size, ink);

    /// <summary>
    /// The label is made empty and gets its text through the language key, so a caller passes a key
    /// here and never finished words. Text that has no fixed key, such as the gate's task, goes
    /// through Words instead.
    /// </summary>
    static Text Said(string name, Transform parent, string key, float x, float y, float width, float height, float size) =>
        SceneKit.Localized(Words(name, parent, "", x, y, width, height, size), key);

    /// <summary>"PopUps/PopUpRate": a heart, a question and five stars at their paths, and a close that refuses.</summary>
    public static GameObject RatePrompt(Transform popUps, MenuManager menu)
    {
        var panel = PopUpKit.Panel(Rate.PopUpName, popUps, out var holder);
        var rate = panel.AddComponent<Rate>();
        var body = SceneKit.Picture("Body", holder, "popups/popup-panel", 0, 40, 900);
        SceneKit.Picture("Heart", body.transform, "popups/rate-heart", 0, 285, 210);
        var content = SceneKit.Node("ContentHolder", body.transform, 0, -15, 800, 420);
        Said("Question", content.transform, Lang.Words.RateQuestion, 0, 110, 780, 90, 54);
        var stars = SceneKit.Node("StarsHolder", content.transform, 0, -60, 800, 170);
        for (var n = 1; n <= Rate.StarCount; n++)
        {
            // Slots stand 152 apart around the third star: n = 1 gives x = -304, n = 3 gives 0 and
            // n = 5 gives 304. The same n, counted from 1, is the argument RateClicked receives.
            var slot = PopUpKit.SoundButton("StarBG" + n, stars.transform, "popups/star-slot", (n - 3) * 152f, 0, 150, menu, rate, nameof(Rate.RateClicked), n);
            var lit = SceneKit.Picture("Star" + n, slot.transform, "popups/star-lit", 0, 0, 150);
            // Only the image is switched off; its node stays active under the slot, so lighting a
            // star means enabling the image.
            lit.enabled = false;
            lit.raycastTarget = true;
            lit.gameObject.AddComponent<GraphicIgnoreRaycast>();
            // Ties the node names above to the path Rate uses, so renaming a holder or a star here
            // means changing Rate.StarPath too.
            panel.transform.CheckPath(Rate.StarPath(n), lit.gameObject);
        }
        PopUpKit.SoundButton("ButtonNoThanks", body.transform, "ui/button-close", 372, 330, 150, menu, rate, nameof(Rate.NoThanks));
        // PopUpKit.Panel returns the panel switched off. Switched on, it rests in its Hidden
        // state, with the holder at scale 0 and the dim at alpha 0, until the open trigger
        // arrives.
        panel.SetActive(true);
        return panel;
    }

    /// <summary>The small rate panel behind the home screen's star button.</summary>
    public static GameObject RateUs(Transform popUps, MenuManager menu, ratescript script)
    {
        // With opensWhenShown the animator's default state is Open, so activating the panel is
        // enough to play the opening.
        var panel = PopUpKit.Panel("RateUs", popUps, out var holder, opensWhenShown: true);
        script.rateus = panel;
        var body = SceneKit.Picture("Body", holder, "popups/popup-panel", 0, 40, 900);
        SceneKit.Picture("Heart", body.transform, "popups/rate-heart", 0, 285, 210);
        Said("Question", body.transform, Lang.Words.RateUsQuestion, 0, 90, 760, 150, 50);
        // These stars are plain pictures without a click binding; the choice is made with the two
        // buttons below.
        for (var n = 1; n <= Rate.StarCount; n++) SceneKit.Picture("Star" + n, body.transform, "popups/star-lit", (n - 3) * 120f, -70, 110);
        PopUpKit.SoundButton("ButtonRateNow", body.transform, "popups/button-ok", 0, -255, 190, menu, script, nameof(ratescript.ratenow));
        PopUpKit.SoundButton("ButtonClose", body.transform, "ui/button-close", 372, 330, 150, menu, script, nameof(ratescript.offrate));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// One entry makes one row of the notice, in this order. The list is 640 high: four rows of 140
    /// with three gaps of 14 take 602, while a fifth row would need 756.
    /// </summary>
    static readonly (string icon, string key)[] points =
    [
        ("popups/privacy-home", Lang.Words.PrivacyLocal),
        ("popups/privacy-no-account", Lang.Words.PrivacyNoAccount),
        ("popups/privacy-pretend-ads", Lang.Words.PrivacyPretendAds),
        ("popups/privacy-grown-up", Lang.Words.PrivacyGrownUp),
    ];

    /// <summary>The privacy notice: four points with pictures, an OK and a button for the full page.</summary>
    public static GameObject PrivacyNotice(Transform popUps, MenuManager menu, PrivacyPolicyScript script)
    {
        var panel = PopUpKit.Panel(PrivacyPolicyScript.PopUpName, popUps, out var holder, opensWhenShown: true);
        // Both the script and the menu manager hold this same panel, so replacing it means setting
        // both.
        script.PP_Panel = panel;
        menu.PPpanel = panel;
        var body = SceneKit.Picture("Body", holder, "popups/panel-tall", 0, 0, 900);
        SceneKit.Picture("Shield", body.transform, "popups/privacy-shield", 0, 515, 200);
        Said("Title", body.transform, Lang.Words.PrivacyTitle, 0, 345, 760, 90, 58);
        var list = SceneKit.Node("Points", body.transform, 0, -40, 760, 640);
        script.points = list.AddComponent<DynamicContentSize>();
        script.points.itemSpacing = 14;
        for (var k = 0; k < points.Length; k++)
        {
            // Every row is made at 0, 0; spacing them out is left to the DynamicContentSize on the
            // list.
            var row = SceneKit.Node("Point" + (k + 1), list.transform, 0, 0, 760, 140);
            SceneKit.Picture("Icon", row.transform, points[k].icon, -305, 0, 130);
            Said("Text", row.transform, points[k].key, 75, 0, 590, 140, 38);
        }
        PopUpKit.SoundButton("ButtonWeb", body.transform, "popups/button-web", -150, -470, 180, menu, script, nameof(PrivacyPolicyScript.PP_PanelOFFANDVISITSite));
        PopUpKit.SoundButton("ButtonOK", body.transform, "popups/button-ok", 150, -470, 180, menu, script, nameof(PrivacyPolicyScript.PP_PanelOFF));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The grown-ups' check: the task in words, nine number tiles, a cancel, and a blocker that
    /// rests the tiles after a wrong tap.
    /// </summary>
    public static GameObject Gate(Transform popUps, MenuManager menu)
    {
        var panel = PopUpKit.Panel(ParentalGate.PanelName, popUps, out var holder);
        var gate = panel.AddComponent<ParentalGate>();
        gate.tileSprite = Sprite.Get("popups/gate-tile");
        gate.doneSprite = Sprite.Get("popups/gate-tile-done");
        gate.wrongSprite = Sprite.Get("popups/gate-tile-wrong");
        var body = SceneKit.Picture("Body", holder, "popups/panel-tall", 0, 0, 900);
        SceneKit.Picture("Lock", body.transform, "popups/gate-panel-icon", 0, 515, 200);
        gate.instruction = Words("Task", body.transform, "", 0, 335, 780, 150, 56);
        gate.instruction.balanceLines = true;
        var tiles = SceneKit.Node("Tiles", body.transform, 0, -145, 720, 720);
        // The two arrays run in parallel: index i means the same tile in both, and is also the
        // number passed to TileClicked.
        gate.tiles = new Image[ParentalGate.TileCount];
        gate.tileLabels = new Text[ParentalGate.TileCount];
        for (var i = 0; i < ParentalGate.TileCount; i++)
        {
            // Whole-number division turns i into a 3 x 3 grid, left to right and top to bottom: i
            // = 0 lands at (-236, 236), i = 4 at (0, 0) and i = 8 at (236, -236). Node names count
            // from 1, but the argument counts from 0.
            var tile = SceneKit.PushButton("Tile" + (i + 1), tiles.transform, "popups/gate-tile", (i % 3 - 1) * 236f, (1 - i / 3) * 236f, 215, gate, nameof(ParentalGate.TileClicked), i);
            // The cast needs PushButton to use an Image as its target graphic; another kind of
            // graphic would throw here.
            gate.tiles[i] = (Image)tile.targetGraphic!;
            // The tile's top face sits a little above its middle.
            var digit = SceneKit.Label("Digit", tile.transform, "", 0, 10, 150, 150, 110, Color.FromHex("#FFF8EE"));
            digit.outline = Color.FromHex("#2C6FB8");
            digit.outlineWidth = 6;
            gate.tileLabels[i] = digit;
        }
        // In the card's corner, as on every other card: below the tiles it touched them.
        PopUpKit.SoundButton("ButtonCancel", body.transform, "ui/button-close", 360, 565, 150, menu, gate, nameof(ParentalGate.Cancel));
        // Added after the holder, so this clear full-screen sheet lies over the whole card, the
        // cancel button included.
        var blockAll = SceneKit.Backdrop(BlockClicks.BlockerName, panel.transform, null, Color.clear);
        blockAll.raycastTarget = true;
        var group = blockAll.gameObject.AddComponent<CanvasGroup>();
        // Taps pass through at first. The sheet is a raycast target throughout, so this flag alone
        // decides whether it catches them.
        group.blocksRaycasts = false;
        var blocker = panel.AddComponent<BlockClicks>();
        blocker.BlockAll = group;
        gate.blocker = blocker;
        panel.SetActive(true);
        return panel;
    }
}
