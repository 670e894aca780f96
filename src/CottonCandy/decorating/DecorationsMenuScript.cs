using System.Collections;
using CottonCandy.Ads;
using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Decorating;

/// <summary>
/// The decorations menu: two bottom menus of group buttons (things for the cotton; bag, bow,
/// toys and background), a sideways strip of the chosen group's items with their locks, and
/// what a chosen item does: a new decoration or toy, a bag or bow cross-fade, a new background.
/// A locked item offers a video, and the watched video unlocks it for good.
/// </summary>
public sealed class DecorationsMenuScript : Component
{
    public const float ItemWidth = 150f;
    public const float FadeOutSpeed = 5f;
    public const float FadeInSpeed = 2f;
    public const float DecorationRadius = 50f;
    public const float ToyRadius = 100f;
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    public Animator animDecorations = null!;
    public Sprite? buttonOnSprite;
    public Sprite? buttonOffSprite;
    /// <summary>The item tiles: pale bags and pastel scenes sit on the deep one, to stand out from it.</summary>
    public Sprite? slotSprite;
    public Sprite? deepSlotSprite;
    public static bool OnDeepSlot(int group) => group is 4 or 7;
    public GameObject? VideoOfferPanel;
    public bool bTopMenuVisible;
    public Sprite[] Pearls = [];
    public Sprite[] FruitsCakes = [];
    public Sprite[] HeartsFlowers = [];
    public Image? Background;
    public Sprite[] BackgroundSpites = [];
    public Image? CottonBag;
    public Sprite[] CottonBagSpites = [];
    public Image? Bow;
    public Sprite[] BowSpites = [];
    public Transform ToysHolder = null!;
    public Sprite[] ToysSpites = [];
    public Image? SelectedGroupButton;
    public int selectedGroup;
    public RectTransform DecorationsButtonsHolder = null!;
    public Transform HiddenButtonsHolder = null!;
    public ScrollRect scrollRect = null!;
    public DecorationTransform decorationTransform = null!;
    public GameObject prefabDecotation = null!;
    public Sprite[] items = [];
    public List<bool> unlocked = [];
    // -1 while no locked item waits for a video: a reward nobody asked for unlocks nothing.
    public int decorationToUnlock = -1;
    int groupToUnlock;
    public Transform StickDecorationsHolder = null!;
    public List<CircleCollider2D> decorationsGroup1 = [];
    public List<CircleCollider2D> decorationsGroup2 = [];
    public int MenuNo = 1;
    public string scrollMenu = "";
    public float speedSubMenu = 1f;

    static SoundManager? Sound => SoundManager.Instance;

    protected override void Start()
    {
        animDecorations = GetComponent<Animator>()!;
        if (CottonBag != null) CottonBag.color = Color.white with { a = 0 };
        if (Bow != null) Bow.color = Color.white with { a = 0 };
    }

    /// <summary>Sparkles on the finished candy: hidden while it is being made, so they never sit on the shelves or the machine.</summary>
    public GameObject[] twinkles = [];

    public void ShowBotttomMenu()
    {
        foreach (var twinkle in twinkles) twinkle.SetActive(true);
        animDecorations.Play("ShowDecorationsBottom");
    }

    public void ChangeBottomMenu(int _MenuNo)
    {
        MenuNo = _MenuNo;
        animDecorations.Play("ShowDecorationsBottom" + MenuNo);
        bTopMenuVisible = false;
        if (SelectedGroupButton != null) SelectedGroupButton.sprite = buttonOffSprite;
        SelectedGroupButton = null;
        selectedGroup = 0;
        SwitchColliders(decorationsGroup1, MenuNo == 1);
        SwitchColliders(decorationsGroup2, MenuNo == 2);
        if (decorationTransform.ActiveDecoration is { } active)
        {
            DecorationTransform.SetDepth(active, 0);
            if (active.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
            decorationTransform.ActiveDecoration = null;
        }
    }

    static void SwitchColliders(List<CircleCollider2D> colliders, bool on)
    {
        foreach (var c in colliders)
        {
            c.enabled = on;
            if (c.GetComponent<Decoration>() is { } d) d.decorationTransform = null;
        }
    }

    /// <summary>The path of a group's button below the menu.</summary>
    public static string GroupButtonPath(int group) =>
        "UIFooterHolder1/Decorations" + (group <= 3 ? 1 : 2) + "/ButtonDecoration" + group;

    public void ButtonDecorationsGroupClicked(int group)
    {
        Sound?.Play_ButtonClick();
        if (SelectedGroupButton != null) SelectedGroupButton.sprite = buttonOffSprite;
        selectedGroup = group;
        SelectedGroupButton = transform.Find(GroupButtonPath(group))?.gameObject.GetComponent<Image>();
        if (SelectedGroupButton != null) SelectedGroupButton.sprite = buttonOnSprite;
        if (bTopMenuVisible) animDecorations.Play("HideAndShowDecorationsTop", 0, 0f);
        else
        {
            bTopMenuVisible = true;
            animDecorations.Play("ShowDecorationsTop", 0, 0f);
        }
    }

    (Sprite[] sprites, List<bool>? unlockList) Group(int group) => group switch
    {
        1 => (Pearls, GameData.UnlockedPearls),
        2 => (FruitsCakes, GameData.UnlockedFruitsCakes),
        3 => (HeartsFlowers, GameData.UnlockedHeartsFlowers),
        4 => (CottonBagSpites, GameData.UnlockedCottonBags),
        5 => (BowSpites, GameData.UnlockedBows),
        6 => (ToysSpites, GameData.UnlockedToys),
        7 => (BackgroundSpites, GameData.UnlockedBackgrounds),
        _ => (Pearls, null),
    };

    /// <summary>Fills the strip with the chosen group's buttons; the strip's animations call it before the buttons show.</summary>
    public void CreateDecorations()
    {
        var (sprites, list) = Group(selectedGroup);
        items = sprites;
        if (list != null) unlocked = list;
        DecorationsButtonsHolder.sizeDelta = new Vector2(ItemWidth * items.Length, 100);
        for (var i = 0; i < items.Length; i++)
        {
            if (DecorationsButtonsHolder.childCount <= i)
            {
                var spare = HiddenButtonsHolder.GetChild(0);
                spare.SetParent(DecorationsButtonsHolder, worldPositionStays: false);
                spare.SetAsLastSibling();
            }
            var button = DecorationsButtonsHolder.GetChild(i);
            if ((OnDeepSlot(selectedGroup) ? deepSlotSprite : slotSprite) is { } slot) button.gameObject.GetComponent<Image>()!.sprite = slot;
            button.GetChild(0).gameObject.GetComponent<Image>()!.sprite = items[i];
            button.GetChild(1).gameObject.SetActive(i < unlocked.Count && !unlocked[i]);
            var onClick = button.gameObject.GetComponent<Button>()!.onClick;
            onClick.RemoveAllListeners();
            var index = i;
            onClick.AddListener(() => ButtonSelectDecoration(index));
        }
        while (DecorationsButtonsHolder.childCount > items.Length)
        {
            var surplus = DecorationsButtonsHolder.GetChild(DecorationsButtonsHolder.childCount - 1);
            surplus.SetParent(HiddenButtonsHolder, worldPositionStays: false);
            surplus.LocalPosition = Vector3.Zero;
        }
        scrollRect.horizontalNormalizedPosition = 0;
    }

    public void ButtonSelectDecoration(int decorationInex)
    {
        var i = decorationInex;
        if (i < unlocked.Count && !unlocked[i])
        {
            decorationToUnlock = i;
            groupToUnlock = selectedGroup;
            WatchVideo();
            return;
        }
        switch (selectedGroup)
        {
            case 0 or 1 or 2 or 3:
                NewDecoration(i, StickDecorationsHolder, DecorationRadius, decorationsGroup1);
                break;
            case 4 when CottonBag != null:
                StartCoroutine(ChangeSpite(CottonBag, CottonBagSpites[i]), nameof(ChangeSpite));
                break;
            case 5 when Bow != null:
                StartCoroutine(ChangeSpite(Bow, BowSpites[i]), nameof(ChangeSpite));
                break;
            case 6:
                NewDecoration(i, ToysHolder, ToyRadius, decorationsGroup2);
                break;
            case 7 when Background != null:
                Background.sprite = BackgroundSpites[i];
                break;
        }
        Sound?.StopAndPlay_Sound(Sound.SelectDecoration);
    }

    void NewDecoration(int i, Transform holder, float radius, List<CircleCollider2D> list)
    {
        var clone = GameObject.Instantiate(prefabDecotation, holder);
        var p = Rng.InsideUnitCircle() * radius;
        clone.transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        clone.transform.LocalScale = Vector3.One;
        clone.GetComponent<Image>()!.sprite = items[i];
        clone.rectTransform!.sizeDelta = decorationTransform.startSizeDelta - new Vector2(20, 20);
        if (decorationTransform.ActiveDecoration is { } active) DecorationTransform.SetDepth(active, 0);
        decorationTransform.ActiveDecoration = clone;
        decorationTransform.ResetDecorationTransform();
        decorationTransform.ShowDecorationTransformTool();
        if (holder == ToysHolder) clone.transform.SetAsLastSibling();
        else clone.transform.SetSiblingIndex(Math.Max(0, holder.childCount - 5));
        list.Add(clone.GetComponent<CircleCollider2D>()!);
        DecorationTransform.SetDepth(clone, -1);
    }

    public void WatchVideo() => VideoOfferScript.Offer(VideoOfferPanel);

    /// <summary>The locked item a video was asked for, as its group (the catalogue list) and index.</summary>
    public (int list, int index)? AskedUnlock =>
        decorationToUnlock >= 0 && groupToUnlock is >= 1 and <= 7 ? (groupToUnlock, decorationToUnlock) : null;

    /// <summary>After a watched video: the item asked for is unlocked and saved under its group, and its lock mark goes.</summary>
    public void EndWatchingVideoDecoration()
    {
        if (AskedUnlock is { } item) GameData.Unlock(item.list, item.index);
        ShowLocks();
    }

    /// <summary>The strip's lock marks show what the catalogue holds.</summary>
    public void ShowLocks()
    {
        for (var i = 0; i < DecorationsButtonsHolder.childCount && i < unlocked.Count; i++)
            DecorationsButtonsHolder.GetChild(i).GetChild(1).gameObject.SetActive(!unlocked[i]);
        if (AskedUnlock is { } asked && GameData.List(asked.list)[asked.index]) decorationToUnlock = -1;
    }

    public void RemoveFromDecorationsList(CircleCollider2D col) => (MenuNo == 2 ? decorationsGroup2 : decorationsGroup1).Remove(col);

    /// <summary>Fades the picture out, changes it, and fades it in.</summary>
    public IEnumerator ChangeSpite(Image _img, Sprite _sprite)
    {
        var alpha = _img.color.a;
        _img.enabled = true;
        while (alpha > 0)
        {
            alpha -= FadeOutSpeed * Time.deltaTime;
            _img.color = Color.white with { a = alpha };
            yield return WaitForEndOfFrame.Instance;
        }
        _img.sprite = _sprite;
        while (alpha < 1)
        {
            alpha += FadeInSpeed * Time.deltaTime;
            _img.color = Color.white with { a = alpha };
            yield return WaitForEndOfFrame.Instance;
        }
        _img.color = Color.white;
    }

    public void ButtonPointerDown(string scrollMenu)
    {
        this.scrollMenu = scrollMenu;
        Sound?.Play_ButtonClick();
        var n = DecorationsButtonsHolder.childCount;
        speedSubMenu = n >= 4 ? 3f / (n - 3) : 1f;
    }

    public void ButtonPointerUp() => scrollMenu = "";

    protected override void Update()
    {
        if (scrollMenu == MoveLeft) SubMenuScrollLeft();
        else if (scrollMenu == MoveRight) SubMenuScrollRight();
    }

    public void SubMenuScrollLeft() => scrollRect.horizontalNormalizedPosition = Math.Max(0, scrollRect.horizontalNormalizedPosition - speedSubMenu * Time.deltaTime);

    public void SubMenuScrollRight() => scrollRect.horizontalNormalizedPosition = Math.Min(1, scrollRect.horizontalNormalizedPosition + speedSubMenu * Time.deltaTime);
}
