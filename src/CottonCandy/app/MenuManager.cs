using System.Collections;
using CottonCandy.Platform;
using CottonCandy.Sound;

namespace CottonCandy.App;

/// <summary>
/// The scene's menu manager on the "Canvas" object: remembers the open pop-up, hides the
/// objects it is told to at start, handles the first home screen of a run, and loads scenes directly.
/// </summary>
public sealed class MenuManager : Component
{
    public static string activeMenu = "";
    public static bool bFirstLoadMainScene = true;
    public static bool bPopUpVisible;

    public GameObject?[] disabledObjects = [];

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        activeMenu = "";
        bFirstLoadMainScene = true;
        bPopUpVisible = false;
    }

    protected override void Start()
    {
        activeMenu = "";
        foreach (var o in disabledObjects) o?.SetActive(false);
        if (Engine.Current.Scenes.Active.name == SceneNames.HomeScene && bFirstLoadMainScene) StartCoroutine("DelayStartMainScene");
    }

    IEnumerator DelayStartMainScene()
    {
        yield return new WaitForSeconds(0.5f);
        var launches = PlayerPrefs.GetInt(Data.PreferenceKeys.AppStartedNumber, 0);
        Log.Line("appStartedNumber " + launches);
        bFirstLoadMainScene = false;
        yield return new WaitForSeconds(1.1f);
    }

    /// <summary>Hook for an ad when the player comes back home through the cover.</summary>
    public void ShowStartInterstitial() { }

    public void ShowExitInterstitial() { }

    public void ShowMessage(string message) => Log.Line(message);

    public void btnClicked_PlaySound() => SoundManager.Instance?.Play_ButtonClick();

    public void LoadScene(string levelName) => Load(levelName, background: false);

    public void LoadSceneAsync(string levelName) => Load(levelName, background: true);

    static void Load(string levelName, bool background)
    {
        if (string.IsNullOrEmpty(levelName))
        {
            Log.Line("Can't load scene: Level name to set");
            return;
        }
        try
        {
            if (background) Engine.Current.Scenes.LoadSceneAsync(levelName);
            else Engine.Current.Scenes.LoadScene(levelName);
        }
        catch (ArgumentException e)
        {
            Log.Line("Can't load scene: " + e.Message);
        }
    }

    public void EnableObject(GameObject? o)
    {
        if (o != null && !o.activeSelf) o.SetActive(true);
    }

    public void DisableObject(GameObject? o)
    {
        if (o != null && o.activeSelf) o.SetActive(false);
    }
}
