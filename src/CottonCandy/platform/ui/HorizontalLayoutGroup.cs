using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// Lays its active children out from left to right, each in a cell of <see cref="cellWidth"/>
/// canvas units, starting at its own left edge and centred in its height.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float cellWidth = 150f;
    public float spacing;
    public float paddingLeft;

    protected override void Update() => Layout();

    /// <summary>Places the children now (it also runs every frame).</summary>
    public void Layout()
    {
        var r = rectTransform.rect;
        var x = r.x + paddingLeft + cellWidth / 2;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            child.LocalPosition = new Vector3(x, r.center.Y, child.LocalPosition.Z);
            x += cellWidth + spacing;
        }
    }
}
