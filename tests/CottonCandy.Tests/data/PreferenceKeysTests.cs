/*
 * Pins what is saved on disk for each preference key: its name, its type and the value read when
 * the key is missing. The first test compares four views of the keys (the declared ones, `All`,
 * `Schema` and the table below), so a new key must also get a row in the table. The second test
 * runs once per row and reads a JSON file written by hand, so the reading side is checked without
 * help from the store's own writer.
 */
using System.Reflection;
using CottonCandy.Data;
using CottonCandy.Platform.Files;

namespace CottonCandy.Tests.Data;

[Collection("Game")]
public class PreferenceKeysTests
{
    // The names and types stores were saved under, and what a store without them reads as.
    // A renamed key loses every child's progress; a changed default changes a first launch.
    public static TheoryData<string, PreferenceType, string> Saved => new()
    {
        { "TUTORIAL", PreferenceType.Integer, "0" },
        { "SoundOn", PreferenceType.Integer, "1" },
        { "MusicOn", PreferenceType.Integer, "1" },
        { "appStartedNumber", PreferenceType.Integer, "0" },
        { "alreadyRated", PreferenceType.Integer, "0" },
        { "pp", PreferenceType.Integer, "0" },
        { "LevelReward", PreferenceType.Integer, "0" },
        { "VremeIzlaska", PreferenceType.Text, "" },
        { "MusicVolume", PreferenceType.Integer, "100" },
        { "EffectsVolume", PreferenceType.Integer, "100" },
        { "CalmMode", PreferenceType.Integer, "0" },
        { "HouseAdsOff", PreferenceType.Integer, "0" },
        { "Language", PreferenceType.Text, "" },
        { "Data1", PreferenceType.Text, "" },
        { "Data2", PreferenceType.Text, "" },
        { "Data3", PreferenceType.Text, "" },
        { "Data4", PreferenceType.Text, "" },
        { "Data5", PreferenceType.Text, "" },
        { "Data6", PreferenceType.Text, "" },
        { "Data7", PreferenceType.Text, "" },
        { "Data8", PreferenceType.Text, "" },
        { "Data9", PreferenceType.Text, "" },
    };

    [Fact]
    public void Every_key_is_listed_once_and_the_schema_is_that_list()
    {
        // Reflection finds the keys held in public static fields. The unlock lists come from a
        // method that takes 1 to UnlockListCount, so they are joined on separately.
        var declared = typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(PreferenceKey).IsAssignableFrom(f.FieldType))
            .Select(f => (PreferenceKey)f.GetValue(null)!)
            .Concat(Enumerable.Range(1, PreferenceKeys.UnlockListCount).Select(PreferenceKeys.UnlockList))
            .Select(k => k.Name);
        var listed = PreferenceKeys.All.Select(k => k.Name).ToList();
        // Distinct keeps the first of each name in order, so the two sides differ only when a name
        // occurs twice.
        Assert.Equal(listed.Distinct(), listed);
        // Both sides are sorted, so the order of declaration is free, but a missing or extra key
        // fails.
        Assert.Equal(declared.Order(), listed.Order());
        Assert.Equal(PreferenceKeys.All.ToDictionary(k => k.Name, k => k.Type), PreferenceKeys.Schema);
        Assert.Equal(Saved.Select(row => (string)row[0]).Order(), listed.Order());
    }

    [Theory]
    [MemberData(nameof(Saved))]
    public void A_key_keeps_its_saved_name_type_and_default(string name, PreferenceType type, string fallback)
    {
        var key = Assert.Single(PreferenceKeys.All, k => k.Name == name);
        Assert.Equal(type, key.Type);
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        // 37 and "0;1;2" differ from every default in the table, so a key read under the wrong
        // name cannot pass by falling back to its default.
        var written = type == PreferenceType.Integer ? "\"integers\":{\"" + name + "\":37}" : "\"texts\":{\"" + name + "\":\"0;1;2\"}";
        File.WriteAllText(path, "{\"format\":\"cotton-candy-preferences\",\"version\":1," + written + "}");
        var saved = PreferenceStore.Open(path, PreferenceKeys.Schema);
        // Nothing is saved in this store, so Get has to answer with the key's own default.
        var empty = PreferenceStore.InMemory();
        if (key is IntegerPreference number)
        {
            Assert.Equal(37, saved.Get(number));
            Assert.Equal(int.Parse(fallback), empty.Get(number));
        }
        else
        {
            Assert.Equal("0;1;2", saved.Get((TextPreference)key));
            Assert.Equal(fallback, empty.Get((TextPreference)key));
        }
    }
}
