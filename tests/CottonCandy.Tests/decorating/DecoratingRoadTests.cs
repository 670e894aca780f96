/*
 * Exercises the decorations menu by tapping through a headless host and then reading the menu's
 * state. Every test starts at the first stage with AtStage1, where groups 1 to 3 are opened;
 * groups 4 to 7 are opened only after ButtonNext and a wait of 0.6 seconds. OpenGroup taps a tab
 * and waits for the strip, and TapItem scrolls to an item, taps it and returns the decoration it
 * added, or null. Those waits let the animations finish, so shortening them can make a later tap
 * miss.
 */
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Decorating;

/// <summary>The decorations menu: groups, the strip and its pool, items, bag and bow fades, backgrounds, locks.</summary>
[Collection("Game")]
public class DecoratingRoadTests
{
    /// <summary>
    /// The stages are told apart by two numbers: GamePhase 10 with MenuNo 1 for the first,
    /// GamePhase 11 with MenuNo 2 for the second.
    /// </summary>
    [Fact]
    public void Items_go_on_the_cotton_then_next_brings_bags_bows_toys_and_backgrounds_and_back_returns()
    {
        using var log = TestHosts.CaptureLog();
        var (host, menu, tool) = AtStage1();
        var gameplay = Making.MakingSteps.Controller(host);
        OpenGroup(host, 1);
        Assert.Equal("ShowDecorationsTop", menu.animDecorations.CurrentState);
        var pearl = TapItem(host, menu, 0)!;
        Assert.NotNull(pearl);
        Assert.Same(pearl, tool.ActiveDecoration);
        Assert.True(SoundManager.Instance!.SelectDecoration!.isPlaying);
        OpenGroup(host, 2);
        TapItem(host, menu, 2);
        OpenGroup(host, 3);
        TapItem(host, menu, 12);
        // One decoration from each of the three groups: they share a single list, and opening
        // another group does not clear it.
        Assert.Equal(3, menu.decorationsGroup1.Count);
        // Every new one lands on the cotton, inside the disc of 50 around its middle.
        Assert.All(menu.decorationsGroup1, c => Assert.InRange(c.transform.LocalPosition.Length(), 0, 50.01f));

        host.Tap("ButtonNext");
        host.Seconds(0.6);
        // The selected group is back at 0, so the new stage begins with no group chosen.
        Assert.Equal((11, 2, 0), (gameplay.GamePhase, menu.MenuNo, menu.selectedGroup));
        // The first stage's decorations stay in their list and are only disabled while the second
        // stage is on show. Back reverses this for the two lists.
        Assert.All(menu.decorationsGroup1, c => Assert.False(c.enabled));
        OpenGroup(host, 4);
        TapItem(host, menu, 0);
        OpenGroup(host, 5);
        TapItem(host, menu, 2);
        OpenGroup(host, 6);
        var toy = TapItem(host, menu, 0)!;
        TapItem(host, menu, 2);
        OpenGroup(host, 7);
        TapItem(host, menu, 4);
        // The bow fades in, so its colour is full white only after this wait.
        host.Seconds(0.6);
        Assert.Equal(menu.CottonBagSpites[0], menu.CottonBag!.sprite);
        Assert.Equal(menu.BowSpites[2], menu.Bow!.sprite);
        Assert.Equal(Color.white, menu.Bow.color);
        Assert.Equal(menu.BackgroundSpites[4], menu.Background!.sprite);
        // Only the two toys count: a bag, a bow or a background changes the sprite of an existing
        // image and adds nothing to the list.
        Assert.Equal(2, menu.decorationsGroup2.Count);
        Assert.Equal(Decoration.ToysHolderName, toy.transform.parent!.gameObject.name);

        host.Tap("ButtonBack");
        host.Seconds(0.6);
        Assert.Equal((10, 1), (gameplay.GamePhase, menu.MenuNo));
        Assert.All(menu.decorationsGroup1, c => Assert.True(c.enabled));
        Assert.All(menu.decorationsGroup2, c => Assert.False(c.enabled));
        LogCheck.Clean(log.Lines, "drives nothing");
    }

    [Fact]
    public void Once_next_sends_the_candy_to_be_eaten_the_menu_adds_and_changes_nothing()
    {
        using var log = TestHosts.CaptureLog();
        var (host, menu, _) = AtStage1();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        // The toys are put on the strip before leaving, so that there is an item to tap after the
        // second Next.
        OpenGroup(host, 6);
        host.Tap("ButtonNext");
        // Only two frames pass, so the taps below arrive while the stage is still there but
        // already on its way out.
        host.Frames(2);
        Assert.Null(TapItem(host, menu, 0));
        OpenGroup(host, 4);
        TapItem(host, menu, 1);
        // Longer than a bag's fade-in, so a change that had merely been delayed would show by now.
        host.Seconds(0.6);
        Assert.Empty(menu.decorationsGroup2);
        Assert.NotEqual(menu.CottonBagSpites[1], menu.CottonBag!.sprite);
        LogCheck.Clean(log.Lines, "drives nothing");
    }

    [Fact]
    public void The_strip_is_150_a_item_takes_spare_buttons_first_child_first_and_returns_the_surplus()
    {
        var (host, menu, _) = AtStage1();
        OpenGroup(host, 3);
        Assert.Equal(24, menu.DecorationsButtonsHolder.childCount);
        Assert.Equal(new Vector2(150 * 24, 100), menu.DecorationsButtonsHolder.sizeDelta);
        // The button objects are remembered in order, to prove below that the same ones are used
        // again.
        var order = Enumerable.Range(0, 24).Select(i => menu.DecorationsButtonsHolder.GetChild(i)).ToList();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        OpenGroup(host, 5);
        // Going from 24 buttons to 8 leaves the first 8 in place and sends 16 to the pool,
        // starting with the one at position 23 and ending with the one at 8.
        Assert.Equal(8, menu.DecorationsButtonsHolder.childCount);
        Assert.Equal(new Vector2(150 * 8, 100), menu.DecorationsButtonsHolder.sizeDelta);
        Assert.Equal(order.Take(8), Enumerable.Range(0, 8).Select(i => menu.DecorationsButtonsHolder.GetChild(i)));
        // The surplus went back to the pool, last first, each at rest at zero.
        Assert.Equal(order.Skip(8).Reverse(), Enumerable.Range(0, 16).Select(i => menu.HiddenButtonsHolder.GetChild(i)));
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(Vector3.Zero, menu.HiddenButtonsHolder.GetChild(i).LocalPosition));
        // Locks follow the group's own list: bows 2, 4, 6 and 8 are locked at first.
        Assert.Equal([false, true, false, true, false, true, false, true], Enumerable.Range(0, 8).Select(i => menu.DecorationsButtonsHolder.GetChild(i).GetChild(1).gameObject.activeSelf));
        // The same group again refills the strip through the hide-and-show.
        host.Tap("ButtonDecoration5");
        Assert.Equal("HideAndShowDecorationsTop", menu.animDecorations.CurrentState);
        host.Seconds(0.7);
        // Still 8: the refill must not add a second set to the buttons already there.
        Assert.Equal(8, menu.DecorationsButtonsHolder.childCount);
    }

    /// <summary>
    /// The speed is in strip lengths per second, and both rows fit 3 / (buttons - 3): 8 buttons
    /// give 3 / 5 = 0.6 and 16 give 3 / 13.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 0.6f)]
    [InlineData(7, 16, 3f / 13)]
    public void Holding_an_arrow_scrolls_to_the_end_without_overshoot_and_letting_go_stops_it(int group, int buttons, float speed)
    {
        var (host, menu, _) = AtStage1();
        if (group > 3)
        {
            host.Tap("ButtonNext");
            host.Seconds(0.6);
        }
        OpenGroup(host, group);
        Assert.Equal(buttons, menu.DecorationsButtonsHolder.childCount);
        var right = host.Find("ButtonRight")!;
        host.PointerDown(ScreenGeometry.CentreOnScreen(right));
        host.Frames();
        Assert.Equal(speed, menu.speedSubMenu, 4);
        host.Seconds(0.5);
        // Half a second covers half the speed, 0.3 for the strip of 8, compared to one decimal
        // because the frames do not fall exactly on the time.
        Assert.Equal(0.5f * speed, menu.scrollRect.horizontalNormalizedPosition, 1);
        // 1 / speed is the time for the whole strip, and half a second has already passed.
        // Unclamped, the strip of 8 would now stand at about 1.3, so the exact 1 proves that it
        // stops at the end.
        host.Seconds(1 / speed);
        Assert.Equal(1f, menu.scrollRect.horizontalNormalizedPosition);
        host.PointerUp(ScreenGeometry.CentreOnScreen(right));
        host.Frames();
        var left = host.Find("ButtonLeft")!;
        host.PointerDown(ScreenGeometry.CentreOnScreen(left));
        // Starting from 1, the strip of 8 goes back about 0.6 * 0.3 = 0.18, to 0.82. It must end
        // between the two ends, or standing still would prove nothing about the release.
        host.Seconds(0.3);
        host.PointerUp(ScreenGeometry.CentreOnScreen(left));
        host.Frames();
        var stopped = menu.scrollRect.horizontalNormalizedPosition;
        host.Seconds(0.5);
        Assert.Equal(stopped, menu.scrollRect.horizontalNormalizedPosition);
        Assert.InRange(stopped, 0.01f, 0.99f);
    }

    [Fact]
    public void A_short_strip_scrolls_at_one()
    {
        var (host, menu, _) = AtStage1();
        OpenGroup(host, 1);
        // Goes from the back because moving a child out shifts the ones after it down. Positions 0
        // to 2 remain.
        for (var i = 15; i >= 3; i--) menu.DecorationsButtonsHolder.GetChild(i).SetParent(menu.HiddenButtonsHolder);
        menu.ButtonPointerDown(DecorationsMenuScript.MoveRight);
        // With three buttons, 3 / (buttons - 3) would divide by zero, so this length needs a speed
        // of its own.
        Assert.Equal(1f, menu.speedSubMenu);
        host.Frames();
    }

    [Fact]
    public void The_first_bag_fades_in_over_half_a_second_a_second_fades_the_first_out_in_a_fifth_and_a_background_switches_at_once()
    {
        var (host, menu, _) = AtStage1();
        host.Tap("ButtonNext");
        host.Seconds(0.6);
        OpenGroup(host, 4);
        Assert.Equal(0f, menu.CottonBag!.color.a);
        TapItem(host, menu, 0);
        // The first bag has nothing to fade out, so its sprite is set at once and only the alpha
        // climbs from 0.
        Assert.Same(menu.CottonBagSpites[0], menu.CottonBag.sprite);
        host.Seconds(0.25);
        Assert.InRange(menu.CottonBag.color.a, 0.4f, 0.6f);
        host.Seconds(0.3);
        Assert.Equal(1f, menu.CottonBag.color.a);
        TapItem(host, menu, 2);
        host.Seconds(0.1);
        // Halfway through the 0.2 second fade-out the old sprite must still be there, at an alpha
        // near 0.5. The new sprite is set only once the old one has gone, as checked 0.15 seconds
        // later.
        Assert.Same(menu.CottonBagSpites[0], menu.CottonBag.sprite);
        Assert.InRange(menu.CottonBag.color.a, 0.2f, 0.6f);
        host.Seconds(0.15);
        Assert.Same(menu.CottonBagSpites[2], menu.CottonBag.sprite);
        host.Seconds(0.6);
        Assert.Equal(Color.white, menu.CottonBag.color);
        OpenGroup(host, 7);
        TapItem(host, menu, 2);
        Assert.Same(menu.BackgroundSpites[2], menu.Background!.sprite);
    }

    [Fact]
    public void A_locked_item_offers_the_video_and_once_watched_is_saved_under_its_group_and_made_on_the_next_tap()
    {
        // The test keeps its own reference to the store, so it can read what the unlock wrote.
        var store = PreferenceStore.InMemory();
        var (host, menu, _) = AtStage1(store);
        OpenGroup(host, 2);
        // Opening the group may leave this sound playing, so it is stopped first; otherwise the
        // check after the tap could not tell who started it.
        SoundManager.Instance!.SelectDecoration!.Stop();
        Assert.Null(TapItem(host, menu, 3));
        Assert.False(SoundManager.Instance.SelectDecoration.isPlaying);
        Assert.NotNull(host.Find("VideoOfferPanel"));
        host.Tap("ButtonClose");
        // Reports the video as watched without playing one. The offer's panel is closed by now,
        // yet the unlock still goes to item 3, for which it was made.
        CottonCandy.Ads.Shop.Instance!.FinishWatchingVideo();
        Assert.True(GameData.UnlockedFruitsCakes[3]);
        // The list is split so that "3" has to be a whole entry and cannot match part of "13".
        Assert.Contains("3", store.GetString(UnlockKeys.FruitsCakes).Split(';'));
        // The second child of a strip button is its lock, which must vanish without the group
        // being opened again.
        Assert.False(menu.DecorationsButtonsHolder.GetChild(3).GetChild(1).gameObject.activeSelf);
        Assert.True(SoundManager.Instance.UnlockedDecoration!.isPlaying);
        Assert.NotNull(TapItem(host, menu, 3));
    }

    [Fact]
    public void A_new_decoration_goes_just_behind_the_holders_last_four_children()
    {
        var (host, menu, _) = AtStage1();
        OpenGroup(host, 1);
        for (var i = 0; i < 3; i++)
        {
            // Taps positions 0, 2 and 4. Making three in a row shows that each newer one goes
            // after the older ones but still before the fixed four.
            var made = TapItem(host, menu, i * 2)!;
            var holder = menu.StickDecorationsHolder;
            // With 10 children, for example, the fixed four hold places 6 to 9, so the new one
            // must be at 10 - 5 = 5.
            Assert.Equal(holder.childCount - 5, made.transform.GetSiblingIndex());
            Assert.Equal(["CottonBag", "Bow", "TwinkleLeft", "TwinkleRight"], Enumerable.Range(holder.childCount - 4, 4).Select(k => holder.GetChild(k).gameObject.name));
        }
    }
}
