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

    /// <summary>A rewarded video has gone on screen: it plays for the item asked for now.</summary>
    public void VideoShown() => VideoUnlock.VideoShown();

    /// <summary>
    /// A rewarded video was watched to the end. In the gameplay scene the controller takes the
    /// reward and shows it; anywhere else (a reward that came after the child left) it is
    /// unlocked and saved here. Then the coins.
    /// </summary>
    public void FinishWatchingVideo()
    {
        if (Engine.Current.Scenes.Active.name == SceneNames.Gameplay)
            Camera.main?.gameObject.SendMessage(nameof(Gameplay.EndWatchingVideo), null, requireReceiver: false);
        else VideoUnlock.Rewarded();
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
