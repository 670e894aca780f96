using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// Every button's pressed look: it sinks and darkens the moment a finger lands, springs back a
/// little past its size on release, and settles gently when the finger slides off. The look
/// squashes the drawing only, so the button's touch area never shrinks under the finger.
/// </summary>
public static class ButtonLook
{
    public const string Normal = "Normal";
    const float Down = 0.06f;

    static AnimationClip Still() => new(Normal, 0.1f);

    static AnimatorController Controller(AnimationClip idle)
    {
        var pressed = new AnimationClip("Pressed", Down)
            .Add("", AnimProperty.PressDepth, new Keyframe(0, 0.2f, false), new Keyframe(Down, 1f, false));
        var released = new AnimationClip("Released", 0.3f)
            .Add("", AnimProperty.PressDepth, new Keyframe(0, 1f), new Keyframe(0.1f, -Press.DeepestSwell), new Keyframe(0.3f, 0f));
        var highlighted = new AnimationClip(ButtonControll.HighlightedTrigger, 0.2f)
            .Add("", AnimProperty.PressDepth, new Keyframe(0, 1f), new Keyframe(0.2f, 0f));
        var controller = new AnimatorController()
            .State(Normal, idle, isDefault: true)
            .State("Pressed", pressed)
            .State("Released", released)
            .State(ButtonControll.HighlightedTrigger, highlighted)
            .OnTrigger(ButtonControll.HighlightedTrigger, ButtonControll.HighlightedTrigger)
            .OnBool(ButtonControll.PointerInBool, false, "Released", from: "Pressed")
            .AfterClip("Released", Normal)
            .AfterClip(ButtonControll.HighlightedTrigger, Normal);
        foreach (var from in new[] { Normal, "Released", ButtonControll.HighlightedTrigger })
            controller.OnBool(ButtonControll.PointerInBool, true, "Pressed", from);
        return controller;
    }

    /// <summary>Gives a button its pressed look and the slide-off cancel.</summary>
    public static ButtonControll Add(Button button, bool changeInteractable = true)
    {
        button.ownPressLook = false;
        var o = button.gameObject;
        var control = o.AddComponent<ButtonControll>();
        control.changeInteractable = changeInteractable;
        o.AddComponent<Animator>().controller = Controller(Still());
        return control;
    }

    /// <summary>A button that also moves by itself while at rest (breathes, floats): that motion becomes its resting state.</summary>
    public static bool TryIdle(GameObject o, AnimationClip idle)
    {
        if (o.GetComponent<ButtonControll>() is null || o.GetComponent<Animator>() is not { } animator) return false;
        animator.controller = Controller(idle);
        return true;
    }
}
