using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// The dimmed screen around a message: a tap there closes the message as its OK button does,
/// so a tap anywhere answers, and a child who does not find the button is never stuck behind it.
/// </summary>
public sealed class DismissOnTap : Component, IPointerClickHandler
{
    public MenuManager? menu;

    public void OnPointerClick(PointerEventData data)
    {
        if (menu is null) return;
        menu.btnClicked_PlaySound();
        menu.CloseMessagePopUp();
    }
}
