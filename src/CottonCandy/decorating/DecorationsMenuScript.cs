using CottonCandy.Platform;
using CottonCandy.Platform.UI;

namespace CottonCandy.Decorating;

/// <summary>The decorations menu at the bottom of the decorating stages, and the pictures of the chosen background, bow and bag.</summary>
public sealed class DecorationsMenuScript : Component
{
    public Image? Background;
    public Image? Bow;
    public Image? CottonBag;
    public List<GameObject> BottomMenus = [];

    public int ActiveBottomMenu { get; private set; }

    /// <summary>Brings the menu up for the first stage.</summary>
    public void ShowBotttomMenu()
    {
        gameObject.SetActive(true);
        ChangeBottomMenu(1);
    }

    /// <summary>Shows bottom menu <paramref name="n"/> (1 items on the cotton, 2 bag, bow, toys and background).</summary>
    public void ChangeBottomMenu(int n)
    {
        ActiveBottomMenu = n;
        for (var i = 0; i < BottomMenus.Count; i++) BottomMenus[i].SetActive(i == n - 1);
    }

    /// <summary>Applies an unlock paid for with a video.</summary>
    public void EndWatchingVideoDecoration() { }
}
