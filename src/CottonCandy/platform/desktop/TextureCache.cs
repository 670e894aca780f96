using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Textures of our SVG art at the pixel sizes they are shown, held for what is on screen: a
/// size unused for a few seconds is dropped. Pictures are rasterized on background threads and
/// uploaded on the main thread (the GPU device belongs to it). While a picture is scaling, the
/// nearest ready size stands in, and its own size is made once it has settled; a picture with
/// no ready size at all is made at once.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const int MaxSide = 2048;
    const double UploadMillisecondsPerFrame = 6;

    /// <summary>Frames a new size must be asked for in a row, while a stand-in shows, before it is made.</summary>
    const int SettleFrames = 12;

    /// <summary>Frames a size may go unused before it is dropped (ten seconds at sixty a second).</summary>
    const int KeepFrames = 600;

    /// <summary>After the window shrinks, the old, larger sizes go as soon as the new ones have replaced them.</summary>
    const int KeepFramesAfterShrinking = SettleFrames * 3;

    readonly record struct Key(string Path, int Width, int Height);

    sealed class Entry
    {
        public Texture2D? Texture;
        public bool Urgent;
        public long FirstAsked;
        public long LastUsed;
    }

    readonly GraphicsDevice device;
    readonly Dictionary<Key, Entry> entries = [];
    readonly Dictionary<string, List<Key>> readyByPath = new(StringComparer.Ordinal);
    readonly HashSet<string> broken = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<Key> urgent = new();
    readonly ConcurrentDictionary<Key, byte> taken = new();
    readonly ConcurrentQueue<(Key key, byte[]? pixels, string? error)> finished = new();
    readonly List<Key> dropped = [];
    readonly SemaphoreSlim signal = new(0);
    readonly Thread[] workers;
    volatile bool stopping;
    long frame;
    long totalBytes;
    long shrankAt = long.MinValue / 2;

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        workers = new Thread[Math.Clamp(Environment.ProcessorCount / 2, 1, 4)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "SVG rasterizer " + (i + 1), Priority = ThreadPriority.BelowNormal };
            workers[i].Start();
        }
    }

    /// <summary>
    /// Pixel sizes: steps of a quarter up to 128, then whole multiples of 32, so a big picture is
    /// made close to its size (a 960-pixel backdrop at 960, not 1162) and a small one in few sizes.
    /// </summary>
    public static int Bucket(float pixels)
    {
        var size = 16;
        while (size < pixels && size < 128) size = (int)Math.Ceiling(size * 1.25);
        if (size >= pixels) return size;
        return Math.Min(MaxSide, (int)Math.Ceiling(pixels / 32) * 32);
    }

    /// <summary>The picture at (at least) the given on-screen size, a stand-in size while that is being made, or null.</summary>
    public Texture2D? Get(string path, Vector2 pictureSize, float pixelWidth, float pixelHeight)
    {
        if (broken.Contains(path)) return null;
        var key = KeyFor(path, pictureSize, pixelWidth, pixelHeight);
        if (!entries.TryGetValue(key, out var entry)) entries[key] = entry = new Entry { FirstAsked = frame, LastUsed = frame - 1 };
        // A size asked for again after a pause starts settling anew.
        if (entry.LastUsed < frame - 1) entry.FirstAsked = frame;
        entry.LastUsed = frame;
        if (entry.Texture != null) return entry.Texture;
        var standIn = StandIn(key);
        if (!entry.Urgent && (standIn is null || frame - entry.FirstAsked >= SettleFrames))
        {
            entry.Urgent = true;
            Enqueue(urgent, key);
        }
        return standIn;
    }

    static Key KeyFor(string path, Vector2 size, float pixelWidth, float pixelHeight)
    {
        var scale = Math.Max(pixelWidth / Math.Max(1, size.X), pixelHeight / Math.Max(1, size.Y));
        var longSide = Math.Max(size.X, size.Y);
        var bucket = Bucket(scale * longSide);
        var k = bucket / Math.Max(1, longSide);
        return new Key(path, Math.Max(1, (int)MathF.Round(size.X * k)), Math.Max(1, (int)MathF.Round(size.Y * k)));
    }

    Texture2D? StandIn(Key key)
    {
        if (!readyByPath.TryGetValue(key.Path, out var ready) || ready.Count == 0) return null;
        var best = ready[0];
        for (var i = 1; i < ready.Count; i++)
            if (Math.Abs(ready[i].Width - key.Width) < Math.Abs(best.Width - key.Width)) best = ready[i];
        var entry = entries[best];
        entry.LastUsed = frame;
        return entry.Texture;
    }

    void Enqueue(ConcurrentQueue<Key> queue, Key key)
    {
        queue.Enqueue(key);
        signal.Release();
    }

    void Work()
    {
        while (!stopping)
        {
            signal.Wait();
            if (stopping) return;
            if (!urgent.TryDequeue(out var key)) continue;
            if (!taken.TryAdd(key, 0)) continue;
            try { finished.Enqueue((key, SvgRasterizer.Rasterize(key.Path, key.Width, key.Height), null)); }
            catch (Exception e) { finished.Enqueue((key, null, e.Message)); }
        }
    }

    /// <summary>Main thread, once per frame: uploads what the workers made, within a time budget, and drops long-unused sizes.</summary>
    public void Update()
    {
        frame++;
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < UploadMillisecondsPerFrame && finished.TryDequeue(out var done))
        {
            if (!entries.TryGetValue(done.key, out var entry)) continue;
            if (done.pixels is null)
            {
                entries.Remove(done.key);
                if (broken.Add(done.key.Path))
                {
                    SvgPictures.Forget(done.key.Path);
                    Log.Problem("Cannot draw " + done.key.Path + ": " + done.error);
                }
                continue;
            }
            var texture = new Texture2D(device, done.key.Width, done.key.Height, false, SurfaceFormat.Color);
            texture.SetData(done.pixels);
            entry.Texture = texture;
            totalBytes += done.pixels.Length;
            if (!readyByPath.TryGetValue(done.key.Path, out var list)) readyByPath[done.key.Path] = list = [];
            list.Add(done.key);
        }
        if (frame >= nextEvict) Evict();
    }

    /// <summary>The viewport became smaller: the sizes made for the larger one are given back as soon as they are unused.</summary>
    public void ViewportShrank()
    {
        shrankAt = frame;
        // Look again soon, not at the next regular pass.
        nextEvict = frame + SettleFrames * 2;
    }

    long nextEvict = 60;

    /// <summary>Textures held and their bytes, for a log line.</summary>
    public string Summary => entries.Values.Count(e => e.Texture != null) + " pictures, " + totalBytes + " bytes";

    /// <summary>One line per texture held, biggest first, for a benchmark to show where the bytes are.</summary>
    public void Describe(string path)
    {
        using var file = new StreamWriter(path);
        foreach (var (key, entry) in entries.Where(e => e.Value.Texture != null).OrderByDescending(e => e.Key.Width * e.Key.Height))
            file.WriteLine(key.Width + "x" + key.Height + " unused " + (frame - entry.LastUsed) + " frames " + key.Path);
    }

    /// <summary>Bytes of the textures held.</summary>
    public long Bytes => totalBytes;

    /// <summary>True while a picture asked for on screen is still being made.</summary>
    public bool WaitingForShownPictures
    {
        get
        {
            foreach (var (key, entry) in entries)
                if (entry.Urgent && entry.Texture is null && !broken.Contains(key.Path)) return true;
            return false;
        }
    }

    /// <summary>Drops the sizes unused for <see cref="KeepFrames"/>, and forgotten requests that never started.</summary>
    void Evict()
    {
        // Every second, and more often for a while after the window shrank.
        var shrinking = frame - shrankAt < KeepFrames;
        nextEvict = frame + (shrinking ? SettleFrames : 60);
        var keep = shrinking ? KeepFramesAfterShrinking : KeepFrames;
        dropped.Clear();
        foreach (var (key, entry) in entries)
        {
            if (entry.Texture != null ? entry.LastUsed < frame - keep : !entry.Urgent && entry.LastUsed < frame - SettleFrames)
                dropped.Add(key);
        }
        foreach (var key in dropped)
        {
            var entry = entries[key];
            entries.Remove(key);
            taken.TryRemove(key, out _);
            if (entry.Texture is null) continue;
            totalBytes -= key.Width * key.Height * 4L;
            entry.Texture.Dispose();
            readyByPath[key.Path].Remove(key);
        }
    }

    public void Dispose()
    {
        stopping = true;
        signal.Release(workers.Length);
        foreach (var entry in entries.Values) entry.Texture?.Dispose();
        entries.Clear();
    }
}
