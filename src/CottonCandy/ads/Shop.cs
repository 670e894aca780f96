using System.Collections;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Ads;

/// <summary>
/// Run-long: loads the saved unlocks when it is made, and turns the end of a video into its
/// outcome in the game. Later copies remove themselves, after reloading the unlocks.
/// It also counts a shown number up, with the coins sound.
/// </summary>
public sealed class Shop : Component
{
    const float CountStep = 0.05f;

    public static Shop? Instance;

    public int StarsToAdd;
    public int StarsToAddStart;
    public List<Text> txtDispalyStars = [];
    public List<Text> txtFields = [];
    int StartVal;
    int ValToAdd;
    // What the last video shown played for, taken as it started: a reward that comes late,
    // after the child moved on or in another scene, still unlocks that item, and only once.
    (int list, int index)? watchingFor;
    bool videoShown;
    bool rewardedSinceShown;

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

    static bool InGameplay => Engine.Current.Scenes.Active.name == SceneNames.Gameplay;

    /// <summary>The locked item the child has asked a video for in this scene, if any.</summary>
    static (int list, int index)? AskedUnlock() =>
        InGameplay ? Camera.main?.gameObject.GetComponent<Gameplay>()?.AskedUnlock : null;

    /// <summary>A rewarded video has gone on screen: it plays for the item asked for now.</summary>
    public void VideoShown()
    {
        watchingFor = AskedUnlock();
        videoShown = true;
        rewardedSinceShown = false;
    }

    /// <summary>
    /// A rewarded video was watched to the end. While the gameplay scene still asks for the item
    /// the video was shown for, it unlocks it itself; a reward that comes later (the child moved
    /// on, or is in another scene) is unlocked and saved here, before any sound. A second reward
    /// for one showing unlocks nothing more.
    /// </summary>
    public void FinishWatchingVideo()
    {
        if (videoShown && rewardedSinceShown)
        {
            Log.Line("This video's reward was already given");
            RestartCoins();
            return;
        }
        rewardedSinceShown = true;
        var earned = watchingFor;
        watchingFor = null;
        var gameplay = InGameplay ? Camera.main?.gameObject.GetComponent<Gameplay>() : null;
        if (!videoShown || (earned != null && gameplay?.AskedUnlock == earned))
        {
            if (InGameplay) Camera.main?.gameObject.SendMessage(nameof(Gameplay.EndWatchingVideo), null, requireReceiver: false);
        }
        else
        {
            if (earned is { } item) GameData.Unlock(item.list, item.index);
            gameplay?.ShowUnlocks();
        }
        RestartCoins();
    }

    /// <summary>No video could be shown: the message pop-up says so.</summary>
    public void FinishWatchingVideoError()
    {
        var menu = GameObject.Find("Canvas")?.GetComponent<MenuManager>();
        if (menu is null)
        {
            Log.Line("Video not available, and no pop-up to say so");
            return;
        }
        menu.ShowPopUpDialogTitleText(Words.Get(Words.MessageTitleVideoNotAvailable));
        menu.ShowPopUpDialogCustomMessageText(Words.Get(Words.MessageTextVideoNotAvailable));
    }

    static void RestartCoins()
    {
        if (SoundManager.Instance is not { } sound) return;
        sound.Coins?.Stop();
        sound.Play_Sound(sound.Coins);
    }

    public void AnimiranjeDodavanjaZvezdica(int _StarsToAdd, Text? txtStars, string message)
    {
        RestartCoins();
        StarsToAdd = _StarsToAdd;
        if (txtStars != null) StartCoroutine(animShopCoins(txtStars, message), nameof(animShopCoins));
        else StartCoroutine(nameof(animShopStarsAllTextFilds));
    }

    public void AnimiranjeDodavanjaVrednosti(int _Start, int _Add, string message)
    {
        RestartCoins();
        StartVal = _Start;
        ValToAdd = _Add;
        if (txtFields.Count > 0) StartCoroutine(animValue(message), nameof(animValue));
    }

    IEnumerator animShopCoins(Text txtStars, string message) =>
        Count(StarsToAddStart, StarsToAdd, 0.175f, 0.19f, n => txtStars.text = message + n);

    IEnumerator animShopStarsAllTextFilds() => Count(StarsToAddStart, StarsToAdd, 0.175f, 0.22f, n =>
    {
        foreach (var label in txtDispalyStars)
        {
            if (string.IsNullOrEmpty(label.text)) continue;
            label.text = label.text.Contains('/') ? n + "/" + label.text.Split('/')[1] : n.ToString();
        }
    });

    IEnumerator animValue(string message) => Count(StartVal, ValToAdd, 0.175f, 0.22f, n =>
    {
        foreach (var label in txtFields) label.text = message + n;
    });

    /// <summary>
    /// Counts from <paramref name="start"/> by <paramref name="amount"/> in random steps between two
    /// fractions of the amount, a step every 0.05 s, and always ends showing start plus amount.
    /// </summary>
    static IEnumerator Count(int start, int amount, float lowFactor, float highFactor, Action<int> show)
    {
        var total = Math.Abs((long)amount);
        var low = (int)Math.Max(1, Math.Floor(total * lowFactor));
        var high = (int)Math.Max(low, Math.Max(1, Math.Floor(total * highFactor)));
        long progress = 0;
        var step = 0;
        while (true)
        {
            if (progress + step >= total)
            {
                show(start + amount);
                yield break;
            }
            progress += step;
            // A negative amount counts down.
            show((int)(start + Math.Sign(amount) * progress));
            yield return new WaitForSeconds(CountStep);
            step = Rng.Range(low, high + 1);
        }
    }
}
