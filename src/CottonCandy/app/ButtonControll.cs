using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// A button's pressed look through its animator, and the cancel when the finger slides off:
/// leaving the button makes it not interactable, so the press cannot become a click.
/// </summary>
public sealed class ButtonControll : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const string PointerInBool = "bPointerIn";
    public const string HighlightedTrigger = "Highlighted";

    public bool changeInteractable = true;
    bool bPointerIn;
    bool bPointerUp = true;
    Animator? anim;
    Button? btn;

    public bool IsPressed => bPointerIn;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        btn = GetComponent<Button>();
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (btn is null) return;
        if (!changeInteractable && !btn.interactable) return;
        if (!bPointerUp) return;
        btn.interactable = true;
        bPointerIn = true;
        bPointerUp = false;
        anim?.SetBool(PointerInBool, true);
    }

    public void OnPointerUp(PointerEventData data)
    {
        bPointerIn = false;
        bPointerUp = true;
        anim?.SetBool(PointerInBool, false);
    }

    public void OnPointerExit(PointerEventData data)
    {
        bPointerIn = false;
        anim?.SetBool(PointerInBool, false);
        if (!changeInteractable || btn is null) return;
        btn.interactable = false;
        anim?.SetTrigger(HighlightedTrigger);
    }
}
