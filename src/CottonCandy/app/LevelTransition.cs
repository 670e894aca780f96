using System.Collections;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Animation;

namespace CottonCandy.App;

/// <summary>
/// The cover that closes over the screen, passes through "TransitionScene" and opens over
/// the next scene. One cover lives for the run; copies brought in by later scenes remove themselves.
/// </summary>
public sealed class LevelTransition : Component
{
    /// <summary>The cover's animator closes while this is set and opens when it is cleared.</summary>
    public const string CloseBool = "bClose";
    public const float CloseTime = 0.8f;
    public const float OpenTime = 0.8f;
    /// <summary>The next scene is loaded once the cover has closed and rested a moment.</summary>
    const float LoadAfter = 1.2f;
    /// <summary>Closed without loading, the cover opens again after this long.</summary>
    const float ReopenAfter = 2f;

    public static LevelTransition? Instance;
    static string nextLevelName = "";

    Animator? anim;
    bool bLoadScene;

    public static string NextLevelName => nextLevelName;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        nextLevelName = "";
    }

    protected override void Awake()
    {
        var scenes = Engine.Current.Scenes;
        if (nextLevelName.Length > 0 && scenes.Active.name == SceneNames.TransitionScene)
        {
            try
            {
                scenes.LoadScene(nextLevelName);
            }
            catch (ArgumentException e)
            {
                // Never leave a child behind a closed cover: go home instead.
                Log.Problem("Can't load scene: " + e.Message);
                scenes.LoadScene(SceneNames.HomeScene);
            }
            return;
        }
        if (IsAlive(Instance) && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        GameObject.DontDestroyOnLoad(gameObject);
        anim = GetComponent<Animator>();
    }

    Animator? Anim => anim ??= GetComponent<Animator>();

    public void HideSceneAndLoadNext(string levelName)
    {
        if (bLoadScene) return;
        bLoadScene = true;
        nextLevelName = levelName;
        StopAllCoroutines();
        StartCoroutine(nameof(LoadScene), levelName);
        Anim?.SetBool(CloseBool, true);
    }

    public void ShowScene() => Anim?.SetBool(CloseBool, false);

    public void HideAndShowSceneWithoutLoading()
    {
        StopAllCoroutines();
        // A load stopped here must not leave every later scene change refused.
        bLoadScene = false;
        Anim?.SetBool(CloseBool, true);
        StartCoroutine(nameof(WaitHideAndShowScene));
    }

    public void AnimEventHideSceneAnimStarted() { }

    public void AnimEventShowSceneAnimFinished()
    {
        if (Engine.Current.Scenes.Active.name == SceneNames.HomeScene && !MenuManager.bFirstLoadMainScene && HomeScene.Instance?.menuManager is { } menu)
            menu.ShowStartInterstitial();
    }

    IEnumerator LoadScene(string levelName)
    {
        yield return new WaitForSeconds(LoadAfter);
        bLoadScene = false;
        HomeScene.Instance = null;
        Engine.Current.Scenes.LoadScene(SceneNames.TransitionScene);
    }

    IEnumerator WaitHideAndShowScene()
    {
        yield return new WaitForSeconds(ReopenAfter);
        Anim?.SetBool(CloseBool, false);
    }
}
