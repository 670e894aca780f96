using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Scenes;

/// <summary>
/// The parents' corner: a small gear on the home screen, and behind the grown-ups' check a tall
/// card with one row each for music, effects, calm mode, house ads, the language and the progress reset.
/// </summary>
public static class ParentsCornerBuilder
{
    static readonly Color ink = Color.FromHex("#4A2E6E");
    // Row middles on the card, top to bottom, as its art draws them; the card's art is 900 x 1430,
    // with room below the last row for the reset's answer and no more.
    const float MusicY = 358, EffectsY = 152, CalmY = -34, AdsY = -200, LanguageY = -366, ResetY = -532, ResetDoneY = -642;

    public static void Build(Transform canvas, Transform popUps, MenuManager menu)
    {
        var panel = PopUpKit.Panel(ParentsCorner.PanelName, popUps, out var holder);
        var corner = panel.AddComponent<ParentsCorner>();
        corner.panel = panel;
        corner.menu = menu;
        corner.switchOn = Sprite.Get("parents/switch-on");
        corner.switchOff = Sprite.Get("parents/switch-off");
        var settings = panel.AddComponent<SoundSettings>();
        PopUpKit.SoundButton("ButtonParents", canvas, "parents/button-parents", -230, 830, 130, menu, corner, nameof(ParentsCorner.OpenClicked));

        var body = SceneKit.Picture("Body", holder, "parents/corner-panel", 0, 0, 900);
        Said("Title", body.transform, Lang.Words.CornerTitle, 0, 599, 640, 110, 62);
        PopUpKit.SoundButton("ButtonClose", body.transform, "ui/button-close", 372, 655, 150, menu, corner, nameof(ParentsCorner.CloseClicked));

        corner.musicLevel = VolumeRow("Music", Lang.Words.CornerMusic, body.transform, MusicY, "parents/button-music", "MusicOnOff", settings, nameof(SoundSettings.MusicOnOff), menu, corner, nameof(ParentsCorner.MusicStep), out corner.musicParts);
        corner.effectsLevel = VolumeRow("Effects", Lang.Words.CornerEffects, body.transform, EffectsY, "ui/button-sound", "SoundOnOff", settings, nameof(SoundSettings.SoundOnOff), menu, corner, nameof(ParentsCorner.EffectsStep), out corner.effectsParts);
        corner.calmSwitch = SwitchRow("Calm", body.transform, CalmY, "parents/icon-calm", Lang.Words.CornerCalm, menu, corner, nameof(ParentsCorner.CalmClicked));
        corner.adsSwitch = SwitchRow("Ads", body.transform, AdsY, "parents/icon-ads", Lang.Words.CornerHouseAds, menu, corner, nameof(ParentsCorner.AdsClicked));

        var language = SceneKit.Node("LanguageRow", body.transform, 0, LanguageY, 760, 150);
        SceneKit.Picture("Icon", language.transform, "parents/icon-language", -310, 0, 120);
        PopUpKit.SoundButton("ButtonLanguagePrevious", language.transform, "decorating/arrow-left", -185, 0, 110, menu, corner, nameof(ParentsCorner.LanguageStep), -1);
        // Each language is named in itself, so that a grown-up finds their own whatever is shown.
        Said("Label", language.transform, Lang.Words.LanguageName, 45, 0, 300, 100, 48);
        PopUpKit.SoundButton("ButtonLanguageNext", language.transform, "decorating/arrow-right", 275, 0, 110, menu, corner, nameof(ParentsCorner.LanguageStep), 1);
        corner.languageRow = language;

        var reset = SceneKit.Node("ResetRow", body.transform, 0, ResetY, 760, 150);
        Said("Label", reset.transform, Lang.Words.CornerReset, -110, 0, 480, 100, 48);
        PopUpKit.SoundButton("ButtonReset", reset.transform, "parents/button-reset", 280, 0, 130, menu, corner, nameof(ParentsCorner.ResetClicked));
        corner.resetRow = reset;

        // The question stands on the language row and its answers on the reset row, both hidden while it asks.
        var confirm = SceneKit.Node("ConfirmReset", body.transform, 0, (LanguageY + ResetY) / 2, 760, 340);
        Said("Question", confirm.transform, Lang.Words.CornerResetQuestion, 0, (LanguageY - ResetY) / 2, 740, 140, 40);
        PopUpKit.SoundButton("ButtonResetYes", confirm.transform, "parents/button-yes", -130, (ResetY - LanguageY) / 2, 140, menu, corner, nameof(ParentsCorner.ResetConfirmed));
        PopUpKit.SoundButton("ButtonResetNo", confirm.transform, "ui/button-close", 130, (ResetY - LanguageY) / 2, 140, menu, corner, nameof(ParentsCorner.ResetCancelled));
        confirm.SetActive(false);
        corner.confirmReset = confirm;
        corner.resetDone = Words("ResetDone", body.transform, "", 0, ResetDoneY, 700, 70, 44);
    }

    static Text Words(string name, Transform parent, string text, float x, float y, float width, float height, float size) =>
        SceneKit.Words(name, parent, text, x, y, width, height, size, ink);

    static Text Said(string name, Transform parent, string key, float x, float y, float width, float height, float size) =>
        SceneKit.Localized(Words(name, parent, "", x, y, width, height, size), key);

    /// <summary>
    /// A switch button with its "off" mark, the row's name, and a level with a step down and up;
    /// <paramref name="parts"/> are what the corner dims while the switch is off.
    /// </summary>
    static Image VolumeRow(string name, string key, Transform card, float y, string icon, string markName, SoundSettings settings, string toggle, MenuManager menu, ParentsCorner corner, string step, out Graphic[] parts)
    {
        var row = SceneKit.Node(name + "Row", card, 0, y, 760, 190);
        var button = SceneKit.PushButton("Button" + name, row.transform, icon, -290, 0, 150, settings, toggle);
        button.onClick.AddPersistent(corner, nameof(ParentsCorner.Refresh));
        SceneKit.Picture(markName, button.transform, "ui/mark-sound-off", 0, 0, 150);
        var label = Said("Label", row.transform, key, 85, 55, 400, 70, 44);
        var down = PopUpKit.SoundButton(name + "Down", row.transform, "parents/button-minus", -110, -30, 110, menu, corner, step, -1);
        var track = SceneKit.Picture("Level", row.transform, "parents/volume-track", 85, -30, 250);
        var fill = SceneKit.Picture("Fill", track.transform, "parents/volume-fill", 0, 0, 250);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var up = PopUpKit.SoundButton(name + "Up", row.transform, "parents/button-plus", 280, -30, 110, menu, corner, step, 1);
        parts = [label, down.targetGraphic!, track, fill, up.targetGraphic!];
        return fill;
    }

    static Image SwitchRow(string name, Transform card, float y, string icon, string key, MenuManager menu, ParentsCorner corner, string method)
    {
        var row = SceneKit.Node(name + "Row", card, 0, y, 760, 150);
        SceneKit.Picture("Icon", row.transform, icon, -310, 0, 120);
        Said("Label", row.transform, key, -40, 0, 400, 100, 48);
        var button = PopUpKit.SoundButton("Switch" + name, row.transform, "parents/switch-off", 270, 0, 200, menu, corner, method);
        return (Image)button.targetGraphic!;
    }
}
