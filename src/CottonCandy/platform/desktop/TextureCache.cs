using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Textures of our SVG art at the pixel sizes they are shown, held for what is on screen: a
/// size unused for a few seconds is dropped. Pictures are rasterized on background threads and
/// uploaded on the main thread (the GPU device belongs to it). A picture is drawn at its own
/// size or down from a larger one, never up from a smaller one but for the frame or two its
/// size takes to be made: a picture that an animation will grow is made ahead at the size it
/// will reach, and one that grows unannounced is made with room to grow. A size drawn down from
/// a larger one is made once it has settled, so the larger one can go.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const int MaxSide = 2048;
    const double UploadMillisecondsPerFrame = 6;

    /// <summary>Frames a new size must be asked for in a row, while a larger one stands in, before it is made.</summary>
    const int SettleFrames = 12;

    /// <summary>Frames a size may go unused before it is dropped (ten seconds at sixty a second).</summary>
    const int KeepFrames = 600;

    /// <summary>
    /// The same ten seconds in the frames this machine really draws: a busy one draws fewer, and its
    /// unused pictures must go as soon by the clock, not hold on for minutes.
    /// </summary>
    long KeepFramesNow => Math.Clamp((long)(KeepFrames / 60.0 * framesPerSecond), KeepFramesAfterShrinking, KeepFrames);

    double framesPerSecond = 60;
    long rateFrame;
    long rateStarted = Stopwatch.GetTimestamp();

    /// <summary>Frames with nothing made or dropped after which a burst of pictures counts as over and its leavings are given back.</summary>
    public const int TrimAfterFrames = 30;

    /// <summary>Bytes made or dropped in a burst below which a trim is not worth its work.</summary>
    const long TrimAtBytes = 1 << 20;

    long changedBytes;
    long lastChange;

    /// <summary>After the window shrinks, the old, larger sizes go as soon as the new ones have replaced them.</summary>
    const int KeepFramesAfterShrinking = SettleFrames * 3;

    /// <summary>
    /// A size this large (4 MB and more: the cover's peak, 2011 x 2048, is 16 MB) goes once unused as
    /// long as after shrinking, not ten seconds on: a scene change would otherwise hold it into the next scene.
    /// </summary>
    const int BigPixels = 1024 * 1024;

    /// <summary>A picture growing with nothing announced is made this much larger than asked, so the next frames are drawn down.</summary>
    const float GrowthRoom = 1.25f;

    /// <summary>While its animation runs, a picture is drawn down from its peak size up to this much larger, without a size of its own.</summary>
    const float PeakSlack = 1.3f;

    /// <summary>Frames in a row a picture may be drawn up from a smaller size (while its own is made) before it counts.</summary>
    public const int EnlargedFramesAllowed = 2;

    readonly record struct Key(string Path, int Width, int Height)
    {
        public int Long => Math.Max(Width, Height);
    }

    sealed class Entry
    {
        public Texture2D? Texture;
        public bool Urgent;
        public long FirstAsked;
        public long LastUsed;
    }

    /// <summary>What one picture has ready and in the making, and its run of frames drawn up from a smaller size.</summary>
    sealed class Picture
    {
        public readonly List<Key> Ready = [];
        public readonly List<Key> Making = [];
        public long EnlargedFrame = long.MinValue / 2;
        public int EnlargedRun;
        public bool Reported;

        /// <summary>The smallest ready size of at least this long side, or the largest below it.</summary>
        public Key? Nearest(int side, out bool larger)
        {
            Key? above = null, below = null;
            foreach (var k in Ready)
            {
                if (k.Long >= side) { if (above is null || k.Long < above.Value.Long) above = k; }
                else if (below is null || k.Long > below.Value.Long) below = k;
            }
            larger = above != null;
            return above ?? below;
        }

        public bool MakingAtLeast(int side)
        {
            foreach (var k in Making)
                if (k.Long >= side) return true;
            return false;
        }
    }

    readonly GraphicsDevice device;
    readonly Dictionary<Key, Entry> entries = [];
    readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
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
        MemoryTrim.Configure();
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

    /// <summary>Draws of a picture up from a smaller size past <see cref="EnlargedFramesAllowed"/> frames in a row, since the start.</summary>
    public long EnlargedDraws { get; private set; }

    /// <summary>The longest run of frames a picture was drawn up from a smaller size.</summary>
    public int LongestEnlargedRun { get; private set; }

    /// <summary>
    /// The picture for an on-screen size: its own, a larger one drawn down, or, for the frames its
    /// size takes to be made, the largest smaller one (or null: nothing is ready yet). A peak size
    /// (an animation's largest) larger than the shown one is made ahead and stands in meanwhile.
    /// </summary>
    public Texture2D? Get(string path, Vector2 pictureSize, float pixelWidth, float pixelHeight, float peakWidth = 0, float peakHeight = 0)
    {
        var texture = Get(path, pictureSize, pixelWidth, pixelHeight, peakWidth, peakHeight, out var enlarged);
        if (enlarged) NoteEnlarged(path);
        return texture;
    }

    /// <summary>As <see cref="Get(string, Vector2, float, float, float, float)"/>, saying whether the texture is smaller than asked; such a draw is the caller's to note.</summary>
    public Texture2D? Get(string path, Vector2 pictureSize, float pixelWidth, float pixelHeight, float peakWidth, float peakHeight, out bool enlarged)
    {
        enlarged = false;
        if (broken.Contains(path)) return null;
        var picture = PictureOf(path);
        var key = KeyFor(path, pictureSize, pixelWidth, pixelHeight);
        var entry = Touch(key);
        var peaking = peakWidth > pixelWidth || peakHeight > pixelHeight;
        var peak = peaking ? KeyFor(path, pictureSize, Math.Max(peakWidth, pixelWidth), Math.Max(peakHeight, pixelHeight)) : key;
        if (peak.Long > key.Long) Want(picture, peak, Touch(peak));
        if (entry.Texture != null) return entry.Texture;
        var nearest = picture.Nearest(key.Long, out var larger);
        if (larger)
        {
            // Drawn down while the size settles; an animation's peak serves the whole animation.
            var standIn = nearest!.Value;
            var served = peaking && standIn.Long <= key.Long * PeakSlack;
            if (!served && !entry.Urgent && frame - entry.FirstAsked >= SettleFrames) Want(picture, key, entry);
            return Use(standIn);
        }
        // Nothing to draw down from: this size is made at once, with room if it is growing (not jumping, as a thumbnail shown whole).
        if (!picture.MakingAtLeast(key.Long))
        {
            if (nearest is { } below && below.Long * GrowthRoom >= key.Long)
            {
                var roomy = KeyFor(path, pictureSize, pixelWidth * GrowthRoom, pixelHeight * GrowthRoom);
                Want(picture, roomy, Touch(roomy));
            }
            else Want(picture, key, entry);
        }
        if (nearest is not { } smaller) return null;
        enlarged = smaller.Long < MaxSide;
        return Use(smaller);
    }

    /// <summary>Makes a picture ahead at the size an animation will give it, while it is not drawn yet (grown from nothing).</summary>
    public void Prepare(string path, Vector2 pictureSize, float peakWidth, float peakHeight)
    {
        if (broken.Contains(path) || peakWidth < 0.25f || peakHeight < 0.25f) return;
        var peak = KeyFor(path, pictureSize, peakWidth, peakHeight);
        Want(PictureOf(path), peak, Touch(peak));
    }

    Picture PictureOf(string path)
    {
        if (!pictures.TryGetValue(path, out var picture)) pictures[path] = picture = new Picture();
        return picture;
    }

    Entry Touch(Key key)
    {
        if (!entries.TryGetValue(key, out var entry)) entries[key] = entry = new Entry { FirstAsked = frame, LastUsed = frame - 1 };
        // A size asked for again after a pause starts settling anew.
        if (entry.LastUsed < frame - 1) entry.FirstAsked = frame;
        entry.LastUsed = frame;
        return entry;
    }

    void Want(Picture picture, Key key, Entry entry)
    {
        if (entry.Texture != null || entry.Urgent) return;
        entry.Urgent = true;
        picture.Making.Add(key);
        Enqueue(urgent, key);
    }

    Texture2D? Use(Key key)
    {
        var entry = entries[key];
        entry.LastUsed = frame;
        return entry.Texture;
    }

    /// <summary>Counts a draw of the picture up from a smaller size (once a frame); past the allowed frames in a row it is a fault.</summary>
    public void NoteEnlarged(string path)
    {
        var picture = PictureOf(path);
        if (picture.EnlargedFrame == frame) return;
        picture.EnlargedRun = picture.EnlargedFrame == frame - 1 ? picture.EnlargedRun + 1 : 1;
        picture.EnlargedFrame = frame;
        LongestEnlargedRun = Math.Max(LongestEnlargedRun, picture.EnlargedRun);
        if (picture.EnlargedRun <= EnlargedFramesAllowed) return;
        EnlargedDraws++;
        // Once per picture: which one waited, for whoever reads the log after a blur.
        if (picture.EnlargedRun == EnlargedFramesAllowed + 1 && !picture.Reported)
        {
            picture.Reported = true;
            Log.Line("Picture drawn enlarged for more than " + EnlargedFramesAllowed + " frames: " + path);
        }
    }

    static Key KeyFor(string path, Vector2 size, float pixelWidth, float pixelHeight)
    {
        var scale = Math.Max(pixelWidth / Math.Max(1, size.X), pixelHeight / Math.Max(1, size.Y));
        var longSide = Math.Max(size.X, size.Y);
        var bucket = Bucket(scale * longSide);
        var k = bucket / Math.Max(1, longSide);
        return new Key(path, Math.Max(1, (int)MathF.Round(size.X * k)), Math.Max(1, (int)MathF.Round(size.Y * k)));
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
            Make(key);
        }
    }

    // Apart from the loop: a worker waiting for its next picture must not hold the last one's pixels
    // (megabytes) alive in a slot of its own frame, which the collector counts as in use.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Make(Key key)
    {
        try { finished.Enqueue((key, SvgRasterizer.Rasterize(key.Path, key.Width, key.Height), null)); }
        catch (Exception e) { finished.Enqueue((key, null, e.Message)); }
    }

    /// <summary>Main thread, once per frame: uploads what the workers made, within a time budget, and drops long-unused sizes.</summary>
    public void Update()
    {
        frame++;
        var started = Stopwatch.GetTimestamp();
        var second = Stopwatch.GetElapsedTime(rateStarted, started).TotalSeconds;
        if (second >= 1)
        {
            framesPerSecond = (frame - rateFrame) / second;
            (rateFrame, rateStarted) = (frame, started);
        }
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < UploadMillisecondsPerFrame && finished.TryDequeue(out var done))
        {
            var picture = PictureOf(done.key.Path);
            picture.Making.Remove(done.key);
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
            Changed(done.pixels.Length);
            picture.Ready.Add(done.key);
        }
        if (frame >= nextEvict) Evict();
        if (changedBytes >= TrimAtBytes && frame - lastChange >= TrimAfterFrames && finished.IsEmpty && urgent.IsEmpty)
        {
            changedBytes = 0;
            Trims++;
            MemoryTrim.Start();
        }
    }

    void Changed(long bytes)
    {
        changedBytes += bytes;
        lastChange = frame;
    }

    /// <summary>Bursts of pictures made or dropped whose leavings were given back (<see cref="MemoryTrim"/>).</summary>
    public int Trims { get; private set; }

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

    /// <summary>
    /// Drops the sizes unused for <see cref="KeepFrames"/>, a larger size soon once a smaller one of
    /// the picture has replaced it (an animation's peak, a size drawn down while another settled),
    /// and forgotten requests that never started.
    /// </summary>
    void Evict()
    {
        // Every second, and more often for a while after the window shrank.
        var shrinking = frame - shrankAt < KeepFrames;
        nextEvict = frame + (shrinking ? SettleFrames : 60);
        var keep = shrinking ? KeepFramesAfterShrinking : KeepFramesNow;
        dropped.Clear();
        foreach (var (key, entry) in entries)
        {
            var drop = entry.Texture is null
                ? !entry.Urgent && entry.LastUsed < frame - SettleFrames
                : entry.LastUsed < frame - keep || entry.LastUsed < frame - KeepFramesAfterShrinking && (SmallerInUse(key) || key.Width * key.Height >= BigPixels);
            if (drop) dropped.Add(key);
        }
        foreach (var key in dropped)
        {
            var entry = entries[key];
            entries.Remove(key);
            taken.TryRemove(key, out _);
            if (entry.Texture is null) continue;
            totalBytes -= key.Width * key.Height * 4L;
            Changed(key.Width * key.Height * 4L);
            entry.Texture.Dispose();
            pictures[key.Path].Ready.Remove(key);
        }
    }

    /// <summary>Whether a smaller size of the same picture was drawn in the last frame.</summary>
    bool SmallerInUse(Key key)
    {
        foreach (var k in pictures[key.Path].Ready)
            if (k.Long < key.Long && entries[k].LastUsed >= frame - 1) return true;
        return false;
    }

    public void Dispose()
    {
        stopping = true;
        signal.Release(workers.Length);
        foreach (var entry in entries.Values) entry.Texture?.Dispose();
        entries.Clear();
    }
}
