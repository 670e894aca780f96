using CottonCandy.Platform.Core;

namespace CottonCandy.App;

/// <summary>The intro's end: its animation calls <see cref="LoadSpashScreen"/> when the title has played.</summary>
public sealed class IntroLoading : Component
{
    public void LoadSpashScreen() => Engine.Current.Scenes.LoadScene(SceneNames.Splash);
}
