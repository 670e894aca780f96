using System.Runtime.InteropServices;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close as its window's close button does: the
/// signal only raises <see cref="Requested"/>, and the game loop ends the run on its own
/// thread, saving as it always does. A second signal while the first is pending is left to
/// the OS, so a game that no longer answers can still be stopped.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    static volatile bool requested;
    static readonly ManualResetEvent raised = new(false);
    readonly List<PosixSignalRegistration> registrations = [];

    public static bool Requested => requested;

    /// <summary>Set once a closing signal has come: for a wait outside the game loop (a question on the terminal).</summary>
    public static WaitHandle Raised => raised;

    ExitSignals() { }

    public static ExitSignals Register()
    {
        var signals = new ExitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    static void OnSignal(PosixSignalContext context)
    {
        if (requested) return;
        context.Cancel = true;
        requested = true;
        Log.Problem("Asked to close by " + context.Signal);
        raised.Set();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
