/*
 * Checks the item unlock lists and the leaving time against their stored text form. GameData.Init
 * keeps a built-in pattern and adds the unlocks named in the preference store, and
 * SaveUnlocekedItemsToPP writes a list back as positions joined by semicolons. GameData and
 * PlayerPrefs are static, so the constructor resets both, and a test of stored values has to fill
 * the store before calling Init.
 */
using CottonCandy.Data;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Data;

[Collection("Game")]
public class GameDataTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each InlineData row, so no case sees the
    /// unlocks of another.
    /// </summary>
    public GameDataTests()
    {
        GameData.ResetToInitial();
        PlayerPrefs.Store = PreferenceStore.InMemory();
    }

    static int[] Unlocked(List<bool> list) => list.Select((u, i) => (u, i)).Where(p => p.u).Select(p => p.i).ToArray();

    [Fact]
    public void First_launch_patterns()
    {
        GameData.Init();
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.UnlockedSticks));
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.UnlockedFlavors));
        Assert.Equal(new[] { 0, 2, 4, 6 }, Unlocked(GameData.UnlockedBows));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 2), Unlocked(GameData.UnlockedHeartsFlowers));
        Assert.Equal(new[] { 16, 16, 24, 16, 8, 16, 16, 12, 12 }, Enumerable.Range(1, 9).Select(n => GameData.List(n).Count));
        Assert.Equal((0, 0, 0), (GameData.SelectedShape, GameData.SelectedStick, GameData.SelectedFlavor));
    }

    /// <summary>
    /// Entries that are no number, outside the list or too large for an int are skipped without
    /// losing the rest: list 5 has positions 0 to 7, so 9 is dropped, and 2147483648 is dropped
    /// while the 5 after it counts. Spaces and a plus sign are accepted. Positions missing from the
    /// text keep their built-in unlock.
    /// </summary>
    [Theory]
    [InlineData(8, null, new[] { 0, 2, 5, 7, 8, 10 })]
    [InlineData(8, "0;1;2", new[] { 0, 1, 2, 5, 7, 8, 10 })]
    [InlineData(5, "0;2;4;6;9", new[] { 0, 2, 4, 6 })]
    [InlineData(1, "-1;3", new[] { 0, 2, 3, 4, 6, 8, 10, 12, 14 })]
    [InlineData(2, "x;3;", new[] { 0, 2, 3, 4, 6, 8, 10, 12, 14 })]
    [InlineData(5, " 1 ;+3;;7", new[] { 0, 1, 2, 3, 4, 6, 7 })]
    [InlineData(5, "2147483648;5", new[] { 0, 2, 4, 5, 6 })]
    [InlineData(9, "", new[] { 0, 2, 5, 7, 8, 10 })]
    public void Stored_unlock_texts_only_add_unlocks(int list, string? stored, int[] expected)
    {
        if (stored != null) PlayerPrefs.SetString(PreferenceKeys.UnlockList(list), stored);
        GameData.Init();
        Assert.Equal(expected, Unlocked(GameData.List(list)));
        // Reading again changes nothing.
        GameData.Init();
        Assert.Equal(expected, Unlocked(GameData.List(list)));
    }

    /// <summary>
    /// The text holds the built-in unlocks as well as the new one, in ascending order. The test
    /// needs no Init, since the reset in the constructor leaves the pattern in place.
    /// </summary>
    [Theory]
    [InlineData(9, 1, "0;1;2;5;7;8;10")]
    [InlineData(6, 3, "0;2;3;4;6;8;10;12;14")]
    public void An_unlock_writes_the_whole_list(int list, int entry, string expected)
    {
        var l = GameData.List(list);
        l[entry] = true;
        GameData.SaveUnlocekedItemsToPP(list, ref l);
        Assert.Equal(expected, PlayerPrefs.GetString(PreferenceKeys.UnlockList(list)));
    }

    [Fact]
    public void An_unlock_is_durable_at_once_and_survives_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        PlayerPrefs.Store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 2);
        // Toy 3 is locked in the built-in pattern, so finding it unlocked after the reset shows
        // that it came from the file.
        var toys = GameData.UnlockedToys;
        toys[3] = true;
        GameData.SaveUnlocekedItemsToPP(6, ref toys);
        // The process dies here: nothing else saves. A new run reads the file afresh.
        GameData.ResetToInitial();
        PlayerPrefs.Store = PreferenceStore.Open(path, PreferenceKeys.Schema);
        GameData.Init();
        Assert.True(GameData.UnlockedToys[3]);
        // The earlier unflushed write went along with it.
        Assert.Equal(2, PlayerPrefs.GetInt(PreferenceKeys.Tutorial));
    }

    /// <summary>
    /// Month 3 and day 7 differ, so a swapped order would show. The parsed value drops the time of
    /// day, and text in another form gives null.
    /// </summary>
    [Fact]
    public void Leaving_time_is_written_and_read_in_the_invariant_form()
    {
        var text = LeavingTime.Format(new DateTime(2026, 3, 7, 9, 5, 2));
        Assert.Equal("03/07/2026 09:05:02", text);
        Assert.Equal(new DateTime(2026, 3, 7), LeavingTime.ParseDate(text));
        Assert.Null(LeavingTime.ParseDate("7. 3. 2026. 9:05:02 nonsense"));
        Assert.Null(LeavingTime.ParseDate(""));
    }
}
