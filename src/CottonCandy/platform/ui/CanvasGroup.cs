using CottonCandy.Platform.Core;

namespace CottonCandy.Platform.UI;

/// <summary>Gives a subtree an alpha, an interactable switch and a blocks-touches switch.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
