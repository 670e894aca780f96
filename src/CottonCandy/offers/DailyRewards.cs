using System.Collections;
using System.Globalization;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Offers;

/// <summary>
/// The daily reward on the home screen: a six-day ladder of 10 to 60 coins climbed by playing on
/// consecutive days, a missed day back to day 1. The pop-up slides down, marks the days reached,
/// counts the coins up on collect and slides away.
/// </summary>
public sealed class DailyRewards : Component
{
    public const string PopUpName = "DailyReward";
    public const string IsOpenBool = "IsOpen";
    public const string EnableImageTrigger = "EnableImage";
    public const string BackEntry = "CloseDailyReward";
    /// <summary>Day n's card is "Day" + n anywhere below the pop-up, with its amount's label in it.</summary>
    public const string DayPrefix = "Day";
    public const string AmountName = "NumberText";
    public const float HiddenY = 1970f;
    public const float CountStep = 0.07f;
    public const float BeforeClose = 0.2f;
    // One wait for every step of the count; it only holds its length.
    static readonly WaitForSeconds countWait = new(CountStep);

    public static readonly int[] DailyRewardAmount = [10, 20, 30, 40, 50, 60];
    public static int LevelReward;

    public Text? moneyText;
    /// <summary>The days' carousel, opened on today's day.</summary>
    public ScrollRectSnapController? daysList;
    DateTime quitTime;
    bool rewardCompleted;
    bool bCollected;

    public static void ResetStatics() => LevelReward = 0;

    static DateTime Now => Time.localNow;

    static void StampNow() => PlayerPrefs.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(Now));

    protected override void OnEnable()
    {
        Application.Paused += OnPaused;
        Engine.Current.Quitting += OnQuitting;
    }

    protected override void OnDisable()
    {
        Application.Paused -= OnPaused;
        Engine.Current.Quitting -= OnQuitting;
    }

    void OnPaused(bool paused)
    {
        if (!paused) return;
        StampNow();
        PlayerPrefs.Save();
    }

    void OnQuitting()
    {
        StampNow();
        PlayerPrefs.Save();
    }

    /// <summary>Whether today's reward is due; sets <see cref="LevelReward"/> to the day to pay.</summary>
    public bool TestDailyRewards()
    {
        var today = Now.Date;
        if (PlayerPrefs.HasKey(PreferenceKeys.LevelReward)) LevelReward = StoredDay();
        else
        {
            LevelReward = 0;
            PlayerPrefs.SetInt(PreferenceKeys.LevelReward, 0);
        }
        // An unreadable stamp counts as none: the ladder starts again rather than the start failing.
        var stored = PlayerPrefs.HasKey(PreferenceKeys.VremeIzlaska) ? LeavingTime.ParseDate(PlayerPrefs.GetString(PreferenceKeys.VremeIzlaska)) : null;
        if (stored is { } date) quitTime = date;
        else
        {
            if (!PlayerPrefs.HasKey(PreferenceKeys.VremeIzlaska)) StampNow();
            else Log.Line("Saved preferences had a leaving time that cannot be read; the daily rewards start again");
            quitTime = DateTime.MinValue;
        }
        var next = quitTime.AddDays(1);
        if (next == today)
        {
            LevelReward = LevelReward >= DailyRewardAmount.Length ? 1 : LevelReward + 1;
            return true;
        }
        if (next < today)
        {
            LevelReward = 1;
            return true;
        }
        if (quitTime == today) return false;
        // The stored day lies ahead (the clock was set back): start the ladder again tomorrow.
        LevelReward = 0;
        PlayerPrefs.SetInt(PreferenceKeys.LevelReward, 0);
        StampNow();
        return false;
    }

    /// <summary>The stored day of the ladder; a day off the ladder (a damaged store) starts it again.</summary>
    static int StoredDay()
    {
        var day = PlayerPrefs.GetInt(PreferenceKeys.LevelReward);
        return day >= 0 && day <= DailyRewardAmount.Length ? day : 0;
    }

    public void ShowDailyReward()
    {
        if (rectTransform is { } rt) rt.anchoredPosition = new Vector2(0, HiddenY);
        GetComponent<Animator>()?.SetBool(IsOpenBool, true);
        MenuManager.bPopUpVisible = true;
        MenuManager.activeMenu = gameObject.name;
        EscapeButtonManager.AddEscapeButonFunction(BackEntry, "");
        for (var day = 1; day <= LevelReward && day <= DailyRewardAmount.Length; day++)
            Day(day)?.GetComponent<Animator>()?.SetTrigger(EnableImageTrigger);
        for (var day = 1; day <= DailyRewardAmount.Length; day++)
            if (Day(day)?.transform.Find(AmountName)?.gameObject.GetComponent<Text>() is { } label)
                label.text = DailyRewardAmount[day - 1].ToString(CultureInfo.InvariantCulture);
        daysList?.SnapTo(LevelReward - 1);
    }

    /// <summary>The day object "Day" + number anywhere below the pop-up.</summary>
    GameObject? Day(int day) => FindBelow(transform, DayPrefix + day)?.gameObject;

    static Transform? FindBelow(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            if (FindBelow(child, name) is { } found) return found;
        }
        return null;
    }

    public void Collect()
    {
        if (bCollected) return;
        bCollected = true;
        SoundManager.Instance?.Play_ButtonClick();
        StampNow();
        PlayerPrefs.SetInt(PreferenceKeys.LevelReward, LevelReward);
        PlayerPrefs.Save();
        TakeReward();
    }

    public void TakeReward()
    {
        if (rewardCompleted) return;
        // Only a due reward is collected, but a stray call must not index outside the ladder.
        var day = Math.Clamp(LevelReward, 1, DailyRewardAmount.Length);
        StartCoroutine(moneyCounter(DailyRewardAmount[day - 1]), nameof(moneyCounter));
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.Coins);
        rewardCompleted = true;
    }

    /// <summary>
    /// Counts the label up by <paramref name="kolicina"/> in tenths, then closes the pop-up. The
    /// count always ends on the sum, whatever the step, and a label that is not a number starts at 0.
    /// </summary>
    public IEnumerator moneyCounter(int kolicina)
    {
        var current = moneyText != null && int.TryParse(moneyText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        var suma = current + kolicina;
        var korak = Math.Max(1, kolicina / 10);
        while (current != suma)
        {
            current = current < suma ? Math.Min(suma, current + korak) : Math.Max(suma, current - korak);
            if (moneyText != null) moneyText.text = current.ToString(CultureInfo.InvariantCulture);
            yield return countWait;
        }
        yield return new WaitForSeconds(BeforeClose);
        GetComponent<Animator>()?.SetBool(IsOpenBool, false);
        var stack = EscapeButtonManager.EscapeButonFunctionStack;
        if (stack.Count > 0 && stack.Peek() == BackEntry) stack.Pop();
        MenuManager.bPopUpVisible = false;
        MenuManager.activeMenu = "";
    }
}
