using CottonCandy.Making;
using CottonCandy.Platform;

namespace CottonCandy.Scenes;

/// <summary>The gameplay scene: the stall where the candy is made.</summary>
public static class GameplayBuilder
{
    public static void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera();
        var gameplay = camera.AddComponent<Gameplay>();
        var canvas = SceneKit.Canvas("Canvas");
        SceneKit.Backdrop("Background", canvas.transform, "gameplay/gameplay-bg");
        SceneKit.PushButton("ButtonHome", canvas.transform, "ui/button-home", -400, 780, 190, gameplay, nameof(Gameplay.btnHomeClicked));
        Cover.Build();
    }
}
