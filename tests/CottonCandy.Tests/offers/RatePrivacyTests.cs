/*
 * Covers what the home screen asks of the player: the rating prompt, the privacy notice and their
 * order against the daily reward. Launch prepares a store for a given start, and the tests open
 * the home scene with offers on, either through DailyRewardsTests.Home, which marks the notice as
 * read, or directly when the notice itself is under test. Outside pages are not opened at once:
 * the request waits in ParentalGate.Pending, which the tests read. Prompt also redirects opened
 * addresses into a list.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Offers;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Offers;

/// <summary>The rating prompt, the privacy notice and the first home visit's choice between the prompt and the reward.</summary>
[Collection("Game")]
public class RatePrivacyTests
{
    /// <summary>A store whose next start is the <paramref name="launch"/>th; the splash adds one.</summary>
    static PreferenceStore Launch(int launch, bool rewardDue = true)
    {
        var store = PreferenceStore.InMemory();
        // For launch 6 the store holds 5, and starting the game makes it 6.
        store.SetInt(PreferenceKeys.AppStartedNumber, launch - 1);
        // A leaving time of today means the reward is not due. Without one the run counts as a
        // first visit, and day 1 is due.
        if (!rewardDue) store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(TestGame.Today));
        return store;
    }

    static bool Showing(HeadlessHost host, string path) => host.Find(path) != null;

    /// <summary>
    /// Reads the animator state, not whether the object is found as Showing does, because the
    /// reward pop-up exists in the scene even while it is Waiting.
    /// </summary>
    static bool RewardShown(HeadlessHost host) => host.Get(MenuManager.DailyRewardPath).GetComponent<Animator>()!.CurrentState is "Open" or "Shown";

    [Theory]
    [InlineData(5, false, true)]  // five starts: no prompt yet, the due reward instead
    [InlineData(6, true, false)]  // six: the prompt, and it wins over a due reward
    public void The_first_home_visit_offers_the_prompt_after_five_starts_or_else_a_due_reward(int launch, bool prompt, bool reward)
    {
        var store = Launch(launch);
        var host = DailyRewardsTests.Home(store);
        Assert.Equal(prompt, Showing(host, MenuManager.RatePopUpPath));
        Assert.Equal(reward, RewardShown(host));
        // Showing the prompt sets the start counter back to 0, so the count towards the next one
        // begins again. Without a prompt it keeps the new start: 5 stays 5.
        Assert.Equal(prompt ? 0 : launch, store.GetInt(PreferenceKeys.AppStartedNumber));
    }

    [Fact]
    public void Later_home_visits_of_the_run_offer_nothing()
    {
        // A reward is due here as well, but the prompt takes the one offer of the run. The return
        // home at the end must therefore show neither of them.
        var host = DailyRewardsTests.Home(Launch(6));
        host.PressBack();
        host.Seconds(3);
        Assert.False(Showing(host, MenuManager.RatePopUpPath));
        // Closed by the back key the prompt is not an answer; still, this run asks no more.
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.AlreadyRated));
        host.Tap("ButtonPlay");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Gameplay, 400));
        // The cover has to be open before ButtonHome is tapped; the scene's name changes before
        // the screen is uncovered.
        Assert.True(host.RunUntil(() => TestGame.CoverState == "Open", 200));
        host.Tap("ButtonHome");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene, 600));
        host.Seconds(3);
        Assert.False(Showing(host, MenuManager.RatePopUpPath));
        Assert.False(RewardShown(host));
    }

    static (HeadlessHost host, List<Uri> opened) Prompt()
    {
        // No reward is due, so the prompt is the only offer in play.
        var host = DailyRewardsTests.Home(Launch(6, rewardDue: false));
        var opened = new List<Uri>();
        // Catches addresses in a list instead of opening them. The override is static, so it
        // outlives this host until something replaces it.
        CottonCandy.Platform.Core.Application.OpenUrlOverride = opened.Add;
        return (host, opened);
    }

    /// <summary>
    /// The star images are part of the pop-up even when unlit, so the enabled flag is what tells
    /// them apart.
    /// </summary>
    static bool Lit(HeadlessHost host, int n) => host.Get(MenuManager.RatePopUpPath).transform.Find(Rate.StarPath(n))!.gameObject.GetComponent<Image>()!.enabled;

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_star_lights_the_stars_up_to_it_stores_the_rating_at_once_and_asks_for_the_store_page(int star)
    {
        var (host, _) = Prompt();
        host.Tap("StarBG" + star);
        // Checked with no wait, so the rating is stored by the tap itself and not when the pop-up
        // closes.
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.AlreadyRated));
        // With star 3, stars 1 to 3 are lit and those above stay dark.
        for (var n = 1; n <= Rate.StarCount; n++) Assert.Equal(n <= star, Lit(host, n));
        // Every star asks for the same page, through the grown-ups' check.
        Assert.Equal(WebPages.StorePage, ParentalGate.Instance!.Pending);
        // Time for the prompt to slide away and the grown-ups' panel to take its place.
        host.Seconds(1.5);
        Assert.False(Showing(host, MenuManager.RatePopUpPath));
        Assert.True(Showing(host, ParentalGate.PanelName));
    }

    [Fact]
    public void A_second_star_on_the_same_prompt_does_nothing()
    {
        var (host, _) = Prompt();
        host.Tap("StarBG2");
        // Three frames later the prompt is still on screen, so the second tap reaches a star and
        // must be ignored: two stars stay lit, not five.
        host.Frames(3);
        host.Tap("StarBG5");
        Assert.False(Lit(host, 5));
        Assert.True(Lit(host, 2));
    }

    [Fact]
    public void No_thanks_ends_the_prompt_for_good_without_any_page()
    {
        var (host, opened) = Prompt();
        host.Tap("ButtonNoThanks");
        host.Seconds(1.5);
        // Refusing stores the same flag as rating does, while closing with the back key leaves it
        // at 0. The difference is that no page waits at the gate.
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.AlreadyRated));
        Assert.Null(ParentalGate.Instance!.Pending);
        Assert.False(Showing(host, ParentalGate.PanelName));
        Assert.Empty(opened);
    }

    [Fact]
    public void The_privacy_notice_shows_at_every_start_until_a_grown_up_acknowledges_it()
    {
        var store = Launch(2, rewardDue: false);
        // An explicit 0 means not yet acknowledged. The scene is opened directly and not through
        // the Home helper, which is meant for runs with the notice already read.
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 0);
        var host = TestGame.At(SceneNames.HomeScene, store, offers: true);
        Assert.True(Showing(host, "PrivacyPolicy"));
        // Its points laid out one under the other.
        var ys = Enumerable.Range(1, 4).Select(k => host.Get("Point" + k).transform.LocalPosition.Y).ToList();
        // Sorting alone would accept two points at the same height, as in 300, 300, 200, 100; the
        // count of distinct values on the next line rules that out.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        Assert.Equal(4, ys.Distinct().Count());
        host.Tap("PrivacyPolicy/AnimationHolder/Body/ButtonOK");
        Assert.False(Showing(host, "PrivacyPolicy"));
        Assert.Equal(1, store.GetInt(PreferenceKeys.PrivacyAcknowledged));
        // Saved before the second start on the same store, which stands for the player's next run.
        store.Save();
        var again = TestGame.At(SceneNames.HomeScene, store, offers: true);
        Assert.False(Showing(again, "PrivacyPolicy"));
        // The shield button brings it back.
        again.Tap("ButtonPrivacy");
        again.Seconds(0.5);
        Assert.True(Showing(again, "PrivacyPolicy"));
    }

    [Fact]
    public void At_the_first_start_the_notice_shows_alone_and_the_due_reward_comes_once_it_is_read()
    {
        var store = Launch(1);
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 0);
        var host = TestGame.At(SceneNames.HomeScene, store, offers: true);
        // Longer than the 1.5 seconds after which a reward normally shows, so its absence is due
        // to the notice and not to checking too early.
        host.Seconds(2);
        Assert.True(Showing(host, MenuManager.PrivacyNoticePath));
        Assert.False(RewardShown(host), "the reward opened under the privacy notice");
        host.Tap("PrivacyPolicy/AnimationHolder/Body/ButtonOK");
        // The wait for the reward starts again once the notice is closed, so the same 1.5 seconds
        // are given here.
        host.Seconds(1.5);
        Assert.True(RewardShown(host));
    }

    [Fact]
    public void The_privacy_page_button_acknowledges_and_asks_for_the_page()
    {
        var store = Launch(2, rewardDue: false);
        store.SetInt(PreferenceKeys.PrivacyAcknowledged, 0);
        var host = TestGame.At(SceneNames.HomeScene, store, offers: true);
        // Asking for the full page counts as reading the notice: it closes and is stored as
        // acknowledged at once, while the page still waits for the grown-ups' check.
        host.Tap("ButtonWeb");
        Assert.False(Showing(host, "PrivacyPolicy"));
        Assert.Equal(1, store.GetInt(PreferenceKeys.PrivacyAcknowledged));
        Assert.Equal(WebPages.PrivacyPage, ParentalGate.Instance!.Pending);
    }
}
