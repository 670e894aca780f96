using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>
/// Lays its active children out in a grid of equal cells from its top-left corner, sizing each
/// child to the cell. Along the start axis the cells fill first: a horizontal start fills a row
/// left to right before the next row down, a vertical one fills a column top to bottom before
/// the next column. The constraint fixes the column or row count; flexible fits as many cells
/// as the rectangle holds along the start axis.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    protected override void Update() => Layout();

    /// <summary>Places the children now (it also runs every frame).</summary>
    public void Layout()
    {
        var children = transform.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) count++;
        if (count == 0) return;

        var perLine = CellsPerLine(count);
        var r = rectTransform.rect;
        var slot = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            var (column, row) = startAxis == Axis.Horizontal ? (slot % perLine, slot / perLine) : (slot / perLine, slot % perLine);
            slot++;
            var left = r.x + column * (cellSize.X + spacing.X);
            var top = r.yMax - row * (cellSize.Y + spacing.Y);
            var pivot = new Vector2(0.5f, 0.5f);
            if (child is RectTransform rt)
            {
                rt.SetSize(cellSize);
                pivot = rt.pivot;
            }
            child.LocalPosition = new Vector3(left + pivot.X * cellSize.X, top - (1 - pivot.Y) * cellSize.Y, child.LocalPosition.Z);
        }
    }

    /// <summary>How many cells fill along the start axis before the next line begins.</summary>
    int CellsPerLine(int count)
    {
        var fixedCount = Math.Max(1, constraintCount);
        return (constraint, startAxis) switch
        {
            (Constraint.FixedColumnCount, Axis.Horizontal) or (Constraint.FixedRowCount, Axis.Vertical) => fixedCount,
            // The count fixes the lines across the start axis, so each line holds its share of the children.
            (Constraint.FixedColumnCount, Axis.Vertical) or (Constraint.FixedRowCount, Axis.Horizontal) => (count + fixedCount - 1) / fixedCount,
            _ => startAxis == Axis.Horizontal ? Fit(rectTransform.Size.X, cellSize.X, spacing.X) : Fit(rectTransform.Size.Y, cellSize.Y, spacing.Y),
        };
    }

    static int Fit(float length, float cell, float gap) =>
        cell + gap <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / (cell + gap)));
}
