using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// A one-cell carousel as the scenes make it: a masked window, in it the one-cell viewport with
/// its scroll view, which takes drags across the whole window, and the content with its grid and
/// snap controller. The elements go into the content before the scene starts.
/// </summary>
public static class SnapListKit
{
    public static ScrollRectSnapController Horizontal(Transform parent, string name, string windowName, string viewName, float x, float y, Vector2 window, Vector2 cell, float spacing, float focusedScale, float unfocusedScale)
    {
        var frame = SceneKit.Node(windowName, parent, x, y, window.X, window.Y);
        frame.AddComponent<RectMask2D>();
        var view = SceneKit.Node(viewName, frame.transform, 0, 0, cell.X, cell.Y);
        var grip = view.AddComponent<Image>();
        grip.color = Color.clear;
        grip.HitTest = p => MathF.Abs(p.X) < window.X / 2 && MathF.Abs(p.Y) < window.Y / 2;
        var scroll = view.AddComponent<ScrollRect>();
        var content = SceneKit.Node(name, view.transform, 0, 0, cell.X, cell.Y);
        scroll.content = content.rectTransform;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(spacing, 0);
        var snap = content.AddComponent<ScrollRectSnapController>();
        snap.horizontalList = true;
        snap.cellSizeX = cell.X;
        snap.cellSizeY = cell.Y;
        snap.spacing = spacing;
        snap.lerpingSpeed = 0.2f;
        snap.focusedElementScale = focusedScale;
        snap.unfocusedElementsScale = unfocusedScale;
        return snap;
    }
}
