using System.Globalization;

namespace CottonCandy.Data;

/// <summary>
/// The text form of the "VremeIzlaska" time: the invariant general date-and-time form
/// ("MM/dd/yyyy HH:mm:ss"), so that a change of the machine's culture cannot break it.
/// </summary>
public static class LeavingTime
{
    public static string Format(DateTime localTime) => localTime.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// The calendar date of a stored text; null when the text cannot be read, which counts as absent.
    /// The calendar's last day is no real leaving time (the next day cannot be counted from it), so it counts as damaged too.
    /// </summary>
    public static DateTime? ParseDate(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value) && value.Date < DateTime.MaxValue.Date ? value.Date : null;
}
