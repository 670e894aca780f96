using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// A pressable control: lets go when the finger slides off and clicks when released over itself.
/// Its look while pressed is <see cref="pressDepth"/>: set here at once when <see cref="ownPressLook"/>
/// holds, or animated by the game's own button look.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();
    public Graphic? targetGraphic;

    /// <summary>0 at rest, 1 fully pressed, below 0 a swell; the renderer squashes and shades the button's subtree by it.</summary>
    public float pressDepth;

    /// <summary>Whether the button shows its press itself, or leaves it to an animator.</summary>
    public bool ownPressLook = true;

    bool pressed;

    public bool IsPressed => pressed;

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable() => interactable && UITree.GroupsAllowInteraction(transform);

    protected override Component CloneForCopy()
    {
        var copy = (Button)base.CloneForCopy();
        copy.onClick = new UIEvent();
        copy.pressed = false;
        return copy;
    }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable() || pressed) return;
        pressed = true;
        if (ownPressLook) pressDepth = 1f;
    }

    public void OnPointerUp(PointerEventData data) => Release();
    public void OnPointerExit(PointerEventData data) => Release();
    public void OnPointerEnter(PointerEventData data) { }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    void Release()
    {
        if (!pressed) return;
        pressed = false;
        if (ownPressLook) pressDepth = 0f;
    }
}
