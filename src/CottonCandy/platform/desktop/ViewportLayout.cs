using Microsoft.Xna.Framework;

namespace CottonCandy.Platform.Desktop;

/// <summary>Where the 9:16 game viewport sits in a window of any size: the largest such rectangle, centred.</summary>
public readonly record struct ViewportLayout(int WindowWidth, int WindowHeight, Rectangle Viewport)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static ViewportLayout Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(windowHeight * AspectWidth / (double)AspectHeight));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round(windowWidth * AspectHeight / (double)AspectWidth));
        }
        return new ViewportLayout(windowWidth, windowHeight, new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h));
    }

    /// <summary>A window point (pixels, origin top left) as a viewport point (pixels, origin bottom left).</summary>
    public Vector2 ToViewport(int windowX, int windowY) => new(windowX - Viewport.X, Viewport.Bottom - windowY);
}
