using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// Pop-up panels as every scene makes them: a dimmed full-screen panel whose "AnimationHolder"
/// springs open on "tOpen" and shrinks away on "tClose", ending with <see cref="Menu.MenuClosed"/>.
/// </summary>
public static class PopUpKit
{
    public const float OpenTime = 0.35f;
    public const float CloseTime = 0.35f;
    public const int PopUpsSortingOrder = 40;
    static readonly Color dim = new(0.25f, 0.08f, 0.28f, 0.62f);

    /// <summary>The "PopUps" layer of a scene's canvas: drawn over the scene's other canvases, under the cover.</summary>
    public static GameObject Layer(Transform canvas)
    {
        var popUps = SceneKit.Stretch(MenuManager.PopUpsLayer, canvas);
        Canvas.Layer(popUps, PopUpsSortingOrder);
        return popUps;
    }

    /// <summary>
    /// A panel named <paramref name="name"/> with its Menu, animator, dim and "AnimationHolder"; starts hidden.
    /// With <paramref name="opensWhenShown"/> it springs open whenever it is switched on, for panels shown without the menu manager.
    /// </summary>
    public static GameObject Panel(string name, Transform parent, out Transform holder, bool opensWhenShown = false)
    {
        var panel = SceneKit.Stretch(name, parent);
        var blockAll = panel.AddComponent<CanvasGroup>();
        var shade = SceneKit.Backdrop("Dim", panel.transform, null, dim);
        shade.raycastTarget = true;
        holder = SceneKit.Node("AnimationHolder", panel.transform, 0, 0, 1080, 1920).transform;

        var idle = new AnimationClip("Hidden", 0.1f)
            .Add("AnimationHolder", AnimProperty.Scale, new Keyframe(0, 0))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, 0));
        var open = new AnimationClip("Open", OpenTime)
            .Add("", AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 1, false))
            .Add("AnimationHolder", AnimProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(OpenTime * 0.7f, 1.08f), new Keyframe(OpenTime, 1f))
            .Add("AnimationHolder", AnimProperty.Rotation, new Keyframe(0, -4), new Keyframe(OpenTime * 0.7f, 1.5f), new Keyframe(OpenTime, 0))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(OpenTime * 0.6f, dim.a))
            .On(OpenTime, nameof(Menu.MenuOpened))
            .Calmed();
        var shown = new AnimationClip("Shown", 2.4f, loop: true)
            .Add("AnimationHolder", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(1.2f, 1.015f), new Keyframe(2.4f, 1))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, dim.a))
            .Calmed();
        var close = new AnimationClip("Close", CloseTime)
            .Add("AnimationHolder", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(CloseTime * 0.3f, 1.06f), new Keyframe(CloseTime, 0.2f))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, dim.a), new Keyframe(CloseTime, 0))
            .On(CloseTime, nameof(Menu.MenuClosed));
        panel.AddComponent<Animator>().controller = new AnimatorController()
            .State("Hidden", idle, isDefault: !opensWhenShown)
            .State("Open", open, isDefault: opensWhenShown)
            .State("Shown", shown)
            .State("Close", close)
            .OnTrigger(Menu.OpenTrigger, "Open")
            .OnTrigger(Menu.CloseTrigger, "Close")
            .AfterClip("Open", "Shown");
        panel.AddComponent<Menu>().BlockAll = blockAll;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A round button with its click sound, bound to an operation by name.</summary>
    public static Button SoundButton(string name, Transform parent, string sprite, float x, float y, float size, MenuManager menu, Component target, string method, object? argument = null)
    {
        var button = SceneKit.PushButton(name, parent, sprite, x, y, size, target, method, argument);
        button.onClick.AddPersistent(menu, nameof(MenuManager.btnClicked_PlaySound));
        return button;
    }

    /// <summary>
    /// The shared message pop-up at "PopUps/PopUpMessage": a card with a title on its pink band,
    /// a message below it and a round OK button.
    /// </summary>
    public static GameObject MessagePopUp(Transform popUps, MenuManager menu)
    {
        var panel = Panel(MenuManager.MessageName, popUps, out var holder);
        // The card's art is 900 x 760: the title band centres 265 above its middle, the text 15 below.
        var body = SceneKit.Picture("Body", holder, "popups/popup-panel", 0, 40, 900);
        // The card takes its own taps; the dim around it closes the message.
        body.raycastTarget = true;
        panel.transform.Find("Dim")!.gameObject.AddComponent<DismissOnTap>().menu = menu;
        var header = SceneKit.Node("HeaderHolder", body.transform, 0, 265, 820, 150);
        var title = SceneKit.Label("TextHeader", header.transform, "", 0, 0, 820, 150, 78, Color.white);
        title.outline = Color.FromHex("#B8325E");
        title.outlineWidth = 5;
        SceneKit.BestFit(title);
        var content = SceneKit.Node("ContentHolder", body.transform, 0, -15, 800, 330);
        var textBg = SceneKit.Node("TextBG", content.transform, 0, 0, 780, 320);
        var text = SceneKit.Words("TextMessage", textBg.transform, "", 0, 0, 760, 310, 54, Color.FromHex("#5B2A5E"));
        SoundButton("ButtonOK", body.transform, "popups/button-ok", 0, -275, 190, menu, menu, nameof(MenuManager.CloseMessagePopUp));
        // The menu manager fills the two labels by these paths from its canvas.
        var canvas = popUps.parent!;
        canvas.CheckPath(MenuManager.MessageTitlePath, title.gameObject);
        canvas.CheckPath(MenuManager.MessageTextPath, text.gameObject);
        return panel;
    }
}
