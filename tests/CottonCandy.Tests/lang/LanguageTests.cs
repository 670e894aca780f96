/*
 * Tests the choice of language from the command line, the saved preference and the locale
 * variables, then the texts of each language, then the language row in play. The plain tests fill
 * the statics Language.Environment, Language.ForThisRun and PlayerPrefs.Store and ask Language for
 * the result; the screen tests start a headless game with TestGame.At, tap buttons and read
 * labels. Inputs have to be in place before ParentSettings.Load or TestGame.At runs. As the
 * statics outlive a test, the class sits in the Game collection and resets them afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;
using CottonCandy.Tests.App;

namespace CottonCandy.Tests.Lang;

/// <summary>Which language a run speaks, the resources of each, and the language row of the parents' corner.</summary>
[Collection("Game")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it, so this runs after a failed
    /// assertion too.
    /// </summary>
    public void Dispose() => RunStatics.Reset();

    /// <summary>
    /// Stands in for the process environment: a null argument is an unset variable, and a name
    /// outside these three reads as unset.
    /// </summary>
    static Func<string, string?> Locale(string? all, string? messages, string? lang) => name => name switch
    {
        "LC_ALL" => all,
        "LC_MESSAGES" => messages,
        "LANG" => lang,
        _ => null,
    };

    /// <summary>
    /// LC_ALL outranks LC_MESSAGES, which outranks LANG: de_AT, fr_FR and es_ES together give "de".
    /// An empty variable counts as unset, so "", "", ru_RU gives "ru", but "C" or "POSIX" counts as
    /// a choice and gives English even with LANG set. A region without its own texts falls to its
    /// language (pt_PT to pt-BR), and an unknown language falls to English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt", "pt-BR")]
    [InlineData("de_AT.UTF-8", "fr_FR.UTF-8", "es_ES.UTF-8", "de")]
    [InlineData(null, "fr_CA.UTF-8", "es_ES.UTF-8", "fr")]
    [InlineData("", "", "ru_RU.UTF-8", "ru")]
    [InlineData("C", null, "ru_RU.UTF-8", "en")]
    [InlineData(null, "POSIX", "it_IT", "en")]
    [InlineData(null, null, "ja_JP.UTF-8", "en")]
    [InlineData(null, null, "sr_RS@latin", "en")]
    [InlineData(null, null, "tr_TR.UTF-8", "tr")]
    [InlineData(null, null, "pl_PL", "pl")]
    [InlineData(null, null, null, "en")]
    public void The_system_locale_chooses_as_a_desktop_program_does(string? all, string? messages, string? lang, string expected)
    {
        Language.Environment = Locale(all, messages, lang);
        Assert.Equal(expected, Language.FromLocale());
    }

    /// <summary>
    /// A saved value that names no known language ("klingon", or empty) is passed over, and the
    /// locale decides as if nothing were saved.
    /// </summary>
    [Theory]
    [InlineData("ru", "de", "fr_FR.UTF-8", "ru")]
    [InlineData(null, "de", "fr_FR.UTF-8", "de")]
    [InlineData(null, null, "fr_FR.UTF-8", "fr")]
    [InlineData(null, "klingon", "fr_FR.UTF-8", "fr")]
    [InlineData(null, "", "es_MX.UTF-8", "es")]
    public void The_command_line_beats_the_parents_choice_which_beats_the_system(string? commandLine, string? saved, string locale, string expected)
    {
        var store = PreferenceStore.InMemory();
        // With null the key stays absent, which the last assertion tells apart from a key that
        // holds an empty text.
        if (saved != null) store.SetString(PreferenceKeys.Language, saved);
        PlayerPrefs.Store = store;
        Language.Environment = Locale(null, null, locale);
        Language.ForThisRun = commandLine;
        ParentSettings.Load();
        Assert.Equal(expected, Language.Current);
        // Choosing is no choice made: nothing is written.
        Assert.Equal(saved, store.HasKey(PreferenceKeys.Language) ? store.GetString(PreferenceKeys.Language) : null);
    }

    /// <summary>
    /// The last argument, tryParents, is false so that a language without resources of its own
    /// gives null and the test fails; with true the English set would take its place. Sorted,
    /// because a resource set lists its entries in no fixed order.
    /// </summary>
    static IEnumerable<string> Keys(CultureInfo culture) =>
        Words.Resources.GetResourceSet(culture, true, false)!.Cast<System.Collections.DictionaryEntry>().Select(e => (string)e.Key).Order();

    [Fact]
    public void Every_language_has_every_text_of_its_own_with_the_same_blanks()
    {
        var english = Keys(CultureInfo.InvariantCulture).ToList();
        // Guards the loops below, which would pass without checking anything if the English list
        // came back empty.
        Assert.True(english.Count > 30, "the English resources hold " + english.Count + " texts");
        foreach (var code in Language.Codes.Where(c => c != Language.English))
        {
            var culture = CultureInfo.GetCultureInfo(code);
            // Compares whole lists, so a surplus key fails as well as a missing one.
            Assert.Equal(english, Keys(culture));
            foreach (var key in english)
            {
                // GetString may fall back to English, but the key comparison above has shown that
                // this language has the key itself.
                var own = Words.Resources.GetString(key, culture)!;
                Assert.False(string.IsNullOrWhiteSpace(own), code + " " + key);
                Assert.Equal(Blanks(Words.Get(key, CultureInfo.InvariantCulture)), Blanks(own));
            }
        }
        // Each named in itself, all different.
        Assert.Equal(Language.Codes.Count, Language.Codes.Select(c => Words.Get(Words.LanguageName, CultureInfo.GetCultureInfo(c))).Distinct().Count());
    }

    /// <summary>
    /// Sorted because a translation may change the word order: "{1} of {0}" and "{0}: {1}" both
    /// give "{0},{1}". A blank used twice counts twice.
    /// </summary>
    static string Blanks(string text) => string.Join(",", Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order());

    [Fact]
    public void The_check_asks_in_words_of_the_chosen_language_never_in_digits()
    {
        foreach (var code in Language.Codes)
        {
            Language.Use(code);
            // The word for digit d is at index d - 1, as the range starts at 1.
            var words = Enumerable.Range(1, 9).Select(Words.Digit).ToList();
            Assert.Equal(9, words.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            var task = ParentalGate.Task([7, 2, 9]);
            Assert.DoesNotMatch(@"\d", task);
            // IndexOf gives -1 for a missing word, hence the test for i >= 0. The rising positions
            // prove that the words stand in the order of the digits 7, 2, 9.
            var at = new[] { 7, 2, 9 }.Select(d => task.IndexOf(words[d - 1], StringComparison.Ordinal)).ToList();
            Assert.True(at.All(i => i >= 0) && at[0] < at[1] && at[1] < at[2], code + ": " + task);
        }
    }

    [Fact]
    public void The_check_on_the_home_screen_speaks_the_saved_language()
    {
        var store = PreferenceStore.InMemory();
        store.SetString(PreferenceKeys.Language, "ru");
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Tap("ButtonParents");
        host.Seconds(0.6);
        var gate = ParentalGate.Instance!;
        // The expected text is built from the gate's own answer, so the test holds whichever
        // digits were asked.
        Assert.Equal(ParentalGate.Task(gate.Answer), gate.instruction!.text);
        Assert.StartsWith("Взрослые", gate.instruction.text);
        Assert.Equal("Несколько слов для взрослых", FindText(host, "PrivacyPolicy/AnimationHolder/Body/Title"));
    }

    /// <summary>
    /// Tries the path below PopUps under each root, as only one of them need hold it; First throws
    /// if none does.
    /// </summary>
    static string FindText(HeadlessHost host, string path) =>
        host.Engine.Scenes.Active.Roots.Select(r => r.transform.Find("PopUps/" + path)).First(t => t != null)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_language_row_changes_every_label_at_once_and_is_kept_for_the_next_run()
    {
        var store = PreferenceStore.InMemory();
        var host = TestGame.At(SceneNames.HomeScene, store);
        host.Tap("ButtonParents");
        host.Seconds(0.6);
        // The parents' corner lies behind the gate, so the row can be read only after a right
        // answer.
        GateSteps.AnswerRight(host);
        Assert.Equal("English", host.Get("LanguageRow/Label").GetComponent<Text>()!.text);

        host.Tap("ButtonLanguageNext");
        host.Frames(2);
        Assert.Equal("es", Language.Current);
        Assert.Equal("es", store.GetString(PreferenceKeys.Language));
        Assert.Equal("Español", host.Get("LanguageRow/Label").GetComponent<Text>()!.text);
        Assert.Equal("Para adultos", host.Get(ParentsCorner.PanelName + "/AnimationHolder/Body/Title").GetComponent<Text>()!.text);
        // Labels not shown now change too.
        Assert.Equal("Una nota para los adultos", FindText(host, "PrivacyPolicy/AnimationHolder/Body/Title"));

        // Round the list both ways.
        host.Tap("ButtonLanguagePrevious");
        // The first tap went back from es to en; this one steps past the start of the list and
        // comes round to ru.
        host.Tap("ButtonLanguagePrevious");
        host.Frames(2);
        Assert.Equal(("ru", "Русский"), (Language.Current, host.Get("LanguageRow/Label").GetComponent<Text>()!.text));

        // The reset keeps the parents' choice.
        host.Tap("ButtonReset");
        // The reset needs this second tap to confirm it.
        host.Tap("ButtonResetYes");
        host.Frames(2);
        // A store in memory cannot be saved: the answer says so, in Russian.
        Assert.Equal("Сброшено, но сохранить не удалось.", host.Get("ResetDone").GetComponent<Text>()!.text);
        Assert.Equal("ru", store.GetString(PreferenceKeys.Language));

        // A second game on the same store stands for the next run.
        var next = TestGame.At(SceneNames.HomeScene, store);
        Assert.Equal("ru", Language.Current);
        Assert.Equal("Несколько слов для взрослых", FindText(next, "PrivacyPolicy/AnimationHolder/Body/Title"));
    }

    [Fact]
    public void A_store_from_before_the_language_row_loads_and_follows_the_system()
    {
        // This store has a calm mode but no language key, so the locale has to decide.
        var store = PreferenceStore.InMemory();
        store.SetInt(PreferenceKeys.CalmMode, 1);
        PlayerPrefs.Store = store;
        Language.Environment = Locale(null, null, "it_IT.UTF-8");
        ParentSettings.Load();
        Assert.True(ParentSettings.Calm);
        Assert.Equal("it", Language.Current);
    }
}
