namespace CottonCandy.Platform.UI;

/// <summary>
/// A pressable control. It answers a press at once with a squash and a darker tint,
/// lets go when the finger slides off, and clicks when released over itself.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();
    public Graphic? targetGraphic;
    public float pressedScale = 0.9f;
    public Color pressedTint = new(0.85f, 0.85f, 0.9f, 1f);

    bool pressed;
    Vector3 restScale = Vector3.One;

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
        restScale = transform.LocalScale;
        transform.LocalScale = restScale * pressedScale;
        PressedTint = pressedTint;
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
        transform.LocalScale = restScale;
        PressedTint = Color.white;
    }

    /// <summary>Multiplied into the target graphic's colour while pressed; the renderer reads it.</summary>
    public Color PressedTint { get; private set; } = Color.white;
}
