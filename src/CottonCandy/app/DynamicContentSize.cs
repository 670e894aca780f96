using System.Collections;
using CottonCandy.Platform.Core;

namespace CottonCandy.App;

/// <summary>
/// Sits on a list's content object and lays its direct children out in one column (first at the
/// top) or one row (first at the right end) with equal gaps before, between and after them. Every
/// child takes the first child's length along the list and the content's breadth across it, and
/// the content grows or shrinks to hold exactly the children and the gaps. Children are placed
/// by their centres about the content's centre.
/// </summary>
public sealed class DynamicContentSize : Component
{
    public bool isVertical = true;
    public float itemSpacing = 10f;

    /// <summary>The item length along the list; taken from the first child on every pass.</summary>
    public float itemSize;

    /// <summary>Runs one layout pass at the end of this frame, once the engine has placed everything else.</summary>
    public void SetSizeAndChildern() => StartCoroutine(WaitAndDoWork(), nameof(WaitAndDoWork));

    IEnumerator WaitAndDoWork()
    {
        yield return WaitForEndOfFrame.Instance;
        var content = rectTransform;
        var n = content.childCount;
        if (n == 0) yield break;

        var first = content.GetChild(0);
        if (isVertical)
        {
            content.SetSize(new Vector2(content.Size.X, 1));
            first.LocalScale = Vector3.One;
            itemSize = Length(first, 1);
            var w = content.Size.X;
            var total = itemSpacing * (n + 1) + itemSize * n;
            content.SetSize(new Vector2(w, total));
            var p = total * 0.5f - itemSpacing - itemSize * 0.5f;
            for (var i = 0; i < n; i++)
            {
                Place(content.GetChild(i), new Vector2(w, itemSize), new Vector3(0, p, 0));
                p -= itemSpacing + itemSize;
            }
        }
        else
        {
            content.SetSize(new Vector2(1, content.Size.Y));
            first.LocalScale = Vector3.One;
            itemSize = Length(first, 0);
            var h = content.Size.Y;
            var total = itemSpacing * (n + 1) + itemSize * n;
            content.SetSize(new Vector2(total, h));
            var p = total * 0.5f - itemSpacing - itemSize * 0.5f;
            for (var i = 0; i < n; i++)
            {
                Place(content.GetChild(i), new Vector2(itemSize, h), new Vector3(p, 0, 0));
                p -= itemSpacing + itemSize;
            }
        }
    }

    static float Length(Transform child, int axis) => child is RectTransform rt ? rt.Size[axis] : 0;

    static void Place(Transform child, Vector2 size, Vector3 position)
    {
        child.LocalScale = Vector3.One;
        if (child is RectTransform rt) rt.SetSize(size);
        child.LocalPosition = position;
    }
}
