using CottonCandy.App;
using CottonCandy.Platform;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Scenes;

/// <summary>
/// The parents' corner: a small gear on the home screen, and behind the grown-ups' check a tall
/// card with one row each for music, effects, calm mode, house ads and the progress reset.
/// </summary>
public static class ParentsCornerBuilder
{
    static readonly Color ink = Color.FromHex("#4A2E6E");
    // Row middles on the card, top to bottom; the card's art is 900 x 1500.
    const float MusicY = 388, EffectsY = 168, CalmY = -32, AdsY = -212, ResetY = -392, ConfirmY = -590;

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
        Words("Title", body.transform, "For grown-ups", 0, 634, 640, 110, 62);
        PopUpKit.SoundButton("ButtonClose", body.transform, "ui/button-close", 372, 690, 150, menu, corner, nameof(ParentsCorner.CloseClicked));

        corner.musicLevel = VolumeRow("Music", body.transform, MusicY, "parents/button-music", "MusicOnOff", settings, nameof(SoundSettings.MusicOnOff), menu, corner, nameof(ParentsCorner.MusicStep));
        corner.effectsLevel = VolumeRow("Effects", body.transform, EffectsY, "ui/button-sound", "SoundOnOff", settings, nameof(SoundSettings.SoundOnOff), menu, corner, nameof(ParentsCorner.EffectsStep));
        corner.calmSwitch = SwitchRow("Calm", body.transform, CalmY, "parents/icon-calm", "Calm mode", menu, corner, nameof(ParentsCorner.CalmClicked));
        corner.adsSwitch = SwitchRow("Ads", body.transform, AdsY, "parents/icon-ads", "House ads off", menu, corner, nameof(ParentsCorner.AdsClicked));

        var reset = SceneKit.Node("ResetRow", body.transform, 0, ResetY, 760, 160);
        Words("Label", reset.transform, "Reset progress", -110, 0, 480, 100, 48);
        PopUpKit.SoundButton("ButtonReset", reset.transform, "parents/button-reset", 280, 0, 130, menu, corner, nameof(ParentsCorner.ResetClicked));
        corner.resetRow = reset;

        var confirm = SceneKit.Node("ConfirmReset", body.transform, 0, ResetY - 90, 760, 340);
        Words("Question", confirm.transform, "Are you sure? Unlocks, tutorial and daily rewards start again.", 0, 60, 740, 140, 40);
        PopUpKit.SoundButton("ButtonResetYes", confirm.transform, "parents/button-yes", -130, -80, 140, menu, corner, nameof(ParentsCorner.ResetConfirmed));
        PopUpKit.SoundButton("ButtonResetNo", confirm.transform, "ui/button-close", 130, -80, 140, menu, corner, nameof(ParentsCorner.ResetCancelled));
        confirm.SetActive(false);
        corner.confirmReset = confirm;
        corner.resetDone = Words("ResetDone", body.transform, "", 0, ConfirmY, 700, 90, 44);
    }

    static Text Words(string name, Transform parent, string text, float x, float y, float width, float height, float size) =>
        SceneKit.Words(name, parent, text, x, y, width, height, size, ink);

    /// <summary>A switch button with its "off" mark, the row's name, and a level with a step down and up.</summary>
    static Image VolumeRow(string name, Transform card, float y, string icon, string markName, SoundSettings settings, string toggle, MenuManager menu, ParentsCorner corner, string step)
    {
        var row = SceneKit.Node(name + "Row", card, 0, y, 760, 200);
        var button = SceneKit.PushButton("Button" + name, row.transform, icon, -290, 0, 150, settings, toggle);
        SceneKit.Picture(markName, button.transform, "ui/mark-sound-off", 0, 0, 150);
        Words("Label", row.transform, name, 85, 55, 400, 70, 44);
        PopUpKit.SoundButton(name + "Down", row.transform, "parents/button-minus", -110, -30, 110, menu, corner, step, -1);
        var track = SceneKit.Picture("Level", row.transform, "parents/volume-track", 85, -30, 250);
        var fill = SceneKit.Picture("Fill", track.transform, "parents/volume-fill", 0, 0, 250);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        PopUpKit.SoundButton(name + "Up", row.transform, "parents/button-plus", 280, -30, 110, menu, corner, step, 1);
        return fill;
    }

    static Image SwitchRow(string name, Transform card, float y, string icon, string text, MenuManager menu, ParentsCorner corner, string method)
    {
        var row = SceneKit.Node(name + "Row", card, 0, y, 760, 160);
        SceneKit.Picture("Icon", row.transform, icon, -310, 0, 120);
        Words("Label", row.transform, text, -40, 0, 400, 100, 48);
        var button = PopUpKit.SoundButton("Switch" + name, row.transform, "parents/switch-off", 270, 0, 200, menu, corner, method);
        return (Image)button.targetGraphic!;
    }
}
