namespace CottonCandy.Data;

/// <summary>
/// The only web pages the game ever opens, and always behind the grown-ups' check. They are
/// settings: a build for another store changes them here, and nothing typed or stored can add one.
/// </summary>
public static class WebPages
{
    public const string StorePage = "https://cottoncandy.example/rate";
    public const string PrivacyPage = "https://cottoncandy.example/privacy";

    static readonly string[] known = [StorePage, PrivacyPage];

    public static bool IsKnown(string? address) => address != null && Array.IndexOf(known, address) >= 0;
}
