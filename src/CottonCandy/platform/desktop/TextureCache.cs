using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Textures of our SVG art at the pixel sizes they are shown. Pictures are rasterized on
/// background threads and uploaded on the main thread (the GPU device belongs to it); until a
/// size is ready the nearest ready size of the same picture stands in, or nothing is drawn.
/// Sizes go up in steps of a quarter, so a growing or shrinking picture does not rasterize
/// every frame.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const int MaxSide = 2048;
    const long ByteBudget = 384L * 1024 * 1024;
    const double UploadMillisecondsPerFrame = 6;

    readonly record struct Key(string Path, int Width, int Height);

    sealed class Entry
    {
        public Texture2D? Texture;
        public bool Urgent;
        public long LastUsed;
    }

    readonly GraphicsDevice device;
    readonly Dictionary<Key, Entry> entries = [];
    readonly Dictionary<string, List<Key>> readyByPath = new(StringComparer.Ordinal);
    readonly HashSet<string> broken = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<Key> urgent = new();
    readonly ConcurrentQueue<Key> background = new();
    readonly ConcurrentDictionary<Key, byte> taken = new();
    readonly ConcurrentDictionary<Key, byte> preloading = new();
    readonly ConcurrentQueue<(Key key, byte[]? pixels, string? error)> finished = new();
    readonly SemaphoreSlim signal = new(0);
    readonly Thread[] workers;
    readonly Stopwatch preloadClock = new();
    volatile bool stopping;
    int preloadCount;
    long frame;
    long totalBytes;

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

    /// <summary>Pixel sizes step up by a quarter from 16, capped at <see cref="MaxSide"/>.</summary>
    public static int Bucket(float pixels)
    {
        var size = 16;
        while (size < pixels && size < MaxSide) size = (int)Math.Ceiling(size * 1.25);
        return Math.Min(size, MaxSide);
    }

    /// <summary>The picture at (at least) the given on-screen size, a stand-in size while that is being made, or null.</summary>
    public Texture2D? Get(string path, Vector2 pictureSize, float pixelWidth, float pixelHeight)
    {
        if (broken.Contains(path)) return null;
        var key = KeyFor(path, pictureSize, pixelWidth, pixelHeight);
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Texture != null) return entry.Texture;
            if (!entry.Urgent)
            {
                entry.Urgent = true;
                Enqueue(urgent, key);
            }
        }
        else
        {
            entries[key] = new Entry { Urgent = true, LastUsed = frame };
            Enqueue(urgent, key);
        }
        return StandIn(key);
    }

    /// <summary>Queues pictures at a first guess of their size, so that scenes find them ready.</summary>
    public void Preload(IEnumerable<(string path, Vector2 size)> pictures, float pixelsPerUnit)
    {
        var keys = new List<Key>();
        foreach (var (path, size) in pictures)
        {
            var key = KeyFor(path, size, size.X * pixelsPerUnit, size.Y * pixelsPerUnit);
            if (entries.ContainsKey(key)) continue;
            entries[key] = new Entry { LastUsed = frame };
            keys.Add(key);
        }
        if (keys.Count == 0) return;
        preloadCount = keys.Count;
        foreach (var key in keys) preloading[key] = 0;
        preloadClock.Restart();
        foreach (var key in keys) Enqueue(background, key);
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
        foreach (var k in ready)
            if (Math.Abs(k.Width - key.Width) < Math.Abs(best.Width - key.Width)) best = k;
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
            if (!urgent.TryDequeue(out var key) && !background.TryDequeue(out key)) continue;
            if (!taken.TryAdd(key, 0)) continue;
            try { finished.Enqueue((key, SvgRasterizer.Rasterize(key.Path, key.Width, key.Height), null)); }
            catch (Exception e) { finished.Enqueue((key, null, e.Message)); }
            if (preloading.TryRemove(key, out _) && preloading.IsEmpty)
                Log.Line("Preloaded " + preloadCount + " pictures in " + preloadClock.Elapsed.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>Main thread, once per frame: uploads what the workers made, within a time budget, and drops long-unused sizes.</summary>
    public void Update()
    {
        frame++;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < UploadMillisecondsPerFrame && finished.TryDequeue(out var done))
        {
            if (!entries.TryGetValue(done.key, out var entry)) continue;
            if (done.pixels is null)
            {
                entries.Remove(done.key);
                if (broken.Add(done.key.Path))
                {
                    SvgPictures.Forget(done.key.Path);
                    Log.Line("Cannot draw " + done.key.Path + ": " + done.error);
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
        if (totalBytes > ByteBudget) Evict();
    }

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

    void Evict()
    {
        var old = entries.Where(e => e.Value.Texture != null && e.Value.LastUsed < frame - 1).OrderBy(e => e.Value.LastUsed).ToList();
        foreach (var (key, entry) in old)
        {
            if (totalBytes <= ByteBudget * 3 / 4) break;
            totalBytes -= key.Width * key.Height * 4L;
            entry.Texture!.Dispose();
            entries.Remove(key);
            taken.TryRemove(key, out _);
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
