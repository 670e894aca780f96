using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// A pop-up or menu panel: plays its open and close animations, and hides itself when the
/// close animation ends (its last event calls <see cref="MenuClosed"/>).
/// </summary>
public sealed class Menu : Component
{
    public const string OpenTrigger = "tOpen";
    public const string CloseTrigger = "tClose";

    Animator? _animtor;
    public CanvasGroup? BlockAll;

    protected override void Awake()
    {
        _animtor = GetComponent<Animator>();
        // The panel fills exactly the area between its anchors.
        rectTransform.SetOffsets(Vector2.Zero, Vector2.Zero);
    }

    public void OpenMenu()
    {
        _animtor?.SetTrigger(OpenTrigger);
        _animtor?.ResetTrigger(CloseTrigger);
    }

    public void CloseMenu()
    {
        _animtor?.SetTrigger(CloseTrigger);
        _animtor?.ResetTrigger(OpenTrigger);
    }

    public void MenuClosed()
    {
        if (BlockAll != null) BlockAll.blocksRaycasts = false;
        ResetObject();
    }

    public void ResetObject() => gameObject.SetActive(false);

    public void MenuOpened() { }

    public void DisableObject(string objectName)
    {
        var o = GameObject.Find(objectName);
        if (o is { activeSelf: true }) o.SetActive(false);
    }
}
