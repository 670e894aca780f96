using CottonCandy.App;
using CottonCandy.Platform.Core;

namespace CottonCandy.Scenes;

/// <summary>Every scene of the game, by name, as the editor would have saved them.</summary>
public static class SceneCatalog
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = SceneNames.Intro;

    public static void Register(Platform.Core.Scenes registry)
    {
        registry.Register(SceneNames.Intro, IntroBuilder.Build);
        registry.Register(SceneNames.Splash, SplashBuilder.Build);
        registry.Register(SceneNames.HomeScene, HomeBuilder.Build);
        registry.Register(SceneNames.TransitionScene, TransitionBuilder.Build);
        registry.Register(SceneNames.Gameplay, GameplayBuilder.Build);
        registry.Register(SceneNames.Gameplay2, EatingBuilder.Build);
    }
}
