using System.Collections;
using CottonCandy.Ads;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Pictures;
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

    /// <summary>An item button's picture and lock mark, reached by place as buttons move between the strip and the pool.</summary>
    public static readonly ChildSlot ItemPicture = new(0, "Item");
    public static readonly ChildSlot ItemLock = new(1, "Lock");

    /// <summary>The menu's animator: the first footer comes in, a footer (its number added) replaces the other, the strip comes in or is refilled.</summary>
    public const string FooterState = "ShowDecorationsBottom";
    public const string StripState = "ShowDecorationsTop";
    public const string RefillStripState = "HideAndShowDecorationsTop";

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
    /// <summary>The cotton's picture: what a toy stands on when no bag is on.</summary>
    public Image? Cotton;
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
        animDecorations.Play(FooterState);
    }

    public void ChangeBottomMenu(int _MenuNo)
    {
        MenuNo = _MenuNo;
        animDecorations.Play(FooterState + MenuNo);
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
        if (bTopMenuVisible) animDecorations.Play(RefillStripState, 0, 0f);
        else
        {
            bTopMenuVisible = true;
            animDecorations.Play(StripState, 0, 0f);
        }
    }

    /// <summary>A group's pictures and, for a group of the catalogue, its unlock list (the group number is the list number).</summary>
    (Sprite[] sprites, List<bool>? unlockList) Group(int group) => (group switch
    {
        ItemCatalog.FruitsCakes => FruitsCakes,
        ItemCatalog.HeartsFlowers => HeartsFlowers,
        ItemCatalog.CottonBags => CottonBagSpites,
        ItemCatalog.Bows => BowSpites,
        ItemCatalog.Toys => ToysSpites,
        ItemCatalog.Backgrounds => BackgroundSpites,
        _ => Pearls, // group 1, and the strip before any group is chosen
    }, ItemCatalog.IsDecorationGroup(group) ? GameData.List(group) : null);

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
            button.GetChild(ItemPicture).gameObject.GetComponent<Image>()!.sprite = items[i];
            button.GetChild(ItemLock).gameObject.SetActive(i < unlocked.Count && !unlocked[i]);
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
        // The tool is put away when the finished candy is captured: what is eaten is what was captured.
        if (!decorationTransform.gameObject.activeSelf) return;
        var i = decorationInex;
        if (i < unlocked.Count && !unlocked[i])
        {
            VideoUnlock.Ask(selectedGroup, i);
            WatchVideo();
            return;
        }
        switch (selectedGroup)
        {
            case 0 or ItemCatalog.Pearls or ItemCatalog.FruitsCakes or ItemCatalog.HeartsFlowers:
                NewDecoration(i, StickDecorationsHolder, DecorationRadius, decorationsGroup1);
                break;
            case ItemCatalog.CottonBags when CottonBag != null:
                StartCoroutine(ChangeSpite(CottonBag, CottonBagSpites[i]), nameof(ChangeSpite));
                break;
            case ItemCatalog.Bows when Bow != null:
                StartCoroutine(ChangeSpite(Bow, BowSpites[i]), nameof(ChangeSpite));
                break;
            case ItemCatalog.Toys:
                NewDecoration(i, ToysHolder, ToyRadius, decorationsGroup2);
                break;
            case ItemCatalog.Backgrounds when Background != null:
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
        if (holder == ToysHolder) PlaceToy(clone);
        if (decorationTransform.ActiveDecoration is { } active) DecorationTransform.SetDepth(active, 0);
        decorationTransform.ActiveDecoration = clone;
        decorationTransform.ResetDecorationTransform();
        decorationTransform.ShowDecorationTransformTool();
        if (holder == ToysHolder) clone.transform.SetAsLastSibling();
        else clone.transform.SetSiblingIndex(Math.Max(0, Decoration.BehindOverCotton(holder.childCount)));
        list.Add(clone.GetComponent<CircleCollider2D>()!);
        DecorationTransform.SetDepth(clone, -1);
    }

    /// <summary>A new toy stands on the floor, the candy or another toy, covering none, as near the landing point as it can.</summary>
    void PlaceToy(GameObject toy)
    {
        var toys = new List<Rect>();
        for (var k = 0; k < ToysHolder.childCount; k++)
        {
            var other = ToysHolder.GetChild(k);
            if (other.gameObject != toy && other.gameObject.activeSelf && other is RectTransform rt) toys.Add(ToyPlacement.WorldBox(rt));
        }
        toy.transform.LocalPosition = Vector3.Zero;
        var box = ToyPlacement.WorldBox(toy.rectTransform!);
        var holder = ToysHolder.position;
        var candy = CandyTop();
        var spot = ToyPlacement.Spot(box.size, ToyPlacement.Landing(box.size, new Vector2(holder.X, holder.Y), candy), toys, candy);
        toy.transform.position = new Vector3(spot.X, spot.Y, toy.transform.position.Z);
    }

    /// <summary>What a toy stands on: the bag when a bag is on, else the cotton.</summary>
    CandyShape? CandyTop()
    {
        var candy = CottonBag is { enabled: true, sprite: not null } bag && bag.color.a > 0 ? bag
            : Cotton is { enabled: true, sprite: not null } cotton && cotton.gameObject.activeInHierarchy ? cotton : null;
        return candy is null ? null : new CandyShape(ToyPlacement.WorldBox(candy.rectTransform), ArtOutline.Top(candy.sprite!.FilePath));
    }

    public void WatchVideo() => VideoOfferScript.Offer(VideoOfferPanel);

    /// <summary>After a watched video, its item already unlocked and saved: the strip's lock marks show what the catalogue holds.</summary>
    public void EndWatchingVideoDecoration()
    {
        for (var i = 0; i < DecorationsButtonsHolder.childCount && i < unlocked.Count; i++)
            DecorationsButtonsHolder.GetChild(i).GetChild(ItemLock).gameObject.SetActive(!unlocked[i]);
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
