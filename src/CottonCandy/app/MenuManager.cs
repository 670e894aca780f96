using System.Collections;
using CottonCandy.Ads;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;
using CottonCandy.Offers;

namespace CottonCandy.App;

/// <summary>
/// The scene's menu manager on the "Canvas" object: opens and closes pop-ups with their
/// animations and sounds, registers each with the back key, fills the shared message pop-up,
/// hides the objects it is told to at start, handles the first home screen of a run, and
/// loads scenes directly.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The canvas that carries the scene's menu manager; the pop-ups' controllers find it by this name.</summary>
    public const string CanvasName = "Canvas";
    /// <summary>The canvas's layer of pop-ups: a pop-up is found at this name, a slash and its own name.</summary>
    public const string PopUpsLayer = "PopUps";
    public const string MessageName = "PopUpMessage";
    public const string MessagePath = PopUpsLayer + "/" + MessageName;
    public const string MessageTitlePath = MessagePath + "/AnimationHolder/Body/HeaderHolder/TextHeader";
    public const string MessageTextPath = MessagePath + "/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    public GameObject? PPpanel;
    public static string activeMenu = "";
    public GameObject?[] disabledObjects = [];
    public static bool bFirstLoadMainScene = true;
    GameObject? ratePopUp;
    DailyRewards? dailyaReward;
    public static bool bPopUpVisible;
    public const string RatePopUpPath = PopUpsLayer + "/" + Rate.PopUpName;
    public const string DailyRewardPath = PopUpsLayer + "/" + DailyRewards.PopUpName;
    public const string PrivacyNoticePath = PopUpsLayer + "/" + PrivacyPolicyScript.PopUpName;

    /// <summary>The menu manager of the loaded scene, on its canvas; none in a scene without one.</summary>
    public static MenuManager? OfScene => GameObject.Find(CanvasName)?.GetComponent<MenuManager>();

    /// <summary>How long the home screen rests between the notice closing and the next offer opening.</summary>
    const float RestBetweenPopUps = 0.4f;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        activeMenu = "";
        bFirstLoadMainScene = true;
        bPopUpVisible = false;
    }

    static bool InScene(string name) => Engine.Current.Scenes.Active.name == name;

    protected override void Start()
    {
        activeMenu = "";
        if (InScene(SceneNames.HomeScene))
        {
            ratePopUp = Engine.Current.Scenes.FindActive(RatePopUpPath);
            dailyaReward = Engine.Current.Scenes.FindActive(DailyRewardPath)?.GetComponent<DailyRewards>();
        }
        foreach (var o in disabledObjects) o?.SetActive(false);
        if (InScene(SceneNames.HomeScene) && bFirstLoadMainScene) StartCoroutine(nameof(DelayStartMainScene));
    }

    public void ShowPopUpMenu(GameObject menu)
    {
        AdsScript.AdBreak();
        ShowPopUpMenuWithoutAd(menu);
    }

    /// <summary>Opens a pop-up with no full-screen ad before it: the grown-ups' own panels.</summary>
    public void ShowPopUpMenuWithoutAd(GameObject menu)
    {
        menu.SetActive(true);
        menu.GetComponent<Menu>()?.OpenMenu();
        activeMenu = menu.name;
        bPopUpVisible = true;
        SoundManager.Instance?.Play_PopUpShow(0.05f);
        if (!InScene("Room")) EscapeButtonManager.AddEscapeButonFunction(nameof(ClosePopUpMenuEsc), menu.name);
    }

    public void ClosePopUpMenu(GameObject menu)
    {
        menu.GetComponent<Menu>()?.CloseMenu();
        if (activeMenu == menu.name) activeMenu = "";
        SoundManager.Instance?.Play_PopUpHide(0.4f);
        bPopUpVisible = false;
        if (EscapeButtonManager.EscapeButonFunctionStack.Count > 0) EscapeButtonManager.EscapeButonFunctionStack.Pop();
    }

    /// <summary>The back key's way in, sent by name.</summary>
    public void ClosePopUpMenuEsc(string menuName)
    {
        if (GameObject.Find(menuName) is { } menu) ClosePopUpMenu(menu);
    }

    Text? Label(string path) => transform.Find(path)?.gameObject.GetComponent<Text>();

    GameObject? MessagePopUp => transform.Find(MessagePath)?.gameObject;

    void SetTitle(string title)
    {
        if (Label(MessageTitlePath) is { } label) label.text = title;
    }

    void SetMessage(string message)
    {
        if (Label(MessageTextPath) is { } label) label.text = message;
    }

    void ShowMessagePopUp()
    {
        if (MessagePopUp is { } popUp) ShowPopUpMenu(popUp);
        else Log.Line("No message pop-up at " + MessagePath + " in this scene");
    }

    public void ShowPopUpMessage(string messageTitleText, string messageText)
    {
        SetTitle(messageTitleText);
        SetMessage(messageText);
        ShowMessagePopUp();
    }

    public void ShowPopUpMessageTitleText(string messageTitleText) => SetTitle(messageTitleText);

    public void ShowPopUpMessageCustomMessageText(string messageText)
    {
        SetMessage(messageText);
        ShowMessagePopUp();
    }

    public void ShowPopUpDialog(string dialogTitleText, string dialogMessageText) => ShowPopUpMessage(dialogTitleText, dialogMessageText);

    public void ShowPopUpDialogTitleText(string dialogTitleText) => SetTitle(dialogTitleText);

    public void ShowPopUpDialogCustomMessageText(string dialogMessageText) => ShowPopUpMessageCustomMessageText(dialogMessageText);

    /// <summary>The close button of the message pop-up.</summary>
    public void CloseMessagePopUp()
    {
        if (MessagePopUp is { } popUp) ClosePopUpMenu(popUp);
    }

    /// <summary>The first home screen of a run offers the rating prompt or, failing that, a due daily reward.</summary>
    IEnumerator DelayStartMainScene()
    {
        yield return new WaitForSeconds(0.5f);
        // One pop-up at a time: the privacy notice is read first, then the prompt or the reward comes.
        if (Engine.Current.Scenes.FindActive(PrivacyNoticePath) != null)
        {
            while (Engine.Current.Scenes.FindActive(PrivacyNoticePath) != null) yield return null;
            yield return new WaitForSeconds(RestBetweenPopUps);
        }
        Rate.alreadyRated = PlayerPrefs.GetInt(PreferenceKeys.AlreadyRated);
        Rate.appStartedNumber = PlayerPrefs.GetInt(PreferenceKeys.AppStartedNumber);
        Log.Line("appStartedNumber " + Rate.appStartedNumber);
        if (bFirstLoadMainScene)
        {
            if (Rate.alreadyRated == 0 && Rate.appStartedNumber > 5)
            {
                Rate.appStartedNumber = 0;
                PlayerPrefs.SetInt(PreferenceKeys.AppStartedNumber, 0);
                PlayerPrefs.Save();
                if (ratePopUp != null) ShowPopUpMenu(ratePopUp);
            }
            else if (dailyaReward != null && dailyaReward.TestDailyRewards()) dailyaReward.ShowDailyReward();
        }
        bFirstLoadMainScene = false;
        yield return new WaitForSeconds(1.1f);
    }

    public void ShowMessage(string message) => Log.Line(message);

    public void btnClicked_PlaySound() => SoundManager.Instance?.Play_ButtonClick();

    public void LoadScene(string levelName) => Load(levelName, background: false);

    public void LoadSceneAsync(string levelName) => Load(levelName, background: true);

    static void Load(string levelName, bool background)
    {
        if (string.IsNullOrEmpty(levelName))
        {
            Log.Problem("Can't load scene: Level name to set");
            return;
        }
        try
        {
            if (background) Engine.Current.Scenes.LoadSceneAsync(levelName);
            else Engine.Current.Scenes.LoadScene(levelName);
        }
        catch (ArgumentException e)
        {
            Log.Problem("Can't load scene: " + e.Message);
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

    /// <summary>Shows the privacy notice; it opens no web page itself.</summary>
    public void OpenPrivacyPolicyLink()
    {
        PPpanel?.SetActive(true);
        Log.Line("PPPPPPPPPPPPPP");
    }

    /// <summary>Hook for an ad when the player comes back home through the cover.</summary>
    public void ShowStartInterstitial() { }

    public void ShowExitInterstitial() { }
}
