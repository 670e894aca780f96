using System.Buffers.Binary;
using System.Globalization;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.Desktop;
using CottonCandy.Platform.UI;

namespace CottonCandy.Gallery;

/// <summary>
/// The pictures of finished candies in the data folder's "gallery" folder, newest first by their
/// time-stamped names, at most <see cref="MaxPictures"/>. Everything that touches the disk runs on
/// one worker, one job after another, so no frame waits for it and no two jobs meet in the folder.
/// </summary>
public static class CandyGallery
{
    public const string FolderName = "gallery";
    public const int MaxPictures = 50;
    public const int PictureWidth = 540;
    public const int PictureHeight = 960;
    const string Prefix = "candy-";
    const string Stamp = "yyyyMMdd-HHmmss-fff";
    const string Extension = ".png";
    const string CopyPrefix = "cotton-candy-";

    /// <summary>No picture of ours is larger: even stored without compression one is about 2 MB.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>Where the pictures are kept; none keeps nothing (a test that does not ask for a gallery).</summary>
    public static string? Folder;

    // A job runs off the main thread: whatever goes wrong must end in the log, not in a lost task.
    static readonly SerialWork work = new(e => Log.Line("Gallery: " + e.GetType().Name + ": " + e.Message));
    static readonly HashSet<string> skipped = [];

    public static void ResetStatics()
    {
        WaitForWork(TimeSpan.FromSeconds(10));
        Folder = null;
        PicturesFolder.Override = null;
        lock (skipped) skipped.Clear();
    }

    /// <summary>Queues <paramref name="job"/> after every job queued before it; a job that fails says so in the log.</summary>
    public static void Queue(Action job) => work.Queue(job);

    /// <summary>Waits until every queued job is done (the end of a run, tests); false if that took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitForWork(TimeSpan timeout) => work.Wait(timeout);

    /// <summary>
    /// Keeps the candy just captured as the child decorated it, layered as the eating scene shows it:
    /// background, stick, cotton with its decorations, bag, bow and the toys. Painting and writing run on the
    /// worker, once <paramref name="after"/> (the progress being saved) has ended.
    /// </summary>
    public static void KeepFinishedCandy(Image? background, Image? stick, Image? bag, Image? bow, DateTime at, Task? after = null)
    {
        if (Folder is not { } folder || CaptureCottonStickImg.cottonStickFinished is null) return;
        var picture = new FramePicture(PictureWidth, PictureHeight);
        picture.Add(background);
        var scenery = picture.LayerCount;
        picture.Add(stick);
        picture.Add(CaptureCottonStickImg.cottonStickFinished);
        picture.Add(bag);
        picture.Add(bow);
        picture.Add(CaptureCottonStickImg.cottonStickToys);
        Queue(() =>
        {
            after?.Wait();
            CaptureCottonStickImg.Finish();
            var rgba = picture.Paint();
            var path = Save(folder, rgba, picture.Width, picture.Height, at, picture.Bounds(scenery));
            Log.Line("Candy kept in the gallery: " + Path.GetFileName(path));
            Trim(folder);
        });
    }

    /// <summary>Writes a picture under a new time-stamped name (a later millisecond when that one is taken); whole or not at all.</summary>
    public static string Save(string folder, byte[] rgba, int width, int height, DateTime at, (int X, int Y, int Width, int Height)? candy = null)
    {
        if (IsLink(folder)) throw new IOException("the gallery folder is a link, not followed");
        Directory.CreateDirectory(folder);
        var path = FreeName(folder, Prefix, at);
        var note = candy is { } c ? (CandyNote, string.Join(' ', c.X, c.Y, c.Width, c.Height)) : ((string, string)?)null;
        PngFile.Save(path, rgba, width, height, durable: true, note);
        return path;
    }

    /// <summary>The note in a kept picture that says where the candy stands in it: "X Y WIDTH HEIGHT" in pixels.</summary>
    public const string CandyNote = "Candy";

    /// <summary>
    /// The part of a kept picture a thumbnail shows: the candy with a little room round it, widened
    /// to the picture's own proportions and kept inside it; the whole picture when it says nothing of its candy.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? CandyFrame(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || PngFile.Note(png, CandyNote) is not { } note) return null;
        var parts = note.Split(' ');
        if (parts.Length != 4 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return null;
        var (x, y, w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
        var (pw, ph) = (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        if (w <= 0 || h <= 0 || x >= pw || y >= ph) return null;
        const float Room = 1.15f;
        var aspect = pw / (float)ph;
        var height = MathF.Max(h * Room, w * Room / aspect);
        // A tiny candy is not blown up past three times: the thumbnail stays a picture, not a blur.
        height = MathF.Min(ph, MathF.Max(height, ph / 3f));
        var width = height * aspect;
        var (cx, cy) = (x + w / 2f, y + h / 2f);
        var left = Math.Clamp(cx - width / 2, 0, MathF.Max(0, pw - width));
        var top = Math.Clamp(cy - height / 2, 0, MathF.Max(0, ph - height));
        var (l, t) = ((int)MathF.Round(left), (int)MathF.Round(top));
        return (l, t, Math.Min(pw - l, (int)MathF.Round(width)), Math.Min(ph - t, (int)MathF.Round(height)));
    }

    static string FreeName(string folder, string prefix, DateTime at)
    {
        var path = Path.Combine(folder, prefix + at.ToString(Stamp, CultureInfo.InvariantCulture) + Extension);
        while (File.Exists(path))
        {
            at = at.AddMilliseconds(1);
            path = Path.Combine(folder, prefix + at.ToString(Stamp, CultureInfo.InvariantCulture) + Extension);
        }
        return path;
    }

    /// <summary>Whether a file name is one of ours: "candy-", the time stamp, ".png".</summary>
    public static bool IsPictureName(string name) => IsStamped(name, Prefix);

    static bool IsStamped(string name, string prefix) =>
        name.Length == prefix.Length + Stamp.Length + Extension.Length
        && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.EndsWith(Extension, StringComparison.Ordinal)
        && DateTime.TryParseExact(name.AsSpan(prefix.Length, Stamp.Length), Stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>
    /// The bytes of one of our pictures: a regular file, never a link, pipe or device, no larger than
    /// ours, holding an 8-bit RGBA PNG no larger than <see cref="PictureWidth"/> x <see cref="PictureHeight"/>.
    /// Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> for anything else.
    /// </summary>
    public static byte[] ReadPicture(string path)
    {
        var bytes = SafeRead.Bytes(path, MaxPictureBytes);
        if (!IsOurKind(bytes)) throw new InvalidDataException("not a picture of the gallery's kind");
        return bytes;
    }

    static ReadOnlySpan<byte> PngStart => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];

    /// <summary>The PNG header says what our pictures are: 8-bit RGBA, within our size.</summary>
    static bool IsOurKind(ReadOnlySpan<byte> png)
    {
        if (png.Length < 33 || !png[..16].SequenceEqual(PngStart)) return false;
        var (width, height) = (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        return width is > 0 and <= PictureWidth && height is > 0 and <= PictureHeight && png[24] == 8 && png[25] == 6;
    }

    /// <summary>Says once a run that a picture is left out: the home screen reads the folder on every visit.</summary>
    public static void Skipped(string path, Exception why)
    {
        var name = Path.GetFileName(path);
        if (FirstTime(name)) Log.Line("Gallery picture skipped, it cannot be read: " + name + " (" + why.Message + ")");
    }

    static bool FirstTime(string what)
    {
        lock (skipped) return skipped.Add(what);
    }

    static bool IsLink(string folder) => new DirectoryInfo(folder).LinkTarget != null;

    /// <summary>A gallery folder that is a link is not used: through it pictures would be written, and old ones deleted, elsewhere.</summary>
    static bool IsOurFolder(string folder)
    {
        if (!IsLink(folder)) return true;
        if (FirstTime(folder)) Log.Line("Gallery folder not used, it is a link: " + folder);
        return false;
    }

    /// <summary>Our pictures in the folder, newest first; other files are not ours and are left alone.</summary>
    public static List<string> Pictures(string folder)
    {
        if (!Directory.Exists(folder) || !IsOurFolder(folder)) return [];
        var names = new List<string>();
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
            if (IsPictureName(file.Name) && !file.Attributes.HasFlag(FileAttributes.ReparsePoint)) names.Add(file.Name);
        // The time stamp runs from the year down, so the names sort as the pictures were made.
        names.Sort(StringComparer.Ordinal);
        names.Reverse();
        return names.ConvertAll(n => Path.Combine(folder, n));
    }

    /// <summary>Keeps the newest <see cref="MaxPictures"/>, oldest out first, and clears what a crash left half written; the pictures kept, newest first.</summary>
    public static List<string> Trim(string folder)
    {
        if (!Directory.Exists(folder) || !IsOurFolder(folder)) return [];
        var pictures = Pictures(folder);
        for (var i = MaxPictures; i < pictures.Count; i++) File.Delete(pictures[i]);
        AtomicFile.RemoveLeftovers(folder, IsPictureName);
        if (pictures.Count > MaxPictures) pictures.RemoveRange(MaxPictures, pictures.Count - MaxPictures);
        return pictures;
    }

    /// <summary>
    /// Copies one of our pictures into the user's pictures folder under a name of our own making;
    /// the copy appears whole (written beside, then renamed). Only what was read and checked to be
    /// one of our pictures is written: a link, a pipe or anything else put in its place is not
    /// copied. Runs on the worker; <paramref name="failed"/> hears when nothing was copied.
    /// </summary>
    public static void ExportLater(string picture, DateTime at, Action<string>? done = null, Action? failed = null)
    {
        if (Folder is not { } folder || Path.GetDirectoryName(Path.GetFullPath(picture)) != Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) || !IsPictureName(Path.GetFileName(picture)))
        {
            Log.Line("Not a picture of the gallery: " + picture);
            failed?.Invoke();
            return;
        }
        Queue(() =>
        {
            try
            {
                var bytes = ReadPicture(picture);
                // Decoded whole, or it is no picture of ours.
                PngPictures.Read(bytes, PictureWidth, PictureHeight);
                var target = PicturesFolder.Find();
                Directory.CreateDirectory(target);
                // Other copies of the game may be writing here: only what has lain a while is a leftover.
                AtomicFile.RemoveLeftovers(target, name => IsStamped(name, CopyPrefix), untouchedFor: TimeSpan.FromMinutes(10));
                var path = FreeName(target, CopyPrefix, at);
                AtomicFile.Write(path, stream => stream.Write(bytes), durable: true, overwrite: false);
                Log.Line("Candy picture copied to " + path);
                done?.Invoke(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Line("Candy picture not copied to the pictures folder: " + Path.GetFileName(picture) + " (" + e.Message + ")");
                failed?.Invoke();
            }
        });
    }
}
