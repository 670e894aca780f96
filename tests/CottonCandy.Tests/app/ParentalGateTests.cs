using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;

namespace CottonCandy.Tests.App;

[Collection("Game")]
public class ParentalGateTests
{
    /// <summary>The home screen with the check open for the store page, and the pages it really opened.</summary>
    static (HeadlessHost host, ParentalGate gate, List<Uri> opened) Asked()
    {
        var host = TestGame.At(SceneNames.HomeScene);
        var opened = new List<Uri>();
        CottonCandy.Platform.Core.Application.OpenUrlOverride = opened.Add;
        host.Tap("ButtonRate");
        host.Seconds(0.6);
        host.Tap("ButtonRateNow");
        host.Seconds(1);
        Assert.True(host.Find(ParentalGate.PanelName) != null, "the check did not open");
        return (host, ParentalGate.Instance!, opened);
    }

    static void TapDigit(HeadlessHost host, ParentalGate gate, int digit)
    {
        host.Tap("Tile" + (gate.Digits.ToList().IndexOf(digit) + 1));
        host.Frames(2);
    }

    [Fact]
    public void The_right_numbers_in_order_open_the_page_once()
    {
        var (host, gate, opened) = Asked();
        foreach (var d in gate.Answer.ToList()) TapDigit(host, gate, d);
        host.Seconds(1);
        Assert.Equal([new Uri(WebPages.StorePage)], opened);
        Assert.Null(host.Find(ParentalGate.PanelName));
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack);
    }

    [Fact]
    public void A_wrong_number_opens_nothing_rests_the_tiles_and_draws_a_new_task()
    {
        var (host, gate, opened) = Asked();
        var answer = gate.Answer.ToList();
        TapDigit(host, gate, answer[0]);
        var wrong = Enumerable.Range(1, 9).First(d => !answer.Contains(d));
        TapDigit(host, gate, wrong);
        // While the tiles rest, taps do nothing, not even the right one.
        TapDigit(host, gate, answer[1]);
        TapDigit(host, gate, answer[2]);
        Assert.Empty(opened);
        host.Seconds(1.2);
        Assert.Empty(opened);
        // A fresh task must be answered from its start.
        foreach (var d in gate.Answer.ToList()) TapDigit(host, gate, d);
        host.Seconds(0.5);
        Assert.Single(opened);
    }

    static readonly int[][] Lines = [[0, 1, 2], [3, 4, 5], [6, 7, 8], [0, 3, 6], [1, 4, 7], [2, 5, 8], [0, 4, 8], [2, 4, 6]];

    /// <summary>
    /// A child's attempts, each three taps: as often anywhere on the board as a line of three learned
    /// by heart (a row, a column or a diagonal, in any order). Played against the check's own rules.
    /// </summary>
    [Fact]
    public void A_million_random_three_tap_attempts_get_through_at_most_once_in_five_hundred()
    {
        const int Attempts = 1_000_000;
        Rng.Seed(5);
        var child = new Random(11);
        var (digits, answer) = (new int[ParentalGate.TileCount], new int[ParentalGate.AnswerLength]);
        var taps = new int[ParentalGate.AnswerLength];
        var passed = 0;
        for (var n = 0; n < Attempts; n++)
        {
            ParentalGate.DrawTask(digits, answer);
            if (child.Next(2) == 0)
                for (var k = 0; k < taps.Length; k++) taps[k] = child.Next(ParentalGate.TileCount);
            else
            {
                Lines[child.Next(Lines.Length)].CopyTo(taps, 0);
                child.Shuffle(taps);
            }
            var progress = 0;
            while (progress < taps.Length && ParentalGate.IsRightTap(digits, answer, progress, taps[progress])) progress++;
            if (progress == taps.Length) passed++;
        }
        Assert.InRange(passed, 0, Attempts / 500);
    }

    [Fact]
    public void Every_tile_is_asked_for_as_often_and_each_digit_shows_once()
    {
        const int Tasks = 90_000;
        Rng.Seed(3);
        var (digits, answer) = (new int[ParentalGate.TileCount], new int[ParentalGate.AnswerLength]);
        var asked = new int[ParentalGate.TileCount];
        for (var n = 0; n < Tasks; n++)
        {
            ParentalGate.DrawTask(digits, answer);
            Assert.Equal(Enumerable.Range(1, 9), digits.Order());
            Assert.Equal(ParentalGate.AnswerLength, answer.Distinct().Count());
            foreach (var d in answer) asked[Array.IndexOf(digits, d)]++;
        }
        // Three tiles of nine a task: each about a third of the time, the top row no more than the rest.
        foreach (var count in asked) Assert.InRange(count, Tasks * 3 / 10, Tasks * 37 / 100);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    public void Cancel_and_back_return_to_the_game_with_no_page(string how)
    {
        var (host, gate, opened) = Asked();
        if (how == "cancel") host.Tap("ButtonCancel");
        else host.PressBack();
        host.Seconds(1);
        Assert.Null(host.Find(ParentalGate.PanelName));
        Assert.Null(gate.Pending);
        Assert.Empty(opened);
        // The back key closed the check; it did not end the game.
        Assert.False(host.Ended);
        Assert.Equal(SceneNames.HomeScene, host.SceneName);
    }

    [Theory]
    [InlineData("https://elsewhere.example/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void Only_the_game_s_own_pages_are_asked_for(string address)
    {
        var host = TestGame.At(SceneNames.HomeScene);
        using var log = TestHosts.CaptureLog();
        ParentalGate.OpenPage(address);
        host.Seconds(1);
        Assert.Null(host.Find(ParentalGate.PanelName));
        Assert.Contains(log.Lines, l => l.StartsWith("Refused to open a page the game does not know"));
    }

    [Theory]
    [InlineData("http://cottoncandy.example/rate")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://x.example/ --new-window")]
    public void The_opener_takes_only_https_addresses(string address)
    {
        var opened = new List<Uri>();
        CottonCandy.Platform.Core.Application.OpenUrlOverride = opened.Add;
        var ok = CottonCandy.Platform.Core.Application.OpenURL(address);
        CottonCandy.Platform.Core.Application.OpenUrlOverride = null;
        // An address with a space is still one argument: its space is escaped, never split.
        Assert.Equal(address.StartsWith("https://"), ok);
        Assert.True(!ok || opened.Single().AbsoluteUri.Contains("%20"));
    }
}
