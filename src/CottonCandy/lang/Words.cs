using System.Globalization;
using System.Resources;

namespace CottonCandy.Lang;

/// <summary>
/// Every text a grown-up reads, from the Words resources (English the neutral language, the
/// others in satellite assemblies), in the language chosen for this run.
/// </summary>
public static class Words
{
    public static ResourceManager Resources { get; } = new("CottonCandy.lang.Words", typeof(Words).Assembly);

    /// <summary>The text of <paramref name="key"/> in the current language, falling back to English.</summary>
    public static string Get(string key) => Get(key, Language.Culture);

    public static string Get(string key, CultureInfo culture) => Resources.GetString(key, culture) ?? key;

    public static string Format(string key, params object[] values) => string.Format(Language.Culture, Get(key), values);

    public const string LanguageName = nameof(LanguageName);

    public const string PrivacyTitle = nameof(PrivacyTitle);
    public const string PrivacyLocal = nameof(PrivacyLocal);
    public const string PrivacyNoAccount = nameof(PrivacyNoAccount);
    public const string PrivacyPretendAds = nameof(PrivacyPretendAds);
    public const string PrivacyGrownUp = nameof(PrivacyGrownUp);

    public const string GateTask = nameof(GateTask);

    /// <summary>The counting word of <paramref name="digit"/> (1 to 9), for the grown-ups' check.</summary>
    public static string Digit(int digit) => Get(DigitKey(digit));

    public static string DigitKey(int digit) => "Digit" + digit.ToString(CultureInfo.InvariantCulture);

    public const string RateQuestion = nameof(RateQuestion);
    public const string RateUsQuestion = nameof(RateUsQuestion);

    public const string CornerTitle = nameof(CornerTitle);
    public const string CornerMusic = nameof(CornerMusic);
    public const string CornerEffects = nameof(CornerEffects);
    public const string CornerCalm = nameof(CornerCalm);
    public const string CornerHouseAds = nameof(CornerHouseAds);
    public const string CornerReset = nameof(CornerReset);
    public const string CornerResetQuestion = nameof(CornerResetQuestion);
    public const string CornerResetDone = nameof(CornerResetDone);
    public const string CornerResetNotSaved = nameof(CornerResetNotSaved);

    // The message pop-up: a MessageTitle key fills its title band, a MessageText key the words under it.
    public const string MessageTitleVideoNotAvailable = nameof(MessageTitleVideoNotAvailable);
    public const string MessageTextVideoNotAvailable = nameof(MessageTextVideoNotAvailable);
    public const string MessageTitleSorry = nameof(MessageTitleSorry);
    public const string MessageTextVideoUnavailable = nameof(MessageTextVideoUnavailable);
    public const string MessageTitleNotSaved = nameof(MessageTitleNotSaved);
    public const string MessageTextNotSaved = nameof(MessageTextNotSaved);

    // The terminal's --reset-progress.
    public const string TerminalResetQuestion = nameof(TerminalResetQuestion);
    public const string TerminalYes = nameof(TerminalYes);
    public const string TerminalNotReset = nameof(TerminalNotReset);
    public const string TerminalCannotReset = nameof(TerminalCannotReset);
    public const string TerminalResetDone = nameof(TerminalResetDone);
}
