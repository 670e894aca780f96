/*
 * Checks how the window's saved place and size are fitted to the displays and how they travel
 * through their file. Fit returns a size in every case tested and a place only where the saved one
 * is usable, while Load answers null for whatever it can't read as whole settings. The file tests
 * work in a temporary folder of their own.
 */
using CottonCandy.Platform.Desktop;
using Microsoft.Xna.Framework;

namespace CottonCandy.Tests.Desktop;

[Collection("Game")]
public class WindowSettingsTests
{
    /// <summary>
    /// Two displays side by side: the second starts at x = 1920, where the first one ends.
    /// </summary>
    static readonly Rectangle[] twoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// The columns are the saved x, y, width and height, whether a place is expected, then the
    /// expected rectangle. With no place expected, px and py are only fillers and go unchecked.
    /// </summary>
    [Theory]
    // On a display: kept as it was.
    [InlineData(100, 50, 540, 960, true, 100, 50, 540, 960)]
    // On the second display.
    [InlineData(2000, 20, 540, 960, true, 2000, 20, 540, 960)]
    // Far off every display, or its top above the screen: the system places it.
    [InlineData(5000, 5000, 540, 960, false, 0, 0, 540, 960)]
    [InlineData(-600, 100, 540, 960, false, 0, 0, 540, 960)]
    [InlineData(100, -300, 540, 960, false, 0, 0, 540, 960)]
    // Smaller than the minimum, or larger than any display: clamped.
    [InlineData(10, 10, 20, 30, true, 10, 10, 360, 640)]
    [InlineData(0, 0, 9000, 9000, true, 0, 0, 1920, 1080)]
    public void A_saved_place_is_kept_only_where_it_still_fits_the_displays(int x, int y, int w, int h, bool placed, int px, int py, int pw, int ph)
    {
        var (place, size) = new WindowSettings(x, y, w, h, false).Fit(twoDisplays);
        Assert.Equal((pw, ph), (size.X, size.Y));
        Assert.Equal(placed, place.HasValue);
        if (placed) Assert.Equal(new Rectangle(px, py, pw, ph), place!.Value);
    }

    /// <summary>
    /// A null stands for refused text: a missing field, a fraction, a number in quotes, or
    /// 99999999999, which is beyond an int's 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"x":10,"y":20,"width":400,"height":700,"fullscreen":true}""", "10,20,400,700,True")]
    [InlineData("not json", null)]
    [InlineData("[1,2,3]", null)]
    [InlineData("""{"x":10,"y":20,"width":400,"height":700}""", null)]
    [InlineData("""{"x":10.5,"y":20,"width":400,"height":700,"fullscreen":false}""", null)]
    [InlineData("""{"x":"10","y":20,"width":400,"height":700,"fullscreen":false}""", null)]
    [InlineData("""{"x":99999999999,"y":20,"width":400,"height":700,"fullscreen":false}""", null)]
    public void Only_whole_settings_of_ours_are_read(string text, string? expected)
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        File.WriteAllText(path, text);
        var read = WindowSettings.Load(path);
        Assert.Equal(expected, read is null ? null : $"{read.X},{read.Y},{read.Width},{read.Height},{read.Fullscreen}");
    }

    [Fact]
    public void Saved_settings_read_back_and_a_folder_in_their_place_is_ignored()
    {
        using var folder = new TempFolder();
        var path = folder.File(WindowSettings.FileName);
        // Nothing has been written yet, so a missing file must give null and not throw.
        Assert.Null(WindowSettings.Load(path));
        new WindowSettings(-20, 30, 500, 900, true).Save(path);
        Assert.Equal(new WindowSettings(-20, 30, 500, 900, true), WindowSettings.Load(path));
        // The file has to go first, since a directory can't be created under the name of an
        // existing file.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(WindowSettings.Load(path));
    }
}
