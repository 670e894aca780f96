using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The few shapes every scene is made of: a camera, canvases, pictures, buttons and labels.
/// Positions and sizes are canvas units with (0, 0) at the centre of the parent, y up.
/// </summary>
public static class SceneKit
{
    /// <summary>The least a control's touch area is across, in canvas units.</summary>
    public const float MinTouchSize = 120f;

    public static GameObject MainCamera(string name = "Main Camera")
    {
        var o = new GameObject(name) { tag = "MainCamera" };
        o.AddComponent<Camera>();
        return o;
    }

    public static GameObject Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var o = new GameObject(name, ui: true, parent: parent);
        Platform.UI.Canvas.On(o, sortingOrder);
        return o;
    }

    public static GameObject Node(string name, Transform parent, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var o = new GameObject(name, ui: true, parent: parent);
        var rt = o.rectTransform!;
        rt.sizeDelta = new Vector2(width, height);
        rt.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>A node that fills its parent exactly.</summary>
    public static GameObject Stretch(string name, Transform parent)
    {
        var o = new GameObject(name, ui: true, parent: parent);
        o.rectTransform!.StretchToParent();
        return o;
    }

    /// <summary>A picture at its own proportions, <paramref name="width"/> wide (its own width when 0).</summary>
    public static Image Picture(string name, Transform parent, string sprite, float x = 0, float y = 0, float width = 0)
    {
        var s = Sprite.Get(sprite);
        var w = width > 0 ? width : s.Size.X;
        var o = Node(name, parent, x, y, w, w * s.Size.Y / s.Size.X);
        var image = o.AddComponent<Image>();
        image.sprite = s;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A full-size picture or colour behind everything of its parent.</summary>
    public static Image Backdrop(string name, Transform parent, string? sprite, Color? color = null)
    {
        var image = Stretch(name, parent).AddComponent<Image>();
        image.sprite = sprite is null ? null : Sprite.Get(sprite);
        image.color = color ?? Color.white;
        image.raycastTarget = false;
        // A picture behind everything is scenery: a wide window shows it going on beside the canvas.
        image.continuesIntoMargins = sprite != null;
        return image;
    }

    /// <summary>A round picture button bound to an operation by name.</summary>
    public static Button PushButton(string name, Transform parent, string sprite, float x, float y, float size, Component target, string method, object? argument = null)
    {
        var image = Picture(name, parent, sprite, x, y, size);
        image.raycastTarget = true;
        // A small picture still takes a child's finger: its touch area reaches out to the least size.
        var side = MathF.Min(image.rectTransform.sizeDelta.X, image.rectTransform.sizeDelta.Y);
        image.raycastPadding = MathF.Max(0, (MinTouchSize - side) / 2);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistent(target, method, argument);
        ButtonLook.Add(button);
        return button;
    }

    public static Text Label(string name, Transform parent, string text, float x, float y, float width, float height, float fontSize, Color color)
    {
        var label = Node(name, parent, x, y, width, height).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        return label;
    }

    /// <summary>The least share of its size that a grown-ups' label shrinks to when its words run long.</summary>
    public const float LeastTextShare = 0.6f;

    /// <summary>Plain words on a pop-up's card: the card's ink, no outline; long words wrap, then shrink to fit.</summary>
    public static Text Words(string name, Transform parent, string text, float x, float y, float width, float height, float fontSize, Color ink)
    {
        var label = Label(name, parent, text, x, y, width, height, fontSize, ink);
        label.outlineWidth = 0;
        return BestFit(label);
    }

    /// <summary>Lets <paramref name="label"/> shrink to fit its box, down to <see cref="LeastTextShare"/> of its size.</summary>
    public static Text BestFit(Text label)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = label.fontSize * LeastTextShare;
        return label;
    }

    /// <summary>Words for grown-ups: the resource <paramref name="key"/>, kept in the chosen language.</summary>
    public static Text Localized(Text label, string key)
    {
        label.gameObject.AddComponent<Lang.LocalizedText>().key = key;
        label.text = Lang.Words.Get(key);
        return label;
    }

    /// <summary>A looping clip that gently swells and settles, for things that invite a tap.</summary>
    public static Animator Breathe(GameObject o, float amount = 0.05f, float period = 1.6f, float delay = 0f)
    {
        var clip = new AnimationClip("Breathe", period, loop: true)
            .Add("", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(period / 2, 1 + amount), new Keyframe(period, 1))
            .Calmed();
        if (ButtonLook.TryIdle(o, clip))
        {
            var look = o.GetComponent<Animator>()!;
            if (delay > 0) look.Play(ButtonLook.Normal, -1, delay / period);
            return look;
        }
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController().State("Breathe", clip);
        if (delay > 0) animator.Play("Breathe", -1, delay / period);
        return animator;
    }

    /// <summary>A looping clip that floats up and down around the object's place.</summary>
    public static Animator Float(GameObject o, float height = 18f, float period = 3f, float tilt = 2f)
    {
        var y = o.transform.LocalPosition.Y;
        var clip = new AnimationClip("Float", period, loop: true)
            .Add("", AnimProperty.PositionY, new Keyframe(0, y), new Keyframe(period / 2, y + height), new Keyframe(period, y))
            .Add("", AnimProperty.Rotation, new Keyframe(0, -tilt), new Keyframe(period / 2, tilt), new Keyframe(period, -tilt))
            .Calmed();
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController().State("Float", clip);
        return animator;
    }
}
