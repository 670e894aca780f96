/*
 * Turns presses and handle drags into picking, resizing, turning and deleting one decoration at a
 * time. Update sorts each new press: open menu, handle, decoration or empty space. Select moves
 * the link from the old decoration to the new one, and a linked decoration carries the tool along
 * as it is dragged. The box and the decoration share size and angle, apart from a fixed margin.
 * Showing and hiding are coroutines that fade one CanvasGroup, whose flags decide when the handles
 * respond.
 */
using System.Collections;
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Decorating;

/// <summary>
/// The one transform tool of the decorating stages: a box around the active decoration with a
/// handle that scales and turns it and a handle that deletes it. A press on a decoration picks it
/// (and links it, so it can be dragged); a press elsewhere fades the tool out.
/// </summary>
public sealed class DecorationTransform : Component
{
    /// <summary>
    /// Limits of the box's side, margin included: with the default margin of 20, scaling keeps a
    /// decoration between 130 and 210.
    /// </summary>
    public const float MinBox = 150f;
    public const float MaxBox = 230f;
    public const float PickRadius = 0.1f;
    public const float ShowSpeed = 4f;
    public const float HideSpeed = 3f;

    public Image BoxImage = null!;
    public Vector2 startSizeDelta;
    public Vector2 offsetSizeDelta = new(20, 20);
    public float WorldToCanvasPercent;
    public Transform ButtonScale = null!;
    public Transform ButtonDelete = null!;
    /// <summary>
    /// Kept when the tool hides, so a later press on the same decoration shows it again without a
    /// new selection; null only before the first pick and after a delete.
    /// </summary>
    public GameObject? ActiveDecoration;
    public Vector3 posOffset = new(0, 0, -5);
    public bool bMoveDecoratins;
    public DecorationsMenuScript? decorationsMenu;
    /// <summary>
    /// While true, Decoration.OnDrag ignores movement, so pulling a handle does not also drag the
    /// decoration beneath it.
    /// </summary>
    public bool bDecorationTransformButtonDown;
    CanvasGroup group = null!;

    static readonly int HandleMask = LayerMask.GetMask("DecorationTransform");
    static readonly int DecorationMask = LayerMask.GetMask("Decoration");

    public bool Interactable => group.interactable;
    public float Alpha => group.alpha;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>()!;
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
        startSizeDelta = BoxImage.rectTransform.sizeDelta;
    }

    protected override void Start()
    {
        bDecorationTransformButtonDown = false;
        var dx = ButtonScale.position.X - BoxImage.transform.position.X;
        // Canvas units per world unit, chosen so that a pointer on the box's corner gives back the
        // box's side. With side 200 and dx 1 the factor is 141; the corner is 1.414 away, giving
        // about 199. If dx is 0, the factor is 0 and every scaling drag ends at MinBox.
        WorldToCanvasPercent = dx == 0 ? 0 : startSizeDelta.X * 0.5f * 1.41f / dx;
    }

    static Vector2 Pointer => ScreenGeometry.PointerInWorld();

    protected override void Update()
    {
        if (!bMoveDecoratins || !Input.GetMouseButtonDown(0)) return;
        if (MenuManager.activeMenu.Length > 0)
        {
            HideDecorationTransformTool();
            return;
        }
        var pointer = Pointer;
        // A hidden tool's handles take no presses: the decoration under them must still be picked.
        if (group.blocksRaycasts && Physics2D.OverlapCircleAll(pointer, PickRadius, HandleMask).Length > 0)
        {
            bDecorationTransformButtonDown = true;
            return;
        }
        bDecorationTransformButtonDown = false;
        var hits = Physics2D.OverlapCircleAll(pointer, PickRadius, DecorationMask);
        if (hits.Length == 0)
        {
            HideDecorationTransformTool();
            return;
        }
        // Where decorations overlap, the active one wins over the others under the pointer, so it
        // can be dragged again without losing its selection.
        foreach (var hit in hits)
            if (hit.gameObject == ActiveDecoration)
            {
                Link(ActiveDecoration, this);
                ShowDecorationTransformTool();
                return;
            }
        Select(hits[0].gameObject);
    }

    void Select(GameObject decoration)
    {
        // The old decoration must lose its link, or both would respond to drags and pull the tool
        // with them.
        if (ActiveDecoration != null)
        {
            SetDepth(ActiveDecoration, 0);
            Link(ActiveDecoration, null);
        }
        ActiveDecoration = decoration;
        SetDepth(decoration, -1);
        ButtonDelete.rotation = 0;
        BringForward(decoration.transform);
        var rt = decoration.rectTransform!;
        SetBox(rt.sizeDelta + offsetSizeDelta, decoration.transform.LocalRotation);
        Link(decoration, this);
        ShowDecorationTransformTool();
    }

    /// <summary>A toy comes in front of all toys; a decoration on the cotton goes just behind the holder's last four children.</summary>
    public static void BringForward(Transform decoration)
    {
        var parent = decoration.parent!;
        // With 7 children the place is 2, leaving indices 3 to 6 to the last four. Fewer than 5
        // children give a negative place, and the order is left alone.
        if (parent.gameObject.name == Decoration.ToysHolderName) decoration.SetAsLastSibling();
        else if (Decoration.BehindOverCotton(parent.childCount) is var place and >= 0) decoration.SetSiblingIndex(place);
    }

    public static void SetDepth(GameObject o, float z) => o.transform.position = o.transform.position with { Z = z };

    static void Link(GameObject decoration, DecorationTransform? tool)
    {
        if (decoration.GetComponent<Decoration>() is { } d) d.decorationTransform = tool;
    }

    public void ButtonScale_PointerDown(PointerEventData data) => SoundManager.Instance?.Play_ButtonClick();

    public void ButtonScale_PointerDrag(PointerEventData data)
    {
        // Scaling waits until the fade-in has finished, because only then is the group
        // interactable.
        if (!group.interactable || ActiveDecoration is null || !data.IsPointerMoving()) return;
        var p = Pointer;
        var c = new Vector2(transform.position.X, transform.position.Y);
        // The scale handle sits at the lower right, where the direction from pointer to centre is
        // 135 degrees; subtracting that makes an unturned box read 0.
        var theta = MathF.Atan2(c.Y - p.Y, c.X - p.X) * 57.29578f - 135f;
        var s = Math.Clamp(WorldToCanvasPercent * Vector2.Distance(p, c), MinBox, MaxBox);
        SetBox(new Vector2(s, s), theta);
        // Undoes the turn the box has just been given, keeping the delete button upright.
        ButtonDelete.rotation = 0;
        ActiveDecoration.rectTransform!.sizeDelta = BoxImage.rectTransform.sizeDelta - offsetSizeDelta;
        ActiveDecoration.transform.LocalRotation = theta;
    }

    public void ButtonDeleteClicked()
    {
        if (ActiveDecoration is null) return;
        SoundManager.Instance?.Play_ButtonClick();
        HideDecorationTransformTool();
        // The menu's list is told while the decoration still has its collider, which is the entry
        // to remove.
        if (ActiveDecoration.GetComponent<CircleCollider2D>() is { } col) decorationsMenu?.RemoveFromDecorationsList(col);
        Link(ActiveDecoration, null);
        GameObject.Destroy(ActiveDecoration);
        ActiveDecoration = null;
    }

    public void ResetDecorationTransform() => SetBox(startSizeDelta, 0);

    /// <summary>Sizes and turns the box; the handles stay on its corners.</summary>
    void SetBox(Vector2 size, float rotation)
    {
        BoxImage.rectTransform.sizeDelta = size;
        BoxImage.transform.LocalRotation = rotation;
        ButtonScale.LocalPosition = new Vector3(size.X / 2, -size.Y / 2, 0);
        ButtonDelete.LocalPosition = new Vector3(-size.X / 2, size.Y / 2, 0);
    }

    public void ShowDecorationTransformTool()
    {
        if (ActiveDecoration != null) transform.position = ActiveDecoration.transform.position + posOffset;
        transform.SetAsLastSibling();
        // Stops a fade already running, which would otherwise pull alpha the other way; the new
        // one continues from the current alpha.
        StopAllCoroutines();
        StartCoroutine(nameof(_ShowDecorationTransformTool));
    }

    public void HideDecorationTransformTool()
    {
        StopAllCoroutines();
        StartCoroutine(nameof(_HideDecorationTransformTool));
    }

    IEnumerator _ShowDecorationTransformTool()
    {
        // Handles catch presses from the start of the fade, a quarter of a second when starting
        // from 0.
        group.blocksRaycasts = true;
        yield return WaitForEndOfFrame.Instance;
        while (group.alpha < 1)
        {
            group.alpha += ShowSpeed * Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        group.alpha = 1;
        group.interactable = true;
    }

    IEnumerator _HideDecorationTransformTool()
    {
        // Both flags drop before the fade, so a vanishing tool no longer takes presses meant for
        // decorations under its handles.
        group.interactable = false;
        group.blocksRaycasts = false;
        yield return WaitForEndOfFrame.Instance;
        while (group.alpha > 0)
        {
            group.alpha -= HideSpeed * Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        group.alpha = 0;
    }
}
