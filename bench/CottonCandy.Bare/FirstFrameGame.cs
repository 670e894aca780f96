/*
 * Measures the time from process start to the first presented frame, leaves the result line in
 * Result and exits.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;

namespace CottonCandy.Bare;

internal sealed class FirstFrameGame(int width, int height) : BareGame(width, height)
{
    private bool _presented;

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 214, 232));
        base.Draw(gameTime);
    }

    // base.EndDraw presents, so the clock is read only once the first frame is on screen.
    protected override void EndDraw()
    {
        base.EndDraw();
        // Another frame may still come after Exit is asked for, and it must not overwrite the
        // first result.
        if (_presented)
        {
            return;
        }
        _presented = true;
        double ms;
        using (var p = Process.GetCurrentProcess())
        {
            // StartTime is local time, hence DateTime.Now; the span includes the runtime's own
            // start-up.
            ms = (DateTime.Now - p.StartTime).TotalMilliseconds;
        }
        var pp = GraphicsDevice.PresentationParameters;
        Result = string.Create(CultureInfo.InvariantCulture,
            $"bare mode=first-frame width={pp.BackBufferWidth} height={pp.BackBufferHeight} first_frame_ms={ms:0.0} workingset_mib={WorkingSetMib():0.0} managed_mib={ManagedMib():0.0}");
        Exit();
    }
}
