using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>What a pointer event knows: where the pointer is and was pressed, and whether it moved this frame.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public bool dragging;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    public bool eligibleForClick;

    /// <summary>The moved flag: the pointer moved since the last frame.</summary>
    public bool IsPointerMoving() => delta != Vector2.Zero;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>Finds what lies under a screen point, topmost first. The UI tree is one source; physics colliders add another.</summary>
public interface IRaycaster
{
    /// <summary>Raycasters with a higher priority are asked first.</summary>
    int Priority { get; }
    GameObject? Raycast(Vector2 screen);

    /// <summary>True when a raycast now would see what the last one saw, so its answer stands; false when unsure.</summary>
    bool SeesTheSame() => false;
}
