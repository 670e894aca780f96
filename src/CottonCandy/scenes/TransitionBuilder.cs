using CottonCandy.Platform.Core;

namespace CottonCandy.Scenes;

/// <summary>Nothing but a cover, which sends the player on to the scene asked for.</summary>
public static class TransitionBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.MainCamera();
        Cover.Build();
    }
}
