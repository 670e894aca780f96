using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;

namespace CottonCandy.Offers;

/// <summary>A small rate panel, opened from the home screen's star button; rate-now asks for the store page.</summary>
#pragma warning disable CS8981 // the name the scenes know it by
public sealed class ratescript : Component
{
    public GameObject? rateus;

    public void showrate() => rateus?.SetActive(true);

    public void offrate() => rateus?.SetActive(false);

    public void ratenow()
    {
        ParentalGate.OpenPage(WebPages.StorePage);
        rateus?.SetActive(false);
    }
}
