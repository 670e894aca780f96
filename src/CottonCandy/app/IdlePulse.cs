using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>
/// On a screen that waits for a choice: when the child has done nothing for <see cref="IdleTime"/>
/// seconds since the control could be pressed, it swells gently in and out to show what to tap next,
/// and stops at the first touch, key or pad input. The swell is the button's own press depth, so it
/// adds to whatever the control's animator does with its scale.
/// </summary>
public sealed class IdlePulse : Component
{
    public const float IdleTime = 6f;
    public const float Period = 1.3f;
    public const float Swell = 0.08f;

    Button button = null!;
    double readySince;
    bool pulsing;

    public bool IsPulsing => pulsing;

    protected override void Awake() => button = GetComponent<Button>()!;

    protected override void OnEnable() => readySince = double.MaxValue;

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var now = Time.time;
        if (!Ready())
        {
            readySince = double.MaxValue;
            Stop();
            return;
        }
        if (readySince > now) readySince = now;
        var idle = now - Math.Max(readySince, Engine.Current.Input.LastActivityTime);
        if (idle < IdleTime)
        {
            Stop();
            return;
        }
        if (button.IsPressed) return;
        pulsing = true;
        // Calm mode keeps the hint, smaller and slower, like every other loop of the game.
        var (swell, period) = MotionSettings.Gentle ? (Swell * CalmLook.Keep, Period * CalmLook.Slower) : (Swell, Period);
        var wave = 0.5f - 0.5f * MathF.Cos((float)((idle - IdleTime) * MathF.Tau / period));
        button.pressDepth = -swell / Press.Squash * wave;
    }

    /// <summary>Pressable now, and what a tap at its centre would reach (no pop-up or cover over it).</summary>
    bool Ready() => Engine.Current.GetSystem<EventSystem>()?.Navigator.Reaches(gameObject) == true;

    void Stop()
    {
        if (!pulsing) return;
        pulsing = false;
        button.pressDepth = 0;
    }
}
