/*
 * Builds the stick as a small tree under the candy area, wires its pieces into a CottonStick
 * component and gives it an animator. Build makes the nodes first, since the component's fields
 * and the clips both refer to them: fields by reference, clips by child name, with an empty name
 * meaning the stick itself. Renaming a child therefore means changing the clips in Controller too.
 * The finished stick is returned inactive.
 */
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The stick that is spun: its picture twice (behind and in front of the cotton), the cotton
/// shape that grows, the point where cotton lands, the stream, a big touch box and the tutorial hand.
/// </summary>
public static class CottonStickBuilder
{
    /// <summary>
    /// The tutorial's position keys are computed from this point, so moving it shifts the whole
    /// demonstration along with the stick.
    /// </summary>
    public static readonly Vector2 Start = new(-80, -250);
    const float StickWidth = 90, StickHeight = 360;
    const float CottonY = 200, TargetY = 170;

    public static CottonStick Build(Transform candyArea)
    {
        var holder = SceneKit.Node("StickHolder", candyArea);
        var root = SceneKit.Node("CottonStick", holder.transform, Start.X, Start.Y, StickWidth, StickHeight);
        // Children draw in the order they are added, so the cotton shape must come after this
        // picture and before the front one to sit between them.
        var back = SceneKit.Picture(CottonStick.BackPicture.Name, root.transform, GameplayArt.Stick(0).name, 0, 0, StickWidth);
        var shape = SceneKit.Picture("CottonShape", root.transform, GameplayArt.Shape(0).name, 0, CottonY, 340);
        // At 0.3 of its 340 width the cotton starts about 102 units wide; it stays undrawn until
        // its component is enabled.
        shape.transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        shape.enabled = false;
        var target = SceneKit.Node("AddCottonTarget", root.transform, 0, TargetY, 10, 10);
        var front = SceneKit.Picture(CottonStick.FrontPicture.Name, root.transform, back.sprite!.name, 0, 0, StickWidth);
        // Only 72% of the front picture's height is drawn, so the rest of the stick does not cover
        // the cotton.
        front.type = ImageType.Filled;
        front.fillMethod = FillMethod.Vertical;
        front.fillAmount = 0.72f;
        var stream = SceneKit.Picture("AddCottonImage", root.transform, "machine/cotton-stream", 0, TargetY, 150);
        // With its pivot on the top edge the stream hangs down from the landing point, and the
        // Spinning clip tilts and widens it about there.
        stream.rectTransform.pivot = new Vector2(0.5f, 1f);
        stream.gameObject.SetActive(false);
        // Centred 60 above the stick's middle, the box spans -200 to 320, which takes in the
        // cotton's centre at 200.
        var touch = SceneKit.Node(CottonStick.TouchName, root.transform, 0, 60, 240, 520);
        var box = touch.AddComponent<BoxCollider2D>();
        box.size = new Vector2(240, 520);
        box.isTrigger = true;
        // Without a pointer the stick is held with Enter and stirred with the arrows.
        touch.AddComponent<FocusTarget>();
        var hand = SceneKit.Picture("Hand", root.transform, "machine/hint-hand", 70, -60, 200);
        hand.transform.LocalRotation = 40;
        hand.gameObject.SetActive(false);

        root.transform.Check(CottonStick.BackPicture);
        root.transform.Check(CottonStick.FrontPicture);

        var stick = root.AddComponent<CottonStick>();
        stick.CottonShape = shape;
        stick.AddCottonTarget = target.transform;
        stick.AddCottonImage = stream;
        stick.animCottonStick = root.AddComponent<Animator>();
        stick.animCottonStick.controller = Controller();
        root.SetActive(false);
        return stick;
    }

    static AnimatorController Controller()
    {
        // Works out at -640, the lowest point of the tutorial's dip.
        var low = Start.Y - 390;
        // The stick waits 0.3 s, dips by 1.1 s, swings between x -250 and 90, and is back at Start
        // by 3.1 s, when the hand disappears; the closing event follows at 3.2 s.
        var tutorial = new AnimationClip(CottonStick.TutorialState, 3.2f)
            .Add("Hand", AnimProperty.Active, new Keyframe(0, 1, false), new Keyframe(3.1f, 0, false))
            .Add("", AnimProperty.PositionY, new Keyframe(0, Start.Y), new Keyframe(0.3f, Start.Y, false), new Keyframe(1.1f, low), new Keyframe(2.4f, low), new Keyframe(3.1f, Start.Y))
            .Add("", AnimProperty.PositionX, new Keyframe(0, Start.X), new Keyframe(1.1f, Start.X), new Keyframe(1.5f, Start.X - 170), new Keyframe(2f, Start.X + 170), new Keyframe(2.4f, Start.X), new Keyframe(3.1f, Start.X))
            .Add("Hand", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.3f, 0.85f), new Keyframe(2.8f, 0.85f), new Keyframe(3.1f, 1))
            .On(3.2f, nameof(CottonStick.TutorialCottonStickAnimationFinished));
        // First and last keys match, so the loop wraps without a jump.
        var spinning = new AnimationClip("Spinning", 0.6f, loop: true)
            .Add("AddCottonImage", AnimProperty.Active, new Keyframe(0, 1, false))
            .Add("AddCottonImage", AnimProperty.Rotation, new Keyframe(0, -5), new Keyframe(0.3f, 5), new Keyframe(0.6f, -5))
            .Add("AddCottonImage", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.3f, 1.15f), new Keyframe(0.6f, 1));
        // Its single key hides the stream again once Spinning ends.
        var still = new AnimationClip(CottonStick.RestState, 1f).Add("AddCottonImage", AnimProperty.Active, new Keyframe(0, 0, false));
        var finished = new AnimationClip(CottonStick.FinishedState, 0.9f)
            .Add("AddCottonImage", AnimProperty.Active, new Keyframe(0, 0, false))
            .Add("", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.2f, -9), new Keyframe(0.45f, 7), new Keyframe(0.7f, -3), new Keyframe(0.9f, 0));
        // No transition here leads into the tutorial or finished state, so they have to be entered
        // by name; finished also has no way out.
        return new AnimatorController()
            .State(CottonStick.RestState, still, isDefault: true)
            .State(CottonStick.TutorialState, tutorial)
            .State("Spinning", spinning.Calmed())
            .State(CottonStick.FinishedState, finished.Calmed())
            .Bool(CottonStick.AddCottonBool)
            .OnBool(CottonStick.AddCottonBool, true, "Spinning", from: CottonStick.RestState)
            .OnBool(CottonStick.AddCottonBool, false, CottonStick.RestState, from: "Spinning")
            .AfterClip(CottonStick.TutorialState, CottonStick.RestState);
    }
}
