using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// Something that takes the focus though it is not a button (a thing to drag, a picture to tap
/// anywhere): Enter presses the pointer at a point inside it and holds it while the key is held,
/// and the arrows move that point, inside the target while let go, anywhere while held.
/// </summary>
public sealed class FocusTarget : Component
{
    /// <summary>Its size in canvas units when the object has no rectangle of its own.</summary>
    public Vector2 size = new(200, 200);

    /// <summary>Where the point starts, from the centre, in canvas units.</summary>
    public Vector2 offset;
}
