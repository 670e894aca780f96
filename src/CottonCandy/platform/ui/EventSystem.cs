using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.UI;

/// <summary>
/// Routes the primary pointer to what lies under it: press, release, exit and click on
/// UI elements and colliders, and drag begin, drag and drag end once it moves far enough.
/// The keys and the pad press through the same road, by way of the <see cref="Navigator"/>.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    readonly List<IRaycaster> raycasters = [];
    readonly PointerEventData data = new();
    Vector2 lastPosition;

    // What the held pointer's last raycast saw. A pointer held still over a scene where nothing
    // moved, came, went or changed its touch settings hits the same, so it is not cast again.
    readonly List<DrawItem> castItems = [];
    readonly List<(bool target, float padding, Func<Vector2, bool>? test)> castLooks = [];
    bool castKept;
    Vector2 castScreen;
    Vector3 castWorld;
    long castClock, castTrees;
    GameObject? castHit;

    public EventSystem() => Navigator = new FocusNavigator(RaycastAt);

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The focus the keys and the pad move; it presses the pointer before the pointer is routed.</summary>
    public FocusNavigator Navigator { get; }

    /// <summary>The UI tree's walk, kept while the tree holds still; the renderer draws from the same one.</summary>
    public UIWalk Walk { get; } = new();

    /// <summary>The UI tree as it stood at its last walk, for anyone who needs the same order.</summary>
    public IReadOnlyList<DrawItem> Items => Walk.Items;

    public void AddRaycaster(IRaycaster raycaster)
    {
        raycasters.Add(raycaster);
        raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public GameObject? RaycastAt(Vector2 screen)
    {
        var ui = UITree.Raycast(Walk.Items, screen);
        if (ui != null) return ui;
        foreach (var r in raycasters)
            if (r.Raycast(screen) is { } hit) return hit;
        return null;
    }

    public void Step(Engine engine)
    {
        Navigator.Step(engine, Walk.Current(engine));
        var input = engine.Input;
        var position = input.PointerPosition;
        data.delta = position - lastPosition;
        data.position = position;
        lastPosition = position;

        if (input.PointerPressedThisFrame) Press(position);
        if (input.PointerHeld || input.PointerReleasedThisFrame) Track(position);
        if (input.PointerReleasedThisFrame) Release(position);
    }

    void Press(Vector2 position)
    {
        castKept = false;
        var hit = RaycastAt(position);
        data.pressPosition = position;
        data.dragging = false;
        data.eligibleForClick = true;
        data.pointerEnter = hit;
        data.pointerPress = Find<IPointerDownHandler>(hit) ?? Find<IPointerClickHandler>(hit);
        data.pointerDrag = Find<IDragHandler>(hit);
        if (data.pointerPress != null) Each<IPointerDownHandler>(data.pointerPress, static (h, d) => h.OnPointerDown(d));
    }

    void Track(Vector2 position)
    {
        if (data.pointerPress != null || data.pointerDrag != null)
        {
            // Sliding off the pressed element lets go of it.
            var under = HeldRaycast(position);
            if (data.pointerEnter != null && !IsWithin(under, data.pointerEnter))
            {
                var left = data.pointerEnter;
                data.pointerEnter = under;
                Each<IPointerExitHandler>(left, static (h, d) => h.OnPointerExit(d));
            }
        }
        if (data.pointerDrag == null) return;
        if (!data.dragging && Vector2.Distance(position, data.pressPosition) >= DragThreshold)
        {
            data.dragging = true;
            Each<IBeginDragHandler>(data.pointerDrag, static (h, d) => h.OnBeginDrag(d));
            if (data.pointerPress != data.pointerDrag && data.pointerPress != null)
            {
                Each<IPointerUpHandler>(data.pointerPress, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        // Drag steps come only with movement, so a finger held still reads as still.
        if (data.dragging && data.pointerDrag != null && data.IsPointerMoving()) Each<IDragHandler>(data.pointerDrag, static (h, d) => h.OnDrag(d));
    }

    void Release(Vector2 position)
    {
        castKept = false;
        var press = data.pointerPress;
        if (press != null)
        {
            Each<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var clickTarget = Find<IPointerClickHandler>(RaycastAt(position));
            if (data.eligibleForClick && clickTarget == press) Each<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging && data.pointerDrag != null) Each<IEndDragHandler>(data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        data.dragging = false;
        data.pointerPress = data.pointerDrag = data.pointerEnter = null;
    }

    /// <summary>What lies under the held pointer: the last answer while nothing it depends on changed.</summary>
    GameObject? HeldRaycast(Vector2 position)
    {
        var world = ScreenGeometry.ScreenToWorld(position);
        if (castKept && SeesTheSame(position, world)) return castHit;
        castHit = RaycastAt(position);
        castKept = true;
        castScreen = position;
        castWorld = world;
        castClock = Transform.Clock;
        castTrees = Engine.TreeVersion;
        castItems.Clear();
        castLooks.Clear();
        var items = Walk.Items;
        for (var i = 0; i < items.Count; i++)
        {
            castItems.Add(items[i]);
            castLooks.Add(Look(items[i]));
        }
        return castHit;
    }

    static (bool, float, Func<Vector2, bool>?) Look(in DrawItem item) =>
        item.Element is Graphic g ? (g.raycastTarget, g.raycastPadding, g.HitTest) : (false, 0f, null);

    bool SeesTheSame(Vector2 position, Vector3 world)
    {
        var items = Walk.Items;
        if (position != castScreen || world != castWorld || Engine.TreeVersion != castTrees || items.Count != castItems.Count) return false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Equals(castItems[i]) || Look(item) != castLooks[i]) return false;
            // Only what takes touches can be hit: the rest may move as it likes.
            if (item.Touchable && item.Element is Graphic { raycastTarget: true } && item.Element.transform.WorldStamp > castClock) return false;
        }
        foreach (var r in raycasters)
            if (!r.SeesTheSame()) return false;
        return true;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsWithin(GameObject? o, GameObject ancestor)
    {
        for (var t = o?.transform; t != null; t = t.parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    /// <summary>The nearest object, from the hit upwards, with a live handler of that kind.</summary>
    static GameObject? Find<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    // The handlers' object as it stood when the event began; kept, as drags call every frame.
    readonly List<Component> handlers = [];

    void Each<T>(GameObject o, Action<T, PointerEventData> call) where T : class
    {
        if (o.IsDestroyed) return;
        // Entered again from inside a handler, it takes a list of its own.
        var list = handlers.Count == 0 ? handlers : [];
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) list.Add(components[i]);
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T handler && list[i].isActiveAndEnabled)
                {
                    try { call(handler, data); }
                    catch (Exception e) { Log.Line("Exception in " + list[i].GetType().Name + " pointer handler: " + e); }
                }
        }
        finally { list.Clear(); }
    }
}
