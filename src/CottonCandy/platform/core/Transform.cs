using System.Numerics;

namespace CottonCandy.Platform.Core;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of a scene object,
/// relative to its parent, with the world values derived through the parent chain.
/// </summary>
public class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public ReadOnlyView<Transform> Children => new(children);

    // A value set again as it was, to the bit, is no move: animations write every frame.
    public virtual Vector3 LocalPosition { get => localPosition; set { if (!Same(value, localPosition)) { localPosition = value; Touch(); } } }
    public float LocalRotation { get => localRotation; set { if (!Same(value, localRotation)) { localRotation = value; Touch(); } } }
    public Vector3 LocalScale { get => localScale; set { if (!Same(value, localScale)) { localScale = value; Touch(); } } }

    // Kept while no transform anywhere changes (the clock below stands still).
    Matrix4x4 world;
    long worldAt = -1;

    // To the bit: a zero's sign or a NaN's payload would make another matrix.
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    // Counts every change to any transform, so that a stamp taken from it is never given twice.
    static long clock;

    /// <summary>The latest stamp given: a transform whose stamp is above a clock read earlier has moved since.</summary>
    internal static long Clock => clock;

    /// <summary>When this transform's own placement, parent or place among its siblings last changed.</summary>
    internal long Stamp { get; private set; } = ++clock;

    /// <summary>The latest <see cref="Stamp"/> from here up to the root: unchanged while nothing above or here moved.</summary>
    internal long WorldStamp
    {
        get
        {
            var latest = Stamp;
            for (var p = parent; p != null; p = p.parent)
                if (p.Stamp > latest) latest = p.Stamp;
            return latest;
        }
    }

    private protected void Touch() => Stamp = ++clock;

    /// <summary>
    /// The largest local scale a running animation or tween will give this object, 0 when none
    /// runs: the pictures below it are made at the size they will reach, and drawn down meanwhile.
    /// </summary>
    public float PeakScale { get; set; }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Touch();
        Engine.TreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Local-to-world matrix: scale, then rotate, then translate, then the parent's. Kept while no
    /// object anywhere moves, so drawing a still tree makes each matrix once, not once per descendant.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var now = clock;
            if (worldAt == now) return world;
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateRotationZ(localRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(LocalPosition);
            world = parent is null ? local : local * parent.LocalToWorld;
            worldAt = now;
            return world;
        }
    }

    public Vector3 position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, Invert(parent.LocalToWorld));
    }

    public float rotation
    {
        get => localRotation + (parent?.rotation ?? 0f);
        set => LocalRotation = value - (parent?.rotation ?? 0f);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parent is null ? localScale : localScale * parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Invert(LocalToWorld));

    static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot become a child of its own child");
        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;
        Engine.TreeChanged();
        if (parent is null) gameObject.Scene?.RemoveRoot(gameObject);
        else parent.children.Remove(this);
        parent = newParent;
        Touch();
        if (newParent is null) (gameObject.Scene ?? Engine.Current.Scenes.Active).AddRoot(gameObject);
        else
        {
            newParent.children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.Scene);
        }
        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        Touch();
        gameObject.HierarchyActivityChanged(wasActive);
    }

    /// <summary>Takes a destroyed object out of its parent's children.</summary>
    internal void DetachFromParent()
    {
        Engine.TreeChanged();
        parent?.children.Remove(this);
        parent = null;
        Touch();
    }

    static float Divide(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by a relative path such as "ShapeHolder1/ShapeIcon", inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // Walked in place: animators ask again every frame for a target that is missing.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.children)
                if (name.SequenceEqual(child.gameObject.name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public string Path => parent is null ? gameObject.name : parent.Path + "/" + gameObject.name;
}
