using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The splash: a fairground morning with a candy-striped bar that fills in one second.</summary>
public static class SplashBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.MainCamera().AddComponent<SplashScene>();
        var canvas = SceneKit.Canvas("Canvas");
        canvas.AddComponent<MenuManager>();
        SceneKit.Backdrop("Background", canvas.transform, "app/splash-bg");
        var candy = SceneKit.Picture("Candy", canvas.transform, "app/intro-candy", 0, 260, 440);
        SceneKit.Float(candy.gameObject, height: 24f, period: 1.4f, tilt: 4f);
        SceneKit.Picture("Title", canvas.transform, "app/intro-title", 0, -260, 760);
        var frame = SceneKit.Picture("ProgressFrame", canvas.transform, "app/progress-frame", 0, -560, 800);
        // The fill sits in the frame's track (40..760 x 30..90 of 800 x 120).
        var bar = SceneKit.Picture(SplashScene.ProgressBarName, frame.transform, "app/progress-fill", 0, 0, 720);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
    }
}
