namespace CottonCandy.Platform.Files;

/// <summary>Where the game keeps its files, following the platform's habits.</summary>
public static class DataFolders
{
    public const string GameFolder = "cotton-candy";

    /// <summary>$XDG_DATA_HOME, else ~/.local/share on Linux; the usual application-data folder elsewhere.</summary>
    public static string Data => Path.Combine(Base("XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData), GameFolder);

    /// <summary>$XDG_STATE_HOME, else ~/.local/state on Linux.</summary>
    public static string State => Path.Combine(Base("XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData), GameFolder);

    /// <summary>$XDG_CACHE_HOME, else ~/.cache on Linux: what the game can make again, kept to start sooner.</summary>
    public static string Cache => Path.Combine(Base("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData), GameFolder);

    static string Base(string variable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Environment.GetFolderPath(fallback);
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnvironment) && Path.IsPathRooted(fromEnvironment)) return fromEnvironment;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }
}
