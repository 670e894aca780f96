namespace CottonCandy.App;

/// <summary>The scenes of the game, by the names every part of the game uses.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string Splash = "Splash";
    public const string HomeScene = "HomeScene";
    public const string Gameplay = "Gameplay";
    public const string Gameplay2 = "Gameplay2";
    public const string TransitionScene = "TransitionScene";
}
