/*
 * Opens and closes the message pop-up through MenuManager and checks three things that must agree:
 * the static menu state, the stack of back-key entries and the pop-up object itself. Opening
 * pushes an entry and closing pops one, both at once, while the object stays active until its
 * closing animation ends. The back key works from the top of that stack and then rests for two
 * seconds, so the tests advance the host's clock by chosen amounts between presses. AtHome
 * supplies the home screen, where the stack starts with a single "ExitGame" entry.
 */
using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Tests.App;

/// <summary>Pop-ups opened and closed through the menu manager, and the back key over them.</summary>
[Collection("Game")]
public class PopUpTests
{
    static (HeadlessHost host, MenuManager menu, GameObject message) AtHome()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        host.Seconds(2);
        var menu = host.Get("Canvas").GetComponent<MenuManager>()!;
        // Looked up by path under the canvas while the pop-up is still closed, so a test can hold
        // the object before it is shown.
        return (host, menu, menu.transform.Find(MenuManager.MessagePath)!.gameObject);
    }

    /// <summary>
    /// A Stack enumerates from the top down, so the expected lists below read top entry first and
    /// "ExitGame" last.
    /// </summary>
    static Stack<string> BackStack => EscapeButtonManager.EscapeButonFunctionStack;
    /// <summary>
    /// An entry is the function to call, a star, and the name of the pop-up it is meant for.
    /// </summary>
    static string Entry(string popUp) => "ClosePopUpMenuEsc*" + popUp;

    [Fact]
    public void A_pop_up_springs_open_with_its_sound_and_hides_itself_when_its_close_ends()
    {
        var (host, menu, message) = AtHome();
        menu.ShowPopUpMessage("Hello", "A message for you");
        Assert.True(message.activeSelf);
        Assert.Equal(("PopUpMessage", true), (MenuManager.activeMenu, MenuManager.bPopUpVisible));
        Assert.Equal("Hello", MessageLabels.Title(message));
        Assert.Equal("A message for you", MessageLabels.Text(message));
        host.Seconds(0.1);
        Assert.True(SoundManager.Instance!.PopUpShow!.isPlaying);
        host.Seconds(0.5);
        // Compared to one decimal place, so a spring still settling close to 1 passes.
        Assert.Equal(1f, message.transform.Find("AnimationHolder")!.LocalScale.X, 1);
        // Its dim takes the touches meant for the screen below.
        host.Tap("ButtonPlay");
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
        Assert.Equal("Open", Tests.TestGame.CoverState);

        host.Tap("ButtonOK");
        // The menu state clears as soon as the button is tapped, before any time passes; the
        // object follows later.
        Assert.Equal(("", false), (MenuManager.activeMenu, MenuManager.bPopUpVisible));
        Assert.Equal(["ExitGame"], BackStack);
        host.Seconds(0.2);
        // At 0.2 seconds the pop-up is still closing and its sound has not begun; by 0.5 it is
        // hidden and the sound is playing.
        Assert.True(message.activeSelf);
        Assert.False(SoundManager.Instance.PopUpHide!.isPlaying);
        host.Seconds(0.3);
        Assert.False(message.activeSelf);
        Assert.True(SoundManager.Instance.PopUpHide.isPlaying);
        Assert.False(message.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // Open again: it blocks again.
        menu.ShowPopUpMessageCustomMessageText("Again");
        host.Frames(2);
        Assert.True(message.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // This way of opening replaces only the message text, so the title from the first opening
        // remains.
        Assert.Equal("Hello", MessageLabels.Title(message));
    }

    [Fact]
    public void Each_open_registers_with_the_back_key_and_each_close_pops_the_top_entry_whoever_it_is()
    {
        var (host, menu, message) = AtHome();
        menu.ShowPopUpMessage("A", "B");
        menu.ShowPopUpMessage("A", "B");
        // Opening a pop-up that is already open still pushes a second entry, so it takes two
        // closes to clear them.
        Assert.Equal([Entry("PopUpMessage"), Entry("PopUpMessage"), "ExitGame"], BackStack);
        menu.ClosePopUpMenu(message);
        Assert.Equal([Entry("PopUpMessage"), "ExitGame"], BackStack);

        // A close pops the top entry even when it belongs to another pop-up, and leaves someone else's name alone.
        EscapeButtonManager.AddEscapeButonFunction("ClosePopUpMenuEsc", "Other");
        MenuManager.activeMenu = "Other";
        menu.ClosePopUpMenu(message);
        Assert.Equal([Entry("PopUpMessage"), "ExitGame"], BackStack);
        Assert.Equal("Other", MenuManager.activeMenu);
        // These two closes remove the remaining pop-up entry and then "ExitGame" itself, since a
        // close does not look at what it pops. One more on the empty stack must change nothing.
        menu.ClosePopUpMenu(message);
        menu.ClosePopUpMenu(message);
        Assert.Empty(BackStack);
        menu.ClosePopUpMenu(message);
        Assert.Empty(BackStack);
        host.Frames();
    }

    [Fact]
    public void The_title_alone_changes_without_showing_the_pop_up()
    {
        var (host, menu, message) = AtHome();
        menu.ShowPopUpMessageTitleText("Just a title");
        menu.ShowPopUpDialogTitleText("Dialog title");
        host.Frames();
        Assert.False(message.activeSelf);
        // Both title methods write to the same label, so the later call wins.
        Assert.Equal("Dialog title", MessageLabels.Title(message));
        Assert.Equal(["ExitGame"], BackStack);
    }

    [Fact]
    public void Back_closes_the_pop_up_on_top_then_rests_two_seconds_then_leaves_the_home_screen()
    {
        var (host, menu, message) = AtHome();
        menu.ShowPopUpMessage("A", "B");
        host.Seconds(0.5);
        host.PressBack();
        Assert.Equal(["ExitGame"], BackStack);
        host.Seconds(0.5);
        Assert.False(message.activeSelf);
        // Within the rest the key is ignored, whatever the stack holds.
        menu.ShowPopUpMessage("A", "B");
        host.PressBack();
        host.Seconds(0.5);
        Assert.True(message.activeSelf);
        // Counted from the first press, 0.5 + 0.5 + 1.2 makes 2.2 seconds. The rest is over, and
        // the next press closes the pop-up.
        host.Seconds(1.2);
        host.PressBack();
        host.Seconds(0.6);
        Assert.False(message.activeSelf);
        Assert.False(host.Ended);
        host.Seconds(2);
        host.PressBack();
        Assert.True(host.Ended);
    }

    /// <summary>
    /// Two openings leave two entries for one pop-up. The first press closes it and pops one; after
    /// the rest, the second press finds the leftover entry stale, drops it and goes on to
    /// "ExitGame" within the same press.
    /// </summary>
    [Fact]
    public void An_entry_for_a_pop_up_no_longer_open_is_dropped_and_the_next_one_is_done()
    {
        var (host, menu, message) = AtHome();
        menu.ShowPopUpMessage("A", "B");
        menu.ShowPopUpMessage("A", "B");
        host.Seconds(0.5);
        host.PressBack();
        host.Seconds(2.1);
        Assert.False(message.activeSelf);
        Assert.Equal([Entry("PopUpMessage"), "ExitGame"], BackStack);
        host.PressBack();
        Assert.True(host.Ended);
    }

    [Fact]
    public void Back_with_nothing_to_close_does_nothing_and_starts_no_rest()
    {
        var (host, gameplay) = Making.MakingSteps.AtShapes();
        Assert.Empty(BackStack);
        host.PressBack();
        Assert.Equal(SceneNames.Gameplay, host.SceneName);
        var menu = host.Get("Canvas").GetComponent<MenuManager>()!;
        menu.ShowPopUpMessage("A", "B");
        host.Seconds(0.5);
        // Only half a second after the idle press. Had that press started a rest, this one would
        // be ignored and the pop-up would stay open.
        host.PressBack();
        Assert.Equal("", MenuManager.activeMenu);
        Assert.Empty(BackStack);
        Assert.Equal(1, gameplay.GamePhase);
    }
}
