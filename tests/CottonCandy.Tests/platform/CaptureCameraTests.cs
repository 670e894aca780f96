using CottonCandy.Platform.Core;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Tests.Platform;

[Collection("Game")]
public class CaptureCameraTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)]      // a phone-sized window: the screen's own size
    [InlineData(4500, 8000, 1152, 2048)]  // an 8000-pixel window: no larger than 2048 on the long side, same shape
    public void A_capture_is_the_screen_size_but_never_huge(int width, int height, int capturedWidth, int capturedHeight)
    {
        var host = TestHosts.WithScenes(("S", _ => new GameObject("Capture").AddComponent<CaptureCamera>())).Start("S");
        host.Resize(width, height);
        var texture = host.Engine.FindObjectOfType<CaptureCamera>()!.Render();
        Assert.Equal((capturedWidth, capturedHeight), (texture.Width, texture.Height));
    }
}
