using CottonCandy.Ads;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.App;

/// <summary>
/// The parents' corner of the home screen, behind the grown-ups' check: sound and music with
/// their volumes, calm mode, house ads, the grown-ups' language, and a progress reset that
/// asks once more.
/// </summary>
public sealed class ParentsCorner : Component
{
    public const string PanelName = "ParentsCorner";

    public GameObject? panel;
    public MenuManager? menu;
    public Image? musicLevel, effectsLevel;
    /// <summary>A volume row's name, steps and level, dimmed like a disabled control while its switch is off.</summary>
    public Graphic[]? musicParts, effectsParts;
    public Image? calmSwitch, adsSwitch;
    public Sprite? switchOn, switchOff;
    public GameObject? resetRow, confirmReset, languageRow;
    public Text? resetDone;

    /// <summary>The gear on the home screen: a grown-up's answer opens the corner.</summary>
    public void OpenClicked()
    {
        ParentalGate.AskBefore(Show, "the parents' corner stays shut");
    }

    void Show()
    {
        if (panel is null || menu is null) return;
        ShowReset(asking: false);
        if (resetDone != null) resetDone.enabled = false;
        panel.SetActive(true);
        Refresh();
        menu.ShowPopUpMenuWithoutAd(panel);
    }

    public void CloseClicked()
    {
        if (panel != null) menu?.ClosePopUpMenu(panel);
        ShowHomeSoundMark();
    }

    // Closed by its button or by the back key: the home screen's own sound button shows what was chosen here.
    protected override void OnDisable() => ShowHomeSoundMark();

    static void ShowHomeSoundMark()
    {
        if (HomeScene.Instance?.SoundOff is { } mark) mark.enabled = SoundManager.soundOn != 1;
    }

    public void MusicStep(int steps)
    {
        ParentSettings.StepMusic(steps);
        Applied();
    }

    public void EffectsStep(int steps)
    {
        ParentSettings.StepEffects(steps);
        Applied();
    }

    public void CalmClicked()
    {
        ParentSettings.SetCalm(!ParentSettings.Calm);
        Applied();
    }

    public void AdsClicked()
    {
        ParentSettings.SetHouseAdsOff(!ParentSettings.HouseAdsOff);
        AdsScript.Instance?.HouseAdsChanged();
        Applied();
    }

    public void ResetClicked()
    {
        ShowReset(asking: true);
        if (resetDone != null) resetDone.enabled = false;
    }

    public void ResetCancelled() => ShowReset(asking: false);

    public void ResetConfirmed()
    {
        var saved = ProgressReset.ResetRunning();
        ShowReset(asking: false);
        if (resetDone == null) return;
        resetDone.text = Words.Get(saved ? Words.CornerResetDone : Words.CornerResetNotSaved);
        resetDone.enabled = true;
    }

    /// <summary>The language row's arrows: the next or the one before, shown at once everywhere and saved.</summary>
    public void LanguageStep(int steps)
    {
        ParentSettings.SetLanguage(Language.Step(steps));
        Log.Line("Language " + Language.Current);
        LocalizedText.ApplyAll(Engine.Current.Scenes.Active);
        // A reset's answer was said in the language before.
        if (resetDone != null) resetDone.enabled = false;
    }

    void ShowReset(bool asking)
    {
        resetRow?.SetActive(!asking);
        languageRow?.SetActive(!asking);
        confirmReset?.SetActive(asking);
    }

    void Applied()
    {
        SoundManager.Instance?.ApplyVolumes();
        Refresh();
    }

    /// <summary>Shows every setting as it stands.</summary>
    public void Refresh()
    {
        if (musicLevel != null) musicLevel.fillAmount = ParentSettings.MusicVolume;
        if (effectsLevel != null) effectsLevel.fillAmount = ParentSettings.EffectsVolume;
        if (calmSwitch != null) calmSwitch.sprite = ParentSettings.Calm ? switchOn : switchOff;
        // The row says "House ads": its switch is on while they show; the saved setting is "house ads off".
        if (adsSwitch != null) adsSwitch.sprite = ParentSettings.HouseAdsOff ? switchOff : switchOn;
        Dim(musicParts, SoundManager.musicOn != 1);
        Dim(effectsParts, SoundManager.soundOn != 1);
    }

    /// <summary>How much of a dimmed row shows, and the grey its pictures turn.</summary>
    public const float DimmedAlpha = 0.4f;
    static readonly Color greyed = new(0.8f, 0.8f, 0.8f, DimmedAlpha);

    static void Dim(Graphic[]? parts, bool off)
    {
        if (parts is null) return;
        foreach (var part in parts)
            part.color = part is Text ? part.color with { a = off ? DimmedAlpha : 1 } : off ? greyed : Color.white;
    }
}
