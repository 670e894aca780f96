using System.Collections;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>Counts the launch and fills the bar in twenty steps of 0.05 s, then opens the home screen.</summary>
public sealed class SplashScene : Component
{
    /// <summary>The bar this scene fills, found by name.</summary>
    public const string ProgressBarName = "ProgressBar";

    int appStartedNumber;
    Image? progressBar;
    float myProgress;
    string sceneToLoad = "";

    protected override void Start()
    {
        sceneToLoad = SceneNames.HomeScene;
        progressBar = GameObject.Find(ProgressBarName)?.GetComponent<Image>();
        appStartedNumber = Counter.OneMore(PlayerPrefs.GetInt(PreferenceKeys.AppStartedNumber));
        PlayerPrefs.SetInt(PreferenceKeys.AppStartedNumber, appStartedNumber);
        StartCoroutine(nameof(LoadScene));
    }

    IEnumerator LoadScene()
    {
        // Single-precision sums compared in double: eight steps, then twelve.
        while ((double)myProgress < 0.4) yield return Advance();
        while ((double)myProgress < 1.0) yield return Advance();
        Engine.Current.Scenes.LoadScene(sceneToLoad);
    }

    WaitForSeconds Advance()
    {
        myProgress += 0.05f;
        if (progressBar != null) progressBar.fillAmount = myProgress;
        return new WaitForSeconds(0.05f);
    }
}
