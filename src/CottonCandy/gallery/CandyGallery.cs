using System.Globalization;
using CottonCandy.Decorating;
using CottonCandy.Platform;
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

    /// <summary>Where the pictures are kept; none keeps nothing (a test that does not ask for a gallery).</summary>
    public static string? Folder;

    static readonly object gate = new();
    static Task work = Task.CompletedTask;

    public static void ResetStatics()
    {
        WaitForWork(TimeSpan.FromSeconds(10));
        Folder = null;
        PicturesFolder.Override = null;
    }

    /// <summary>Queues <paramref name="job"/> after every job queued before it; a job that fails says so in the log.</summary>
    public static void Queue(Action job)
    {
        lock (gate) work = work.ContinueWith(_ => Run(job), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    static void Run(Action job)
    {
        // A job runs off the main thread: whatever goes wrong must end in the log, not in a lost task.
        try { job(); }
        catch (Exception e) { Log.Line("Gallery: " + e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>Waits until every queued job is done (the end of a run, tests); false if that took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitForWork(TimeSpan timeout)
    {
        Task last;
        lock (gate) last = work;
        return last.Wait(timeout);
    }

    /// <summary>
    /// Keeps the candy just captured as the child decorated it, layered as the eating scene shows it:
    /// background, stick, cotton with its decorations, bag, bow and the toys. Painting and writing run on the worker.
    /// </summary>
    public static void KeepFinishedCandy(Image? background, Image? stick, Image? bag, Image? bow, DateTime at)
    {
        if (Folder is not { } folder || CaptureCottonStickImg.cottonStickFinished is null) return;
        var picture = new FramePicture(PictureWidth, PictureHeight);
        picture.Add(background);
        picture.Add(stick);
        picture.Add(CaptureCottonStickImg.cottonStickFinished);
        picture.Add(bag);
        picture.Add(bow);
        picture.Add(CaptureCottonStickImg.cottonStickToys);
        Queue(() =>
        {
            var rgba = picture.Paint();
            var path = Save(folder, rgba, picture.Width, picture.Height, at);
            Log.Line("Candy kept in the gallery: " + Path.GetFileName(path));
            Trim(folder);
        });
    }

    /// <summary>Writes a picture under a new time-stamped name (a later millisecond when that one is taken); whole or not at all.</summary>
    public static string Save(string folder, byte[] rgba, int width, int height, DateTime at)
    {
        Directory.CreateDirectory(folder);
        var path = FreeName(folder, Prefix, at);
        PngFile.Save(path, rgba, width, height, durable: true);
        return path;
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

    /// <summary>Our pictures in the folder, newest first; other files are not ours and are left alone.</summary>
    public static List<string> Pictures(string folder)
    {
        if (!Directory.Exists(folder)) return [];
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
        var pictures = Pictures(folder);
        for (var i = MaxPictures; i < pictures.Count; i++) File.Delete(pictures[i]);
        AtomicFile.RemoveLeftovers(folder, IsPictureName);
        if (pictures.Count > MaxPictures) pictures.RemoveRange(MaxPictures, pictures.Count - MaxPictures);
        return pictures;
    }

    /// <summary>
    /// Copies one of our pictures into the user's pictures folder under a name of our own making;
    /// the copy appears whole (written beside, then renamed). Runs on the worker.
    /// </summary>
    public static void ExportLater(string picture, DateTime at, Action<string>? done = null)
    {
        if (Folder is not { } folder || Path.GetDirectoryName(Path.GetFullPath(picture)) != Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) || !IsPictureName(Path.GetFileName(picture)))
        {
            Log.Line("Not a picture of the gallery: " + picture);
            return;
        }
        Queue(() =>
        {
            var target = PicturesFolder.Find();
            Directory.CreateDirectory(target);
            // Other copies of the game may be writing here: only what has lain a while is a leftover.
            AtomicFile.RemoveLeftovers(target, name => IsStamped(name, CopyPrefix), untouchedFor: TimeSpan.FromMinutes(10));
            var path = FreeName(target, CopyPrefix, at);
            AtomicFile.Write(path, copy =>
            {
                // A pipe put in the picture's place would hold the worker for ever.
                if (FileKinds.Of(picture) != FileKind.Regular) throw new IOException("not a regular file: " + picture);
                using var source = new FileStream(picture, FileMode.Open, FileAccess.Read, FileShare.Read);
                source.CopyTo(copy);
            }, durable: false, overwrite: false);
            Log.Line("Candy picture copied to " + path);
            done?.Invoke(path);
        });
    }
}
