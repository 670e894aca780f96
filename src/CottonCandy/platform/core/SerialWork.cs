namespace CottonCandy.Platform.Core;

/// <summary>
/// Jobs run off the main thread one after another, each once those queued before it have ended;
/// a job that throws is handed to <paramref name="failed"/> and the next one still runs.
/// </summary>
public sealed class SerialWork(Action<Exception> failed)
{
    readonly object gate = new();
    Task last = Task.CompletedTask;

    /// <summary>Queues <paramref name="job"/>; the task ends when it has.</summary>
    public Task Queue(Action job)
    {
        lock (gate) return last = last.ContinueWith(_ =>
        {
            try { job(); }
            catch (Exception e) { failed(e); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The last job queued so far (a finished task when there is none).</summary>
    public Task Last
    {
        get { lock (gate) return last; }
    }

    /// <summary>Waits until every job queued so far has ended; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => Last.Wait(timeout);
}
