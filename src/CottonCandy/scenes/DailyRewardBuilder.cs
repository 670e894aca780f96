/*
 * Assembles the daily reward pop-up as a tree of nodes and gives it the clips that move it. Build
 * makes the root, shade, card, counter and button; Days fills the carousel through Day and adds
 * the arrows through Arrow; Slide supplies the Animator's states. The DailyRewards component on
 * the root receives its carousel and counter label here. At run time the slide follows the
 * IsOpenBool flag, while each day has a small Animator of its own that waits for
 * EnableImageTrigger. Clip paths are node names below the node with the Animator, so renaming a
 * node means changing its clips too.
 */
using CottonCandy.App;
using CottonCandy.Offers;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// "PopUps/DailyReward": a festive card that waits above the screen and slides down when a reward
/// is due. Its six days sit in a carousel opened on today's, each with a prize that grows day by
/// day; below them the coin counter and the collect button.
/// </summary>
public static class DailyRewardBuilder
{
    /// <summary>
    /// One step of the carousel is CellWidth + Spacing = 340 units, so a neighbour's middle still
    /// lies inside the 860-wide window, which reaches 430 to either side.
    /// </summary>
    public const float CellWidth = 300, CellHeight = 400, Spacing = 40;
    /// <summary>
    /// Clip lengths in seconds. The inner keys of the slide are fractions of them, so a new length
    /// stretches the whole move evenly.
    /// </summary>
    const float OpenTime = 0.55f, CloseTime = 0.45f;
    /// <summary>
    /// The shade at full strength: Open ends on this alpha, Shown holds it and Close starts from
    /// it, so the shade does not jump between clips.
    /// </summary>
    static readonly Color dim = new(0.25f, 0.08f, 0.28f, 0.62f);

    public static DailyRewards Build(Transform popUps, MenuManager menu)
    {
        var root = SceneKit.Node(DailyRewards.PopUpName, popUps, 0, DailyRewards.HiddenY, 960, 1400);
        var group = root.AddComponent<CanvasGroup>();
        // While it waits, the pop-up must not take touches meant for the screen below; Open's
        // first key turns this on.
        group.blocksRaycasts = false;
        // The shade is a child of the sliding root and travels with it, hence a size far beyond
        // the card's. Alpha 0 keeps it unseen until Open fades it in.
        var shade = SceneKit.Node("Dim", root.transform, 0, 0, 3000, 6000).AddComponent<Image>();
        shade.color = dim with { a = 0 };
        var reward = root.AddComponent<DailyRewards>();
        var card = SceneKit.Picture("Card", root.transform, "popups/daily-panel", 0, 0, 960);
        SceneKit.Float(SceneKit.Picture("Gift", card.transform, "popups/daily-gift", 0, 568, 200).gameObject, height: 10, period: 2.2f, tilt: 4);
        reward.daysList = Days(card.transform, menu);

        var money = SceneKit.Picture("Money", card.transform, "popups/daily-money", 0, -300, 560);
        SceneKit.Picture("Coin", money.transform, "popups/daily-coin", -205, 0, 120);
        var label = SceneKit.Label("MoneyText", money.transform, "0", 60, 0, 370, 84, 76, Color.FromHex("#FFD23A"));
        label.outline = Color.FromHex("#B8620E");
        label.outlineWidth = 6;
        reward.moneyText = label;
        var collect = PopUpKit.SoundButton("ButtonCollect", card.transform, "popups/button-collect", 0, -510, 220, menu, reward, nameof(DailyRewards.Collect));
        SceneKit.Breathe(collect.gameObject, 0.07f, 1.1f);

        root.AddComponent<Animator>().controller = Slide();
        return reward;
    }

    /// <summary>Down from above with a little bounce, and back up when the count is done.</summary>
    static AnimatorController Slide()
    {
        // Has no keys, so the root keeps the height and alpha that Build gave it. No transition
        // leads back here: after its first showing the pop-up rests in Close, which therefore
        // needs its own way to Open.
        var idle = new AnimationClip("Waiting", 0.1f);
        var open = new AnimationClip("Open", OpenTime)
            .Add("", AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 1, false))
            .Add("", AnimProperty.PositionY, new Keyframe(0, DailyRewards.HiddenY), new Keyframe(OpenTime * 0.75f, -30), new Keyframe(OpenTime, 0))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(OpenTime * 0.6f, dim.a));
        // Begins and ends at 0, the height where Open stops, so neither the change of state nor
        // the loop makes the card jump.
        var shown = new AnimationClip("Shown", 2.6f, loop: true)
            .Add("", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(1.3f, 8), new Keyframe(2.6f, 0))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, dim.a));
        // Dips to -40 at about 0.11 s, then leaves upwards. Touches stay blocked until the last
        // key, so nothing beneath can be tapped while the card is still leaving.
        var close = new AnimationClip("Close", CloseTime)
            .Add("", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(CloseTime * 0.25f, -40), new Keyframe(CloseTime, DailyRewards.HiddenY))
            .Add("Dim", AnimProperty.Alpha, new Keyframe(0, dim.a), new Keyframe(CloseTime, 0))
            .Add("", AnimProperty.GroupBlocksRaycasts, new Keyframe(0, 1, false), new Keyframe(CloseTime, 0, false));
        // The flag may drop while the card is still sliding in, so Close can be reached from Open
        // as well as from Shown.
        return new AnimatorController()
            .State("Waiting", idle, isDefault: true)
            .State("Open", open.Calmed())
            .State("Shown", shown.Calmed())
            .State("Close", close)
            .OnBool(DailyRewards.IsOpenBool, true, "Open", from: "Waiting")
            .OnBool(DailyRewards.IsOpenBool, true, "Open", from: "Close")
            .OnBool(DailyRewards.IsOpenBool, false, "Close", from: "Open")
            .OnBool(DailyRewards.IsOpenBool, false, "Close", from: "Shown")
            .AfterClip("Open", "Shown");
    }

    /// <summary>The six days in a one-card carousel; the neighbours peek in from the sides, smaller.</summary>
    static ScrollRectSnapController Days(Transform card, MenuManager menu)
    {
        var snap = SnapListKit.Horizontal(card, "Days", "DaysWindow", "DaysView", 0, 40, new Vector2(860, 480), new Vector2(CellWidth, CellHeight), Spacing, 1.1f, 0.78f);
        // Days count from 1, as their names and pictures do. The amounts array sets how many there
        // are, so a longer array also needs further daily-prize pictures.
        for (var day = 1; day <= DailyRewards.DailyRewardAmount.Length; day++) Day(snap.transform, day);
        snap.backwardButton = Arrow("ButtonBackward", card, "decorating/arrow-left", -400, snap, nameof(ScrollRectSnapController.BackwardButtonPressed), menu);
        snap.forwardButton = Arrow("ButtonForward", card, "decorating/arrow-right", 400, snap, nameof(ScrollRectSnapController.ForwardButtonPressed), menu);
        return snap;
    }

    /// <summary>
    /// Puts an arrow level with the middle of the carousel window and gives its press two
    /// listeners: the method named on the carousel, then the menu's click sound.
    /// </summary>
    static GameObject Arrow(string name, Transform card, string sprite, float x, ScrollRectSnapController snap, string method, MenuManager menu)
    {
        var button = SceneKit.Picture(name, card, sprite, x, 40, 130);
        button.raycastTarget = true;
        var press = button.gameObject.AddComponent<Button>();
        press.targetGraphic = button;
        press.onClick.AddPersistent(snap, method);
        press.onClick.AddPersistent(menu, nameof(MenuManager.btnClicked_PlaySound));
        // The carousel dims and disables the arrows at its ends; a press must not wake them.
        ButtonLook.Add(press, changeInteractable: false);
        return button.gameObject;
    }

    /// <summary>"Day" + n: the plain card, the golden card and tick that "EnableImage" brings in, the prize and "NumberText".</summary>
    static void Day(Transform content, int day)
    {
        var o = SceneKit.Node(DailyRewards.DayPrefix + day, content, 0, 0, CellWidth, CellHeight);
        SceneKit.Picture("Card", o.transform, "popups/daily-card", 0, 0, CellWidth);
        // Sibling order is drawing order: the golden card covers the plain one but stays behind
        // the prize, tick and amount.
        SceneKit.Picture("Reached", o.transform, "popups/daily-card-reached", 0, 0, CellWidth);
        SceneKit.Picture("Prize", o.transform, "popups/daily-prize-" + day, 0, 50, 200);
        SceneKit.Picture("Tick", o.transform, "popups/daily-tick", 108, 158, 96);
        var amount = SceneKit.Label(DailyRewards.AmountName, o.transform, "", 0, -124, 220, 72, 60, Color.FromHex("#FFF8EE"));
        amount.outline = Color.FromHex("#8A4FB0");
        amount.outlineWidth = 6;
        var waiting = new AnimationClip("Waiting", 0.1f)
            .Add("Reached", AnimProperty.Alpha, new Keyframe(0, 0))
            .Add("Tick", AnimProperty.Scale, new Keyframe(0, 0));
        // The gold fades in over 0.3 s; the tick holds at nothing until 0.2 s, swells to 1.3 at
        // 0.38 s and settles at 1.
        var enabled = new AnimationClip("Enabled", 0.5f)
            .Add("Reached", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.3f, 1))
            .Add("Tick", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(0.2f, 0), new Keyframe(0.38f, 1.3f), new Keyframe(0.5f, 1));
        // There is no transition out of Enabled, so a day once marked stays golden.
        o.AddComponent<Animator>().controller = new AnimatorController()
            .State("Waiting", waiting, isDefault: true)
            .State("Enabled", enabled)
            .OnTrigger(DailyRewards.EnableImageTrigger, "Enabled", from: "Waiting");
    }
}
