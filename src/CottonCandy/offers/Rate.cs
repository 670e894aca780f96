/*
 * Takes the player's answer to the rating prompt, saves it and closes the pop-up. A star click
 * goes through RateClicked, which starts ActivateStars for the stars and the store page, then
 * shares NoThanks with a plain refusal. Both answers set the static flag and the stored preference
 * together through StoreRated.
 */
using System.Collections;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Offers;

/// <summary>
/// The rating prompt on "PopUpRate": any star lights the stars up to it and asks for the store
/// page (behind the grown-ups' check); a rating and a refusal both end the prompt for good.
/// </summary>
public sealed class Rate : Component
{
    public const string PopUpName = "PopUpRate";
    public const int StarCount = 5;
    public static string StarPath(int n) => "AnimationHolder/Body/ContentHolder/StarsHolder/StarBG" + n + "/Star" + n;

    public static int appStartedNumber;
    public static int alreadyRated;

    public string rateUrlAndroid = WebPages.StorePage;
    public string rateUrlIOS = WebPages.StorePage;
    public string rateUrlWinPhone = WebPages.StorePage;
    public string rateUrlWinStore = WebPages.StorePage;
    public string rateUrlMAC = WebPages.StorePage;
    string rateURL = "";
    /// <summary>
    /// Set by the first star click and not cleared here, so later clicks on this component do
    /// nothing.
    /// </summary>
    bool rateClicked;

    public static void ResetStatics() => appStartedNumber = alreadyRated = 0;

    protected override void Start() => rateURL = rateUrlAndroid;

    public void RateClicked(int number)
    {
        if (rateClicked) return;
        alreadyRated = 1;
        // Saved before the coroutine starts, so the answer is kept even if the coroutine never
        // finishes.
        StoreRated();
        rateClicked = true;
        StartCoroutine(ActivateStars(number), nameof(ActivateStars));
        NoThanks();
    }

    static void StoreRated()
    {
        PlayerPrefs.SetInt(PreferenceKeys.AlreadyRated, 1);
        PlayerPrefs.Save();
    }

    IEnumerator ActivateStars(int number)
    {
        // Stars count from 1: a number of 3 lights 1 to 3, 7 stops at 5, and 0 lights none yet
        // still asks for the page.
        for (var n = 1; n <= number && n <= StarCount; n++)
            if (transform.Find(StarPath(n))?.gameObject.GetComponent<Image>() is { } star) star.enabled = true;
        // rateURL is empty until Start has run; the field is the fallback.
        ParentalGate.OpenPage(rateURL.Length > 0 ? rateURL : rateUrlAndroid);
        yield return new WaitForSeconds(0.5f);
        // Looked up afresh after the wait, since the pop-up may be gone by then.
        if (GameObject.Find(PopUpName) is { } popUp)
        {
            HideRateMenu(popUp);
            yield return new WaitForSeconds(0.5f);
        }
        yield return null;
        alreadyRated = 1;
        StoreRated();
    }

    public void NoThanks()
    {
        alreadyRated = 1;
        StoreRated();
        if (GameObject.Find(PopUpName) is { } popUp) HideRateMenu(popUp);
    }

    public void HideRateMenu(GameObject menu) => MenuManager.OfScene?.ClosePopUpMenu(menu);

    public void ShowRateMenu() => GetComponent<Animator>()?.Play("Open");
}
