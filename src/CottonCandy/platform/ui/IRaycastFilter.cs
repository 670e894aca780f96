using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>A component beside a graphic that can veto touches on it, point by point.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
