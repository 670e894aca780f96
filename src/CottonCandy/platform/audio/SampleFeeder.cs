using System.Collections.Concurrent;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Audio;

/// <summary>
/// Makes a streamed clip's 16-bit PCM a few buffers ahead on a worker of its own, so that the
/// frame only hands finished buffers to the device. The buffers go round: the frame gives each
/// one back once the device has copied it, and the worker waits while all of them are full.
/// </summary>
public sealed class SampleFeeder : IDisposable
{
    /// <summary>Samples in one buffer (about 0.19 s at 44.1 kHz).</summary>
    public const int BufferSamples = 8192;

    /// <summary>Buffers made ahead: enough to ride out a frame that stalls for a second.</summary>
    public const int Buffers = 8;

    readonly BlockingCollection<byte[]> free = new(Buffers);
    readonly ConcurrentQueue<byte[]> ready = new();
    readonly CancellationTokenSource stop = new();
    readonly ISampleReader reader;
    readonly string name;

    public SampleFeeder(ISampleReader reader, string name)
    {
        this.reader = reader;
        this.name = name;
        for (var i = 0; i < Buffers; i++) free.Add(new byte[BufferSamples * 2]);
        new Thread(Fill) { IsBackground = true, Name = "Sound stream " + name }.Start();
    }

    /// <summary>Buffers made and not yet taken.</summary>
    public int Ready => ready.Count;

    /// <summary>The next made buffer, if there is one; never waits.</summary>
    public bool TryTake(out byte[] pcm) => ready.TryDequeue(out pcm!);

    /// <summary>Hands a taken buffer back to be filled again.</summary>
    public void Return(byte[] pcm)
    {
        if (!stop.IsCancellationRequested) free.Add(pcm);
    }

    void Fill()
    {
        var samples = new float[BufferSamples];
        try
        {
            while (true)
            {
                var pcm = free.Take(stop.Token);
                reader.Read(samples);
                Pcm16.Write(samples, pcm);
                ready.Enqueue(pcm);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            // The music goes quiet; the game plays on.
            Log.Line("Sound stream " + name + " stopped: " + e.Message);
        }
    }

    /// <summary>Ends the worker; it stops at its next buffer.</summary>
    public void Dispose() => stop.Cancel();
}
