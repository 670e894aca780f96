using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Desktop;

/// <summary>The window's icon: our SVG, drawn at the size desktops show in task bars and switchers.</summary>
public static class WindowIcon
{
    public const string Asset = "app/icon";
    public const int Size = 64;

    /// <summary>The icon's straight-alpha pixels, or null (said in the log) when the art cannot be drawn. Safe off the main thread.</summary>
    public static byte[]? Draw()
    {
        byte[] pixels;
        try { pixels = SvgRasterizer.Rasterize(UI.Sprite.Get(Asset).FilePath, Size, Size); }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or FormatException or InvalidOperationException)
        {
            Log.Line("Cannot draw the window icon (" + e.Message + "): the window keeps the system's");
            return null;
        }
        Unpremultiply(pixels);
        return pixels;
    }

    /// <summary>Gives the window the icon <see cref="Draw"/> made; on the window's thread.</summary>
    public static void Set(IntPtr window, byte[]? pixels)
    {
        if (pixels != null && SdlWindow.SetIcon(window, pixels, Size, Size)) Log.Line("Window icon set (" + Size + "x" + Size + ")");
    }

    /// <summary>Desktops take icons with straight alpha; the rasterizer gives premultiplied.</summary>
    static void Unpremultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }
}
