using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Sound;

namespace CottonCandy.Ads;

/// <summary>
/// Run-long: loads the saved unlocks when it is made, and turns a watched video into its
/// outcome in the game. Later copies remove themselves, after reloading the unlocks.
/// </summary>
public sealed class Shop : Component
{
    public static Shop? Instance;

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this) GameObject.Destroy(gameObject);
        else
        {
            Instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        GameData.Init();
    }

    /// <summary>A rewarded video was watched to the end.</summary>
    public void FinishWatchingVideo()
    {
        if (Engine.Current.Scenes.Active.name == SceneNames.Gameplay)
            Camera.main?.gameObject.SendMessage("EndWatchingVideo", null, requireReceiver: false);
        if (SoundManager.Instance is { } sound)
        {
            sound.Coins?.Stop();
            sound.Play_Sound(sound.Coins);
        }
    }
}
