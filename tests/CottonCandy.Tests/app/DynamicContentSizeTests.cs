/*
 * Checks how DynamicContentSize spaces the children of a list and sizes the content around them,
 * both vertically and horizontally. Setup builds a one-scene headless host, takes the list out of
 * the scene's builder and runs a frame before handing both back. Each test then calls
 * SetSizeAndChildern and must run another frame before it reads the result, because the request
 * takes effect at the end of the frame.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

[Collection("Game")]
public class DynamicContentSizeTests
{
    /// <summary>A 300 x 50 content holding children of the given lengths along the list (and 77 across it).</summary>
    static (HeadlessHost host, DynamicContentSize list) Setup(bool vertical, params float[] lengths)
    {
        // Assigned inside the scene's builder, which has run by the time Setup returns.
        DynamicContentSize list = null!;
        var host = TestHosts.WithScenes(("S", _ =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            Canvas.On(canvas);
            var content = new GameObject("Content", ui: true, parent: canvas.transform);
            content.rectTransform!.sizeDelta = new Vector2(300, 50);
            list = content.AddComponent<DynamicContentSize>();
            list.isVertical = vertical;
            for (var i = 0; i < lengths.Length; i++)
            {
                var child = new GameObject("Item" + i, ui: true, parent: content.transform);
                child.rectTransform!.sizeDelta = vertical ? new Vector2(77, lengths[i]) : new Vector2(lengths[i], 77);
                // The offset and the double scale differ from what the tests expect, so those
                // checks pass only if the layout writes position and scale itself.
                child.transform.LocalPosition = new Vector3(5, 5, 0);
                child.transform.LocalScale = new Vector3(2, 2, 1);
            }
        })).Start("S");
        host.Frames();
        return (host, list);
    }

    /// <summary>
    /// The expected numbers follow from the first length plus a gap of 10, with 10 more at each
    /// end: lengths 60 and 90 give 2 x 60 + 10 + 20 = 150, with centres 70 apart at 35 and -35. The
    /// first child takes the highest coordinate on either axis.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 100f, 100f, 100f }, 340f, new[] { 110f, 0f, -110f })]
    [InlineData(true, new[] { 100f, 40f, 250f }, 340f, new[] { 110f, 0f, -110f })]
    [InlineData(true, new[] { 120f }, 140f, new[] { 0f })]
    [InlineData(false, new[] { 100f, 100f, 100f }, 340f, new[] { 110f, 0f, -110f })]
    [InlineData(false, new[] { 60f, 90f }, 150f, new[] { 35f, -35f })]
    public void Children_line_up_with_equal_gaps_at_the_first_ones_length_and_the_content_holds_them(bool vertical, float[] lengths, float total, float[] centres)
    {
        var (host, list) = Setup(vertical, lengths);
        var content = list.rectTransform;
        list.SetSizeAndChildern();
        // Nothing moves before the end of the frame.
        Assert.Equal(new Vector2(300, 50), content.Size);
        host.Frames();

        // The content keeps its size across the list, and the children are stretched from 77 to
        // that size.
        var across = vertical ? 300f : 50f;
        Assert.Equal(lengths[0], list.itemSize);
        Assert.Equal(vertical ? new Vector2(across, total) : new Vector2(total, across), content.Size);
        for (var i = 0; i < lengths.Length; i++)
        {
            var child = (RectTransform)content.GetChild(i);
            Assert.Equal(vertical ? new Vector3(0, centres[i], 0) : new Vector3(centres[i], 0, 0), child.LocalPosition);
            Assert.Equal(vertical ? new Vector2(across, lengths[0]) : new Vector2(lengths[0], across), child.Size);
            Assert.Equal(Vector3.One, child.LocalScale);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_content_without_children_keeps_its_size(bool vertical)
    {
        var (host, list) = Setup(vertical);
        list.SetSizeAndChildern();
        host.Frames();
        Assert.Equal(new Vector2(300, 50), list.rectTransform.Size);
    }
}
