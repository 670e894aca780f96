namespace CottonCandy.Platform.Core;

/// <summary>
/// The one clock of the game. Hosts advance it once per frame; every timed piece
/// (sequences, scheduled calls, animators, physics) reads it and nothing else.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the clock started, at the start of the current frame.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    DateTime? localAt;
    double localSetAt;

    /// <summary>The local date and time: the machine's, or the one a test set, moving on with the clock.</summary>
    public DateTime LocalNow => localAt is { } at ? at.AddSeconds(Time - localSetAt) : DateTime.Now;

    /// <summary>From now on the local time reads <paramref name="at"/>, then runs on with the frames.</summary>
    public void SetLocalTime(DateTime at)
    {
        localAt = at;
        localSetAt = Time;
    }

    /// <summary>Unscaled seconds since the last frame as the host measured them; the game never reads wall time itself.</summary>
    public void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}

/// <summary>The frame time as game code reads it.</summary>
public static class Time
{
    public static float deltaTime => Engine.Current.Clock.DeltaTime;
    public static double time => Engine.Current.Clock.Time;
    public static long frameCount => Engine.Current.Clock.FrameCount;
    public static DateTime localNow => Engine.Current.Clock.LocalNow;
}
