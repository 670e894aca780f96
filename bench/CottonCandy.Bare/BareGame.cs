using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CottonCandy.Bare;

// What every MonoGame game has to set up; pacing matches the game being compared.
internal abstract class BareGame : Game
{
    protected BareGame(int width, int height)
    {
        Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = "CottonCandy.Bare";
    }

    protected GraphicsDeviceManager Graphics { get; }

    // Set once the device exists, so a later crash is not reported as a window failure.
    public bool DeviceReady { get; private set; }

    // The one output line, or null if the run never got that far.
    public string? Result { get; protected set; }

    protected override void LoadContent()
    {
        DeviceReady = true;
        base.LoadContent();
    }

    protected static double WorkingSetMib()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    protected static double ManagedMib() => GC.GetTotalMemory(false) / (1024.0 * 1024.0);
}
