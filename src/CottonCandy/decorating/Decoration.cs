using CottonCandy.Platform.Core;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Decorating;

/// <summary>
/// A placed decoration: dragged by a pull toward the finger, so that the physics step moves it
/// and solid edges stop it. It moves only while the transform tool has linked it. At rest it is
/// a kinematic trigger that neither pushes nor is pushed.
/// </summary>
public sealed class Decoration : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Toys stay within x ±1.6 and y −1.1 to 2.2; nothing rises above 2.2 (world units).</summary>
    public const float ToyHalfWidth = 1.6f;
    public const float ToyBottom = -1.1f;
    public const float HeightLimit = 2.2f;
    public const float MaxSpeed = 10f;
    public const string ToysHolderName = "ToysHolder";
    /// <summary>The holder of the cotton's decorations, beside the stick's holder; the finished stick settles into it.</summary>
    public const string CottonHolderName = "DecorationsHolder";

    /// <summary>The last children of the cotton's decorations holder, in order: they stay over every decoration placed on the cotton.</summary>
    public static readonly IReadOnlyList<string> OverCotton = ["CottonBag", "Bow", "TwinkleLeft", "TwinkleRight"];

    /// <summary>The place of a decoration on the cotton among its holder's <paramref name="childCount"/> children (itself among them): just behind <see cref="OverCotton"/>.</summary>
    public static int BehindOverCotton(int childCount) => childCount - 1 - OverCotton.Count;

    public Vector3 dragOffset;
    public static bool bEnableDrag = true;
    public DecorationTransform? decorationTransform;
    public Vector3 destintaion;
    public float sens = 10f;
    Rigidbody2D rigdbody = null!;
    Collider2D collider = null!;
    bool bMove;

    static Vector3 Pointer
    {
        get
        {
            var p = ScreenGeometry.PointerInWorld();
            return new Vector3(p.X, p.Y, 0);
        }
    }

    protected override void Start()
    {
        rigdbody = GetComponent<Rigidbody2D>()!;
        collider = GetComponent<Collider2D>()!;
        destintaion = transform.position;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (!bEnableDrag || decorationTransform is null) return;
        dragOffset = (Pointer - transform.position) with { Z = 0 };
        rigdbody.WakeUp();
        collider.isTrigger = false;
        rigdbody.isKinematic = false;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || decorationTransform is null || decorationTransform.bDecorationTransformButtonDown) return;
        bMove = true;
        var t = Pointer - dragOffset;
        if (transform.parent?.gameObject.name == ToysHolderName)
        {
            if (t.X > ToyHalfWidth) t.X = ToyHalfWidth;
            else if (t.X < -ToyHalfWidth) t.X = -ToyHalfWidth;
            if (t.Y > HeightLimit) t.Y = HeightLimit;
            else if (t.Y < ToyBottom) t.Y = ToyBottom;
        }
        destintaion = new Vector3(t.X, t.Y, 0);
    }

    protected override void Update()
    {
        if (!bMove) return;
        var p = transform.position;
        var v = new Vector2(destintaion.X - p.X, destintaion.Y - p.Y) * sens;
        if (v.Length() > MaxSpeed) v = Vector2.Normalize(v) * MaxSpeed;
        rigdbody.velocity = v;
        HoldBelowLimit();
        Follow();
    }

    public void OnEndDrag(PointerEventData data)
    {
        // Put to sleep, it keeps no speed: it stays where the pull has brought it.
        rigdbody.velocity = Vector2.Zero;
        rigdbody.Sleep();
        bMove = false;
        collider.isTrigger = true;
        rigdbody.isKinematic = true;
        HoldBelowLimit();
        Follow();
    }

    void HoldBelowLimit()
    {
        var p = transform.position;
        if (p.Y > HeightLimit) transform.position = p with { Y = HeightLimit };
    }

    void Follow()
    {
        if (decorationTransform != null) decorationTransform.transform.position = transform.position;
    }
}
