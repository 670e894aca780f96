/*
 * Drives a headless home screen and checks what the parents' corner draws: the alpha of its
 * graphics, the sprite on a switch and the boxes of its rows. Tests go through Opened, which taps
 * the parents' button, answers the gate and returns a host with the corner showing. The preference
 * store handed in decides the settings it opens with, so a test that needs a saved state must
 * write it before calling Opened. The game keeps run state in statics, which is why the class
 * joins the "Game" collection and resets them in Dispose.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>How the parents' corner shows its settings: dimmed volumes while switched off, house ads said plainly, no empty card.</summary>
[Collection("Game")]
public sealed class ParentsCornerLookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case and disposes it even when an assertion throws, so
    /// a failed case still puts the statics back.
    /// </summary>
    public void Dispose() => RunStatics.Reset();

    static HeadlessHost Opened(PreferenceStore store)
    {
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Tap("ButtonParents");
        // Gives the gate time to come up, since the answer can only be given once it is there.
        host.Seconds(0.6);
        GateSteps.AnswerRight(host);
        Assert.NotNull(host.Find(ParentsCorner.PanelName));
        return host;
    }

    /// <summary>
    /// For "Music" this reads MusicRow/Label, MusicRow/MusicDown, MusicRow/Level,
    /// MusicRow/Level/Fill and MusicRow/MusicUp. The on/off button is left out, so its own look is
    /// not tested here.
    /// </summary>
    static float[] Alphas(HeadlessHost host, string row) =>
        [.. new[] { "Label", row + "Down", "Level", "Level/Fill", row + "Up" }.Select(part => host.Get(row + "Row/" + part).GetComponent<Graphic>()!.color.a)];

    [Theory]
    [InlineData("Effects", "Music")]
    [InlineData("Music", "Effects")]
    public void A_volume_row_is_dimmed_while_its_switch_is_off(string row, string other)
    {
        var host = Opened(PreferenceStore.InMemory());
        Assert.All(Alphas(host, row), a => Assert.Equal(1f, a));
        host.Tap("Button" + row);
        host.Frames(2);
        Assert.All(Alphas(host, row), a => Assert.Equal(ParentsCorner.DimmedAlpha, a));
        // The other row must stay at full alpha, which catches a dimming applied to the wrong row
        // or to both.
        Assert.All(Alphas(host, other), a => Assert.Equal(1f, a));
        host.Tap("Button" + row);
        host.Frames(2);
        Assert.All(Alphas(host, row), a => Assert.Equal(1f, a));
    }

    [Fact]
    public void A_row_switched_off_before_the_corner_opens_shows_dimmed()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.SoundOn, 0);
        var host = Opened(store);
        Assert.All(Alphas(host, "Effects"), a => Assert.Equal(ParentsCorner.DimmedAlpha, a));
        // The store has no value for the music switch, and its row is expected undimmed: an unset
        // switch counts as on.
        Assert.All(Alphas(host, "Music"), a => Assert.Equal(1f, a));
    }

    /// <summary>
    /// The saved value is the opposite of what the switch shows, because the key records that house
    /// ads are off. Saved 0 shows switch-on; a tap saves 1, shows switch-off and makes
    /// ParentSettings.HouseAdsOff true.
    /// </summary>
    [Theory]
    [InlineData(0, "parents/switch-on", 1, "parents/switch-off")]
    [InlineData(1, "parents/switch-off", 0, "parents/switch-on")]
    public void The_house_ads_switch_is_on_while_house_ads_show(int savedOff, string shown, int savedAfterTap, string shownAfterTap)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.HouseAdsOff, savedOff);
        var host = Opened(store);
        Assert.Equal("House ads", host.Get("AdsRow/Label").GetComponent<Text>()!.text);
        var sw = host.Get("SwitchAds").GetComponent<Image>()!;
        Assert.Equal(shown, sw.sprite!.name);
        host.Tap("SwitchAds");
        host.Frames(2);
        Assert.Equal(shownAfterTap, sw.sprite!.name);
        Assert.Equal(savedAfterTap, store.GetInt(PreferenceKeys.HouseAdsOff));
        Assert.Equal(savedAfterTap == 1, ParentSettings.HouseAdsOff);
    }

    [Fact]
    public void Below_the_last_row_the_card_holds_the_reset_s_answer_and_its_rim_only()
    {
        var host = Opened(PreferenceStore.InMemory());
        var card = CanvasBoxes.Box(host.Get(ParentsCorner.PanelName + "/AnimationHolder/Body"));
        var last = CanvasBoxes.Box(host.Get("ResetRow"));
        var answer = CanvasBoxes.Box(host.Get("ResetDone"));
        // Screen y grows upwards: a box's bottom is its least y.
        var below = last.y - card.y;
        Assert.True(answer.yMax <= last.y && answer.y >= card.y, "the reset's answer " + answer + " is not between the last row " + last + " and the card's bottom " + card);
        // Subtracting the answer's height leaves the bare card: 100 units below the row with an
        // answer 60 high leaves 40 and passes, while 110 leaves 50 and fails.
        Assert.True(below - answer.height <= 45, below.ToString("0") + " units of card below the last row, " + answer.height.ToString("0") + " of them for the reset's answer");
    }
}
