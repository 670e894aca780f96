using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>Makes its graphic transparent to touches: a shine or a lit star drawn over a control lets the press through.</summary>
public sealed class GraphicIgnoreRaycast : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
}
