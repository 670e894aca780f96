using System.Collections;
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Making;

/// <summary>
/// The controller of the gameplay scene, on the main camera's object: the phase that decides
/// which taps count, the choice of shape, stick and flavour (a locked one offers a video),
/// unlocks after a watched video, the navigation buttons and the two decorating stages.
/// Phases: 1 shape, 2 stick, 3 flavour, 4 flavour animation, 5 hand-over, 6 machine,
/// 10 and 11 decorating, 12 leaving for the eating scene.
/// </summary>
public sealed partial class Gameplay : Component
{
    public GameObject? VideoOfferPanel;
    public int GamePhase = 1;
    public CanvasGroup SelectedItemHolder = null!;
    public List<Animator> AnimMiniGames = [];
    public ParticleSystem ParticlesSelectShape = null!;
    public Image FlavorCream = null!;
    public Image JarLabel = null!;
    public Image JarText = null!;
    public ParticleSystem PSFlavor = null!;
    public ParticleSystem PSFlavorMagic = null!;
    public Transform psHolder = null!;
    public List<Sprite> MagicCottonSprites = [];
    public List<Sprite> WhiteCottonSprites = [];
    public List<Image> CottonImages = [];
    public Image CottonSpriteSugar = null!;
    public Button ButtonMachineOn = null!;
    public CottonStick cottonStick = null!;
    public ParticleSystem psAddCottonFinished = null!;
    public List<Sprite> ShapeSprites = [];
    public List<Sprite> ShapeSpritesMagic = [];
    public DecorationsMenuScript? decorationsMenu;
    public DecorationTransform? decorationTransform;
    public GameObject ButtonHome = null!;
    public GameObject ButtonReplay = null!;
    public GameObject ButtonNext = null!;
    public GameObject ButtonBack = null!;
    public CanvasGroup Vignete = null!;
    public List<GameObject> shapeEdgeColliders = [];
    Transform? tmp_selectedFlavor;
    Transform? tmp_parentOld;

    static SoundManager? Sound => SoundManager.Instance;

    Transform StickScreen => AnimMiniGames[1].transform;
    Transform FlavorScreen => AnimMiniGames[2].transform;
    Transform ScreenRoot(int i) => AnimMiniGames[i].transform.parent!;
    GameObject MachineStageRoot => AnimMiniGames[3].transform.parent!.parent!.gameObject;

    protected override void Start() => StartCoroutine(nameof(SceneStart));

    IEnumerator SceneStart()
    {
        SetUIBittons("H");
        GameData.SelectedStick = GameData.SelectedShape = GameData.SelectedFlavor = 0;
        SetUnlockedSticks();
        SetUnlockedFlavors();
        ScreenRoot(0).gameObject.SetActive(true);
        ScreenRoot(1).gameObject.SetActive(false);
        ScreenRoot(2).gameObject.SetActive(false);
        MachineStageRoot.SetActive(false);
        StickScreen.gameObject.GetComponent<CanvasGroup>()!.alpha = 0;
        FlavorScreen.gameObject.GetComponent<CanvasGroup>()!.alpha = 0;
        LevelTransition.Instance?.ShowScene();
        Vignete.alpha = 0;
        Vignete.gameObject.SetActive(false);
        AnimMiniGames[0].Play(ChoiceScreens.ShapesArrival);
        AnimMiniGames[0].speed = 0;
        yield return new WaitForSeconds(0.8f);
        AnimMiniGames[0].speed = 1;
        cottonStick.gameObject.SetActive(false);
    }

    Image StickLock(int index) => StickScreen.GetChild(ChoiceScreens.FirstItem + index).GetChild(ChoiceScreens.StickHolder).GetChild(ChoiceScreens.StickLock).gameObject.GetComponent<Image>()!;
    Image FlavorLock(int index) => FlavorScreen.GetChild(ChoiceScreens.FirstItem + index).GetChild(ChoiceScreens.Jar).GetChild(ChoiceScreens.JarLock).gameObject.GetComponent<Image>()!;

    public void SetUnlockedSticks()
    {
        for (var i = 0; i < GameData.UnlockedSticks.Count; i++) StickLock(i).enabled = !GameData.UnlockedSticks[i];
    }

    public void SetUnlockedFlavors()
    {
        for (var i = 0; i < GameData.UnlockedFlavors.Count; i++) FlavorLock(i).enabled = !GameData.UnlockedFlavors[i];
    }

    public void SetUIBittons(string activeBittonsString)
    {
        ButtonHome.SetActive(activeBittonsString.Contains('H'));
        ButtonBack.SetActive(activeBittonsString.Contains('B'));
        ButtonNext.SetActive(activeBittonsString.Contains('N'));
        ButtonReplay.SetActive(activeBittonsString.Contains('R'));
    }

    public void ButtonChooseShapeClicked(int shapeIndex)
    {
        AdsScript.AdBreak();
        if (GamePhase != 1 || GameData.SelectedShape != 0) return;
        GameData.SelectedShape = shapeIndex;
        var icon = ParticlesSelectShape.transform.parent!.GetChild(ChoiceScreens.FirstItem + shapeIndex - 1).Find(ChoiceScreens.ShapeIconPath)!;
        ParticlesSelectShape.transform.position = icon.position;
        ParticlesSelectShape.gameObject.SetActive(true);
        Sound?.Play_ButtonClick();
        GamePhase = 2;
        StartCoroutine(nameof(AnimateSelectShape), icon);
    }

    public void ButtonChooseStickClicked(int stickIndex)
    {
        if (GamePhase != 2) return;
        if (!GameData.UnlockedSticks[stickIndex - 1])
        {
            VideoUnlock.Ask(ItemCatalog.Sticks, stickIndex - 1);
            WatchVideo();
            return;
        }
        if (GameData.SelectedStick != 0) return;
        var anim = StickScreen.GetChild(ChoiceScreens.FirstItem + stickIndex - 1).GetChild(ChoiceScreens.StickHolder).gameObject.GetComponent<Animator>()!;
        var picture = anim.transform.GetChild(ChoiceScreens.StickPicture).gameObject.GetComponent<Image>()!.sprite;
        foreach (var child in new[] { CottonStick.BackPicture, CottonStick.FrontPicture })
        {
            var image = cottonStick.transform.GetChild(child).gameObject.GetComponent<Image>()!;
            image.sprite = picture;
            image.color = Color.white;
        }
        anim.SetTrigger(ChoiceScreens.StickChosenTrigger);
        GameData.SelectedStick = stickIndex;
        GamePhase = 3;
        StartCoroutine(nameof(AnimateSelectStick), anim.transform);
    }

    public void ButtonChooseFlavorClicked(int flavorIndex)
    {
        if (GamePhase != 3) return;
        if (!GameData.UnlockedFlavors[flavorIndex - 1])
        {
            VideoUnlock.Ask(ItemCatalog.Flavors, flavorIndex - 1);
            WatchVideo();
            return;
        }
        if (GameData.SelectedFlavor != 0) return;
        AdsScript.AdBreak();
        var anim = FlavorScreen.GetChild(ChoiceScreens.FirstItem + flavorIndex - 1).GetChild(ChoiceScreens.Jar).gameObject.GetComponent<Animator>()!;
        anim.SetTrigger(ChoiceScreens.FlavorChosenTrigger);
        GameData.SelectedFlavor = flavorIndex;
        GamePhase = 4;
        StartCoroutine(nameof(AnimateSelectFlavor), anim.transform);
    }

    public void WatchVideo() => VideoOfferScript.Offer(VideoOfferPanel);

    /// <summary>The locked item a video was asked for, while this phase's screen still offers it.</summary>
    public VideoUnlock.Item? AskedUnlock => VideoUnlock.AskedInThisScene is { } item && Offers(item.List) ? item : null;

    bool Offers(int list) => GamePhase switch
    {
        2 => list == ItemCatalog.Sticks,
        3 => list == ItemCatalog.Flavors,
        10 or 11 => ItemCatalog.IsDecorationGroup(list),
        _ => false,
    };

    /// <summary>
    /// After a watched video: the reward goes through the one unlock road (saved before any
    /// sound), then the screen in use redraws its locks and the unlock sound plays.
    /// </summary>
    public void EndWatchingVideo()
    {
        if (!VideoUnlock.Rewarded()) return;
        // Every screen still to come, as a late reward may land before the child reaches it;
        // not one already passed, where the chosen stick or flavour has left its screen's order.
        if (GamePhase <= 2) SetUnlockedSticks();
        if (GamePhase <= 3) SetUnlockedFlavors();
        if (GamePhase is 10 or 11) decorationsMenu?.EndWatchingVideoDecoration();
        Sound?.StopAndPlay_Sound(Sound.UnlockedDecoration);
    }

    public void ButtonNextClicked()
    {
        Sound?.Play_ButtonClick();
        if (GamePhase == 10)
        {
            GamePhase = 11;
            SetUIBittons("HNRB");
            shapeEdgeColliders[GameData.SelectedShape - 1].SetActive(false);
            shapeEdgeColliders[4].SetActive(true);
            decorationsMenu?.ChangeBottomMenu(2);
            GameData.IncrementButtonBackForwardClickedCount();
        }
        else if (GamePhase == 11)
        {
            GamePhase = 12;
            CaptureAndLoadNext();
        }
    }

    public void ButtonBackClicked()
    {
        Sound?.Play_ButtonClick();
        if (GamePhase != 11) return;
        GamePhase = 10;
        SetUIBittons("HNR");
        decorationsMenu?.ChangeBottomMenu(1);
        shapeEdgeColliders[GameData.SelectedShape - 1].SetActive(true);
        shapeEdgeColliders[4].SetActive(false);
        GameData.IncrementButtonBackForwardClickedCount();
    }

    public void ButtonReplayClicked()
    {
        Sound?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.Gameplay);
        GameData.IncrementButtonRestartClickedCount();
    }

    public void btnHomeClicked()
    {
        Sound?.Play_ButtonClick();
        Sound?.Stop_Sound(Sound.CottonMachine);
        StopAllCoroutines();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.HomeScene);
        GameData.IncrementButtonHomeClickedCount();
        Log.Line("ADSSSSSSSSSSSSSSSS");
    }

    /// <summary>The bag's or the bow's picture once the child has chosen one; until then it waits unseen, with its first picture.</summary>
    static Sprite? Chosen(Image? part) => part is { } p && p.color.a > 0 ? p.sprite : null;

    /// <summary>
    /// Captures the candy and covers the screen in the same frame: the copies are read now and
    /// painted while the cover closes, so the tap answers at once and the eating scene opens as
    /// soon as the cover allows.
    /// </summary>
    void CaptureAndLoadNext()
    {
        decorationTransform?.gameObject.SetActive(false);
        SendMessage(nameof(CaptureCottonStickImg.Screenshot1), null, requireReceiver: true);
        SendMessage(nameof(CaptureCottonStickImg.Screenshot2), null, requireReceiver: true);
        Eating.GamepalyEatCotton.BackgroundSprite = decorationsMenu?.Background?.sprite;
        Eating.GamepalyEatCotton.BowSprite = Chosen(decorationsMenu?.Bow);
        Eating.GamepalyEatCotton.CottonBagSprite = Chosen(decorationsMenu?.CottonBag);
        var stick = cottonStick.transform.GetChild(CottonStick.BackPicture).gameObject.GetComponent<Image>();
        Eating.GamepalyEatCotton.StickSprite = stick?.sprite;
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.Gameplay2);
        GameData.IncrementButtonBackForwardClickedCount();
        // Progress first: the picture may take the disk's last space, and it matters less. Both are
        // written on workers, the picture after the progress, so the cover's first frames wait for neither.
        var saved = PlayerPrefs.SaveLater();
        CottonCandy.Gallery.CandyGallery.KeepFinishedCandy(decorationsMenu?.Background, stick, decorationsMenu?.CottonBag, decorationsMenu?.Bow, Time.localNow, saved);
    }
}
