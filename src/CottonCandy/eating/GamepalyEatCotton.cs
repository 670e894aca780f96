using CottonCandy.Platform.UI;

namespace CottonCandy.Eating;

/// <summary>The eating scene's controller. The finished candy's pictures are handed to it here, before its scene loads.</summary>
public static class GamepalyEatCotton
{
    public static Sprite? BackgroundSprite;
    public static Sprite? BowSprite;
    public static Sprite? CottonBagSprite;
    public static Sprite? StickSprite;

    public static void ResetStatics() => BackgroundSprite = BowSprite = CottonBagSprite = StickSprite = null;
}
