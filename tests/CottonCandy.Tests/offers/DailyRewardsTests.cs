/*
 * Covers the daily reward on the home screen: which day is offered, how it is collected and
 * counted up, and when the leaving time is stored. Tests prepare a store with a last visit and a
 * reward level, open the home scene through Home, and then read the pop-up's animator, the money
 * label and the store. The day on offer lives in the static DailyRewards.LevelReward, while the
 * stored level changes on a collect or when a date ahead of the clock resets it. The dates are
 * counted from TestGame.Today, so the results don't depend on the real calendar.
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

[Collection("Game")]
public class DailyRewardsTests
{
    static readonly DateTime Today = TestGame.Today;

    /// <summary>The first home screen of a run on <see cref="Today"/>, with the privacy notice read; 1.5 s for the offer.</summary>
    internal static HeadlessHost Home(PreferenceStore store)
    {
        // Sets the notice as read only when the key is missing, so a store that already holds a
        // value keeps it.
        if (!store.HasKey(PreferenceKeys.PrivacyAcknowledged)) store.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        var host = TestGame.At(SceneNames.HomeScene, store, offers: true);
        host.Seconds(1.5);
        return host;
    }

    /// <summary>
    /// A null argument leaves its key out, as on a first run. Days count backwards, so -2 gives a
    /// leaving time two days after today; the hour is always 18:00.
    /// </summary>
    static PreferenceStore Stored(int? lastVisitDaysAgo, int? level)
    {
        var store = PreferenceStore.InMemory();
        if (lastVisitDaysAgo is { } ago) store.SetString(PreferenceKeys.VremeIzlaska, LeavingTime.Format(Today.Date.AddDays(-ago).AddHours(18)));
        if (level is { } l) store.SetInt(PreferenceKeys.LevelReward, l);
        return store;
    }

    static string? PopUpState(HeadlessHost host) => host.Get(MenuManager.DailyRewardPath).GetComponent<Animator>()!.CurrentState;

    static Text Money(HeadlessHost host) => host.Get(MenuManager.DailyRewardPath + "/Card/Money/MoneyText").GetComponent<Text>()!;

    [Theory]
    [InlineData(null, null, true, 1)]   // first run
    [InlineData(1, 6, true, 1)]         // yesterday on day 6: 7 wraps to 1
    [InlineData(1, 3, true, 4)]         // yesterday on day 3
    [InlineData(2, 3, true, 1)]         // two days ago: back to day 1
    [InlineData(9, 5, true, 1)]
    [InlineData(0, 3, false, 3)]        // today: nothing changes
    public void The_ladder_climbs_on_consecutive_days_and_starts_again_after_a_missed_one(int? daysAgo, int? level, bool offered, int day)
    {
        var store = Stored(daysAgo, level);
        var host = Home(store);
        // The pop-up may still be opening or already be open after the wait, so either state
        // counts as offered.
        Assert.Equal(offered, PopUpState(host) is "Open" or "Shown");
        Assert.Equal(day, DailyRewards.LevelReward);
        // The test itself stores nothing of the new day; only a collect does.
        Assert.Equal(level ?? 0, store.GetInt(PreferenceKeys.LevelReward));
        // With nothing offered there is no ladder to inspect, so the row for today ends here.
        if (!offered) return;
        for (var d = 1; d <= 6; d++)
        {
            Assert.Equal((d * 10).ToString(), host.Get("Day" + d + "/NumberText").GetComponent<Text>()!.text);
            // On day 4, Day1 to Day4 are Enabled while Day5 and Day6 are Waiting. The labels read
            // 10 to 60 whatever the day.
            Assert.Equal(d <= day ? "Enabled" : "Waiting", host.Get("Day" + d).GetComponent<Animator>()!.CurrentState);
        }
        // The carousel opens on today's day.
        Assert.Equal(day - 1, host.Get("Days").GetComponent<ScrollRectSnapController>()!.currentCharacter);
    }

    [Fact]
    public void A_stored_day_ahead_of_the_clock_offers_nothing_and_starts_the_ladder_again()
    {
        var store = Stored(-2, 4);
        var host = Home(store);
        Assert.Equal("Waiting", PopUpState(host));
        // Unlike an ordinary visit, a date in the future is corrected in the store right away: the
        // level goes to 0 and today's date replaces the stored one, so the next day can count
        // normally.
        Assert.Equal(0, store.GetInt(PreferenceKeys.LevelReward));
        Assert.Equal(Today.Date, LeavingTime.ParseDate(store.GetString(PreferenceKeys.VremeIzlaska)));
    }

    [Theory]
    [InlineData("12/31/9999 23:59:59", true)]          // the calendar's last day: no next day to count
    [InlineData("12/31/9999 00:00:00", true)]
    [InlineData("9999-12-31T23:59:59.9999999", true)]
    [InlineData("12/30/9999 23:59:59", false)]         // far ahead, but a real day: the clock was set back
    public void A_leaving_time_at_the_calendar_s_end_starts_the_ladder_clean(string stored, bool damaged)
    {
        // Writes the raw text itself, because Stored can only produce dates counted from today.
        var store = PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.VremeIzlaska, stored);
        store.SetInt(PreferenceKeys.LevelReward, 4);
        using var log = TestHosts.CaptureLog();
        var host = Home(store);
        // Reaching the home scene with no exception in the log matters for both kinds of row;
        // adding a day to the last date DateTime can hold would throw.
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception"));
        var said = log.Lines.Where(l => l.Contains("leaving time")).ToList();
        if (damaged)
        {
            // Damaged: counted as a first visit, said once.
            Assert.Single(said);
            Assert.True(PopUpState(host) is "Open" or "Shown", "no reward offered");
            Assert.Equal(1, DailyRewards.LevelReward);
        }
        else
        {
            // One day before the calendar's end is still a usable date, so it takes the same path
            // as a clock set back: no message, no offer, level 0 and today's date stored.
            Assert.Empty(said);
            Assert.Equal("Waiting", PopUpState(host));
            Assert.Equal(0, store.GetInt(PreferenceKeys.LevelReward));
            Assert.Equal(Today.Date, LeavingTime.ParseDate(store.GetString(PreferenceKeys.VremeIzlaska)));
        }
    }

    [Fact]
    public void Collect_counts_the_day_up_in_ten_steps_stores_the_day_and_slides_away()
    {
        // Yesterday on day 3 makes today day 4, worth 40. Ten steps make that 4 at a time.
        var store = Stored(1, 3);
        var host = Home(store);
        host.Tap("ButtonCollect");
        // Checked right after the tap: the level and date are stored before the count has run, so
        // they don't depend on the animation finishing.
        Assert.Equal(4, store.GetInt(PreferenceKeys.LevelReward));
        Assert.Equal(Today.Date, LeavingTime.ParseDate(store.GetString(PreferenceKeys.VremeIzlaska)));
        var shown = new List<string>();
        for (var f = 0; f < 60; f++)
        {
            var text = Money(host).text;
            // Keeps a text only when it changes, so the 60 frames reduce to the sequence of values
            // the player sees.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            host.Frames();
        }
        Assert.Equal(["4", "8", "12", "16", "20", "24", "28", "32", "36", "40"], shown);
        host.Seconds(0.5);
        Assert.Equal("Close", PopUpState(host));
        Assert.Equal("", MenuManager.activeMenu);
        Assert.False(MenuManager.bPopUpVisible);
        // The pop-up's own back action must be gone from the stack. If it stayed, the next back
        // press would try to close a reward that is no longer there.
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack);
    }

    [Theory]
    [InlineData("collect twice")]
    [InlineData("back during the count")]
    public void The_reward_is_paid_once(string how)
    {
        var host = Home(Stored(null, null));
        Assert.Equal("CloseDailyReward", EscapeButtonManager.EscapeButonFunctionStack.Peek());
        host.Tap("ButtonCollect");
        // Short enough that the count is still running when the second tap or the back key
        // arrives.
        host.Seconds(0.3);
        if (how == "collect twice") host.Tap("ButtonCollect");
        else host.PressBack();
        host.Seconds(2);
        // A first run is day 1, worth 10. A second payment would show here as 20.
        Assert.Equal("10", Money(host).text);
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.LevelReward));
        // The back key collected, it did not leave the game.
        Assert.False(host.Ended);
    }

    [Fact]
    public void Back_collects_the_reward_like_the_button()
    {
        // Day 1 again: the back key takes CloseDailyReward from the stack, and that pays the 10
        // before it closes.
        var host = Home(Stored(null, null));
        host.PressBack();
        host.Seconds(1.5);
        Assert.Equal("10", Money(host).text);
        Assert.Equal("Close", PopUpState(host));
    }

    [Theory]
    [InlineData("0", 7, "7")]      // a step of 0 used to count for ever
    [InlineData("5", 25, "30")]    // a step that does not divide the amount used to jump past it
    [InlineData("lots", 10, "10")] // a label that is not a number starts at 0
    public void The_counter_always_ends_on_the_sum(string label, int amount, string end)
    {
        // Last visit today means no offer opens, so the only counting in the label is the one
        // started below.
        var host = Home(Stored(0, 1));
        var reward = host.Get(MenuManager.DailyRewardPath).GetComponent<DailyRewards>()!;
        Money(host).text = label;
        // Runs the counter directly with amounts a real day never gives. The end is label plus
        // amount, so 5 and 25 must stop at exactly 30.
        reward.StartCoroutine(reward.moneyCounter(amount));
        host.Seconds(3);
        Assert.Equal(end, Money(host).text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_to_the_background_or_quitting_on_the_home_screen_stamps_the_day(bool quit)
    {
        var store = Stored(3, 2);
        var host = Home(store);
        // Moves the clock two hours on, so the stamp must come from the moment of leaving and not
        // from the start of the run. Five seconds of tolerance cover the frames that pass in
        // between.
        host.Engine.Clock.SetLocalTime(Today.AddHours(2));
        if (quit) host.Quit();
        else CottonCandy.Platform.Core.Application.NotifyPaused(true);
        Assert.Equal(Today.AddHours(2), DateTime.Parse(store.GetString(PreferenceKeys.VremeIzlaska), System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromSeconds(5));
    }
}
