using System.Collections;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Core;

/// <summary>Resume once this many seconds of frame time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// A handle to a running timed sequence. Handles carry a serial number that is never
/// reused, so an old handle can never stop a newer sequence.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(long serial) => Serial = serial;
    internal long Serial { get; }
}

/// <summary>
/// Runs timed sequences and scheduled calls for every component. A sequence ends when it
/// runs out, when stopped by handle or name, or when its object is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    const double Epsilon = 1e-6;

    enum Wake { NextFrame, Seconds, EndOfFrame }

    sealed class Routine
    {
        public required Component Owner;
        public required IEnumerator Body;
        /// <summary>Sequences this one is waiting on (yielded directly), innermost on top.</summary>
        public Stack<IEnumerator>? Nested;
        public required string? Name;
        public required long Serial;
        public Wake Wake;
        public double WakeTime;
        public long StartedFrame;
        public bool Dead;
    }

    sealed class Scheduled
    {
        public required Component Owner;
        public required string Method;
        public double DueTime;
        public bool Dead;
    }

    readonly Engine engine;
    readonly List<Routine> running = [];
    readonly List<Routine> endOfFrame = [];
    readonly List<Scheduled> scheduled = [];
    readonly List<Routine> resumeBuffer = [];
    long nextSerial;

    internal Routines(Engine engine) => this.engine = engine;

    public int RunningCount => running.Count(r => !r.Dead);

    /// <summary>Calls scheduled by delay (Invoke) still to come.</summary>
    public int ScheduledCount => scheduled.Count(s => !s.Dead);

    internal Coroutine? Start(Component owner, IEnumerator? body, string? name)
    {
        if (body is null) return null;
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Line("Coroutine '" + (name ?? "?") + "' couldn't be started because the game object '" + owner.name + "' is inactive!");
            return null;
        }
        var routine = new Routine { Owner = owner, Body = body, Name = name, Serial = ++nextSerial, StartedFrame = engine.Clock.FrameCount };
        // A sequence runs to its first wait at once, as the caller expects.
        Step(routine);
        if (!routine.Dead) running.Add(routine);
        return new Coroutine(routine.Serial);
    }

    void Step(Routine routine)
    {
        object? current;
        while (true)
        {
            var body = routine.Nested is { Count: > 0 } n ? n.Peek() : routine.Body;
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Line("Exception in timed sequence '" + routine.Name + "' of " + routine.Owner.GetType().Name + ": " + e);
                routine.Dead = true;
                return;
            }
            if (routine.Dead) return;
            if (!more)
            {
                // A nested sequence that ends hands straight back to the one that waited on it.
                if (body == routine.Body) { routine.Dead = true; return; }
                routine.Nested!.Pop();
                continue;
            }
            current = body.Current;
            if (current is not IEnumerator inner) break;
            (routine.Nested ??= new Stack<IEnumerator>()).Push(inner);
        }
        switch (current)
        {
            case WaitForSeconds w:
                routine.Wake = Wake.Seconds;
                routine.WakeTime = engine.Clock.Time + w.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.Wake = Wake.EndOfFrame;
                endOfFrame.Add(routine);
                break;
            default:
                routine.Wake = Wake.NextFrame;
                routine.StartedFrame = engine.Clock.FrameCount;
                break;
        }
    }

    /// <summary>Resumes sequences waiting one frame or for seconds, then runs calls that are due.</summary>
    internal void ResumeFrameWaits()
    {
        resumeBuffer.Clear();
        foreach (var r in running)
        {
            if (r.Dead) continue;
            if (r.Wake == Wake.NextFrame && r.StartedFrame < engine.Clock.FrameCount) resumeBuffer.Add(r);
            else if (r.Wake == Wake.Seconds && engine.Clock.Time + Epsilon >= r.WakeTime) resumeBuffer.Add(r);
        }
        foreach (var r in resumeBuffer)
            if (!r.Dead) Step(r);
        running.RemoveAll(r => r.Dead);
        RunScheduled();
    }

    void RunScheduled()
    {
        for (var i = 0; i < scheduled.Count; i++)
        {
            var s = scheduled[i];
            if (s.Dead || engine.Clock.Time + Epsilon < s.DueTime) continue;
            s.Dead = true;
            if (Component.IsAlive(s.Owner)) Messages.Invoke(s.Owner, s.Method, null);
        }
        scheduled.RemoveAll(s => s.Dead);
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        resumeBuffer.Clear();
        resumeBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in resumeBuffer)
            if (!r.Dead) Step(r);
        running.RemoveAll(r => r.Dead);
    }

    internal void Stop(Coroutine? handle)
    {
        if (handle is null) return;
        foreach (var r in running)
            if (r.Serial == handle.Serial) r.Dead = true;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name) r.Dead = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.Dead = true;
    }

    /// <summary>Ends every sequence whose owner sits on <paramref name="target"/> (deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject target)
    {
        foreach (var r in running)
            if (r.Owner.gameObject == target || r.Owner.gameObject is null) r.Dead = true;
    }

    internal void Schedule(Component owner, string method, float delay) =>
        scheduled.Add(new Scheduled { Owner = owner, Method = method, DueTime = engine.Clock.Time + delay });

    internal void CancelScheduled(Component owner, string? method)
    {
        foreach (var s in scheduled)
            if (s.Owner == owner && (method is null || s.Method == method)) s.Dead = true;
    }

    internal bool IsScheduled(Component owner, string method) => scheduled.Any(s => !s.Dead && s.Owner == owner && s.Method == method);

    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        CancelScheduled(owner, null);
    }

    public bool IsRunning(Component owner, string name) => running.Any(r => !r.Dead && r.Owner == owner && r.Name == name);
}
