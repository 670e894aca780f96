/*
 * Runs the built game as a child process without a display and checks its terminal output and exit
 * code. Run prepares a data folder with a stored game, sets the locale, feeds the typed answer and
 * returns what came back; the tests differ only in locale, saved language, answer and arguments.
 */
using System.Diagnostics;
using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Tests.Window;

namespace CottonCandy.Tests.Lang;

/// <summary>The built game on a terminal in another language: the reset asks and answers in it, --help stays English.</summary>
public class TerminalLanguageProcessTests
{
    /// <summary>
    /// A null typed sends no input, and a null saved leaves the language key out of the store.
    /// </summary>
    static (int code, string output) Run(string locale, string? typed, string? saved, params string[] args)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // The file takes the name of the default store, so that the game finds it in the folder
        // given with --data.
        var store = PreferenceStore.Open(Path.Combine(data, Path.GetFileName(PreferenceKeys.DefaultStorePath)), PreferenceKeys.Schema);
        store.SetInt(PreferenceKeys.AppStartedNumber, 4);
        if (saved != null) store.SetString(PreferenceKeys.Language, saved);
        store.Save();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game's DLL has to come first, since dotnet takes what follows it as the game's own
        // arguments.
        foreach (var a in new[] { GameProcess.GameDll, "--data", data }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        // Both variables outrank LANG, so one inherited from the machine running the tests would
        // override the locale under test.
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment["LANG"] = locale;
        start.Environment["XDG_STATE_HOME"] = folder.File("state");
        using var process = Process.Start(start)!;
        // Read in the background while standard output is read below; otherwise a full error pipe
        // could block the game and the test with it.
        var error = process.StandardError.ReadToEndAsync();
        if (typed != null) process.StandardInput.Write(typed);
        // Closing the input gives the game an end of file, so it cannot wait for more typing.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        _ = error.Result;
        return (process.ExitCode, output);
    }

    /// <summary>
    /// German takes "y" as well as its own "j". An empty line means no, and a refusal ends with
    /// exit code 1. The answer follows the prompt "[j/N] " directly, because redirected input is
    /// not echoed into the output.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "j\n", 0, "Den gesamten Fortschritt in ", "[j/N] Fortschritt in ")]
    [InlineData("de_DE.UTF-8", null, "y\n", 0, "Den gesamten Fortschritt in ", "[j/N] Fortschritt in ")]
    [InlineData("C.UTF-8", "ru", "д\n", 0, "Сбросить весь прогресс в ", "[д/Н] Прогресс в ")]
    [InlineData("ru_RU.UTF-8", "fr", "non\n", 1, "Réinitialiser toute la progression dans ", "[o/N] Progression non réinitialisée.")]
    [InlineData("es_ES.UTF-8", null, "\n", 1, "¿Reiniciar todo el progreso en ", "[s/N] El progreso no se ha reiniciado.")]
    public void The_reset_asks_and_answers_in_the_grown_ups_language(string locale, string? saved, string typed, int expected, string asks, string answers)
    {
        var (code, output) = Run(locale, typed, saved, "--reset-progress");
        Assert.True(code == expected, "exit code " + code + ": " + output);
        Assert.StartsWith(asks, output);
        Assert.Contains(answers, output);
    }

    [Fact]
    public void The_command_line_language_beats_the_saved_one_and_help_stays_english()
    {
        // Locale, saved choice and command line name three different languages, so the Polish
        // question can only come from --lang.
        var (code, output) = Run("de_DE.UTF-8", "t\n", "fr", "--lang", "pl", "--reset-progress");
        Assert.Equal(0, code);
        Assert.StartsWith("Wyzerować wszystkie postępy w ", output);

        var help = Run("de_DE.UTF-8", null, "fr", "--lang", "ru", "--help");
        Assert.Equal(0, help.code);
        Assert.StartsWith("Usage: CottonCandy", help.output);
        Assert.Contains("--lang CODE", help.output);
    }
}
