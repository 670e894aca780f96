using CottonCandy.App;
using CottonCandy.Platform;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The home screen: the title, a big play button, sound and exit, all within a child's reach.</summary>
public static class HomeBuilder
{
    public static void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera();
        var home = camera.AddComponent<HomeScene>();
        var canvas = SceneKit.Canvas("Canvas");
        home.menuManager = canvas.AddComponent<MenuManager>();
        SceneKit.Backdrop("Background", canvas.transform, "app/home-bg");
        var title = SceneKit.Picture("Title", canvas.transform, "app/home-title", 0, 540, 900);
        SceneKit.Float(title.gameObject);

        var play = SceneKit.PushButton("ButtonPlay", canvas.transform, "ui/button-play", 0, -40, 400, home, nameof(HomeScene.btnPlayClick));
        SceneKit.Breathe(play.gameObject);
        var sound = SceneKit.PushButton("ButtonSound", canvas.transform, "ui/button-sound", -300, -460, 230, home, nameof(HomeScene.btnSoundClicked));
        home.SoundOff = SceneKit.Picture("SoundOff", sound.transform, "ui/mark-sound-off", 0, 0, 230);
        SceneKit.PushButton("ButtonExit", canvas.transform, "ui/button-exit", 300, -460, 230, home, nameof(HomeScene.ExitGame));
        var popUps = PopUpKit.Layer(canvas.transform);
        PopUpKit.MessagePopUp(popUps.transform, home.menuManager);
        Cover.Build();
    }
}
