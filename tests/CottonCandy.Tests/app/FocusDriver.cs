using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.App;

/// <summary>A child at the keyboard or the pad: moves the focus toward a control and presses it, through injected keys or pad states only.</summary>
public sealed class FocusDriver(HeadlessHost host, bool pad)
{
    readonly HashSet<NavKey> held = [];

    public HeadlessHost Host => host;
    public FocusNavigator Nav => host.Engine.GetSystem<EventSystem>()!.Navigator;
    public string? FocusedName => Nav.Focused?.name;

    public void Down(NavKey key)
    {
        if (pad) { held.Add(key); host.Pad(PadNow()); }
        else host.KeyDown(key);
    }

    public void Up(NavKey key)
    {
        if (pad) { held.Remove(key); host.Pad(PadNow()); }
        else host.KeyUp(key);
    }

    /// <summary>Arrows are the left stick on the pad, Enter is A; a pad has no Tab.</summary>
    PadState PadNow()
    {
        float Axis(NavKey plus, NavKey minus) => (held.Contains(plus) ? 1 : 0) - (held.Contains(minus) ? 1 : 0);
        return new PadState(new Vector2(Axis(NavKey.Right, NavKey.Left), Axis(NavKey.Up, NavKey.Down)), A: held.Contains(NavKey.Enter));
    }

    public void Press(NavKey key, int frames = 1)
    {
        Down(key);
        host.Frames(frames);
        Up(key);
        host.Frames();
    }

    public void Hold(NavKey key, double seconds) => Press(key, (int)Math.Round(seconds * 60));

    /// <summary>Presses the arrow toward a control until the focus is on it.</summary>
    public void FocusOn(string nameOrPath, int limit = 30) => FocusOn(host.Get(nameOrPath), limit);

    public void FocusOn(GameObject target, int limit = 30)
    {
        if (!Nav.Visible) Press(NavKey.Down);
        for (var i = 0; i < limit && Nav.Focused != target; i++)
        {
            var d = FocusNavigator.ScreenRect(target).center - Nav.FocusedRect.center;
            Press(MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X > 0 ? NavKey.Right : NavKey.Left : d.Y > 0 ? NavKey.Up : NavKey.Down);
        }
        Assert.True(Nav.Focused == target, "the focus never reached " + target.name + "; it is on " + FocusedName);
    }

    /// <summary>Moves to a control and presses Enter (or A) on it.</summary>
    public void Choose(string nameOrPath) => Choose(host.Get(nameOrPath));

    public void Choose(GameObject target)
    {
        FocusOn(target);
        Press(NavKey.Enter);
    }

    /// <summary>Holds an arrow for some frames while whatever else is held stays held.</summary>
    public void Lean(NavKey key, int frames)
    {
        Down(key);
        host.Frames(frames);
        Up(key);
    }
}
