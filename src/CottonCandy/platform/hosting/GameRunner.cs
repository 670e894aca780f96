using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// What every host shares: the run's options, the engine, the store, the first scene, and a tidy
/// end that tells the game it is quitting and flushes the store.
/// </summary>
public sealed class GameRunner
{
    /// <summary>Without <paramref name="options"/> the run-long settings stay as they were set (tests that set one alone).</summary>
    public GameRunner(Action<Core.Scenes> registerScenes, PreferenceStore store, int viewportWidth, int viewportHeight, RunOptions? options = null)
    {
        options?.Apply();
        PlayerPrefs.Store = store;
        Engine = new Engine { ViewportWidth = viewportWidth, ViewportHeight = viewportHeight };
        PlatformSystems.AddTo(Engine);
        registerScenes(Engine.Scenes);
    }

    public Engine Engine { get; }
    public bool Ended { get; private set; }

    public void Start(string firstScene) => Engine.Scenes.LoadNow(firstScene);

    /// <summary>
    /// Builds the first scene on a thread of its own, after <paramref name="first"/> (what the scene
    /// needs ready, such as the sound device), and plays its first frame of <paramref name="firstFrame"/>
    /// seconds (its starts and first updates), while the window's graphics are made on the main
    /// thread; nothing else may touch the engine until the task is done.
    /// </summary>
    public Task StartAhead(string firstScene, Action? first = null, float firstFrame = 0) =>
        Task.Factory.StartNew(() =>
        {
            first?.Invoke();
            Start(firstScene);
            if (firstFrame > 0) Frame(firstFrame);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public void Frame(float deltaTime)
    {
        if (Ended) return;
        Engine.Tick(deltaTime);
        if (Engine.QuitRequested) End();
    }

    /// <summary>Ends the run once: quit notifications first, then the store is made durable.</summary>
    public void End()
    {
        if (Ended) return;
        Ended = true;
        Engine.NotifyQuitting();
        PlayerPrefs.Save();
    }
}
