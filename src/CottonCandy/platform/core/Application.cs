using System.Diagnostics;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Core;

/// <summary>App-level services: quitting, pause and quit notifications, opening web pages.</summary>
public static class Application
{
    /// <summary>Raised when the app goes to the background (true) or comes back (false).</summary>
    public static event Action<bool>? Paused;

    public static void Quit() => Engine.Current.Quit();

    public static void NotifyPaused(bool paused) => Paused?.Invoke(paused);

    /// <summary>Set by tests to see the pages the game asks for instead of opening them.</summary>
    public static Action<Uri>? OpenUrlOverride { get; set; }

    /// <summary>Forgets the listeners and the override: a run that ended without disabling its objects leaves none to the next.</summary>
    public static void ResetStatics()
    {
        Paused = null;
        OpenUrlOverride = null;
    }

    /// <summary>Opens a web page in the user's browser. Only https addresses are opened, and
    /// the address goes to the opener as one argument, never through a shell.</summary>
    public static bool OpenURL(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Line("Refused to open a page that is not an https address: " + address);
            return false;
        }
        if (OpenUrlOverride != null) { OpenUrlOverride(uri); return true; }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Line("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
