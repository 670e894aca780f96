using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The transition cover: two puffy cotton clouds that slide in from the top and the bottom,
/// meet in the middle within 0.8 s, and part again. While closed it swallows every touch.
/// </summary>
public static class Cover
{
    const float PanelHeight = 1100f;
    const float ClosedTop = 480f;     // the panels overlap by 140 units at the middle
    const float OpenTop = 960f + PanelHeight / 2f + 40f;
    const float CloseTime = LevelTransition.CloseTime;
    const float OpenTime = LevelTransition.OpenTime;

    public static GameObject Build()
    {
        var root = SceneKit.Canvas("LevelTransition", sortingOrder: 100);
        var blocker = SceneKit.Backdrop("Blocker", root.transform, null, Color.clear);
        blocker.raycastTarget = true;
        // The clouds reach from edge to edge; a wide window draws them on past the canvas, so the whole screen is covered.
        SceneKit.Picture("Top", root.transform, "app/cover-top", 0, ClosedTop, 1080).continuesIntoMargins = true;
        SceneKit.Picture("Bottom", root.transform, "app/cover-bottom", 0, -ClosedTop, 1080).continuesIntoMargins = true;

        static AnimationClip Slide(string name, float from, float to, float length) => new AnimationClip(name, length)
            .Add("Top", AnimProperty.PositionY, new Keyframe(0, from), new Keyframe(length, to))
            .Add("Bottom", AnimProperty.PositionY, new Keyframe(0, -from), new Keyframe(length, -to));

        var hide = Slide("Hide", OpenTop, ClosedTop, CloseTime)
            .Add("Blocker", AnimProperty.Active, new Keyframe(0, 1, false))
            .Add("Top", AnimProperty.Active, new Keyframe(0, 1, false))
            .Add("Bottom", AnimProperty.Active, new Keyframe(0, 1, false))
            .On(0, nameof(LevelTransition.AnimEventHideSceneAnimStarted));
        var closed = Slide("Closed", ClosedTop, ClosedTop, 0.1f).Add("Blocker", AnimProperty.Active, new Keyframe(0, 1, false));
        var show = Slide("Show", ClosedTop, OpenTop, OpenTime)
            .Add("Blocker", AnimProperty.Active, new Keyframe(0, 0, false))
            .On(OpenTime, nameof(LevelTransition.AnimEventShowSceneAnimFinished));
        var open = Slide("Open", OpenTop, OpenTop, 0.1f)
            .Add("Blocker", AnimProperty.Active, new Keyframe(0, 0, false))
            .Add("Top", AnimProperty.Active, new Keyframe(0, 0, false))
            .Add("Bottom", AnimProperty.Active, new Keyframe(0, 0, false));

        var animator = root.AddComponent<Animator>();
        animator.controller = new AnimatorController()
            .State("Closed", closed, isDefault: true)
            .State("Hide", hide)
            .State("Show", show)
            .State("Open", open)
            .OnBool(LevelTransition.CloseBool, false, "Show", from: "Closed")
            .OnBool(LevelTransition.CloseBool, false, "Show", from: "Hide")
            .OnBool(LevelTransition.CloseBool, true, "Hide", from: "Show")
            .OnBool(LevelTransition.CloseBool, true, "Hide", from: "Open")
            .AfterClip("Hide", "Closed")
            .AfterClip("Show", "Open");
        // A scene starts covered; its controller opens the cover.
        animator.SetBool(LevelTransition.CloseBool, true);
        root.AddComponent<LevelTransition>();
        return root;
    }
}
