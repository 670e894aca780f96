using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using SkiaSharp;
using Svg.Skia;

namespace CottonCandy.Platform.Pictures;

/// <summary>
/// Parsed pictures kept on disk from one run to the next, one file per SVG: reading the SVG
/// library's code and parsing cost most of the art's start, and Skia reads its own picture
/// format back in a fraction of that. An entry holds the hash of what it was made from (the SVG's
/// bytes and the libraries' versions) and ends with a hash of the whole entry, checked before
/// Skia sees a byte of it: a file that is damaged, cut short, foreign or from other art is made
/// again, never drawn. Entries are written whole or not at all, never through a link; a cache
/// that cannot be read or written costs only the parse.
/// </summary>
public static class PictureCache
{
    /// <summary>Entries are kept in this folder of the cache folder the host gives.</summary>
    public const string FolderName = "pictures";

    public const string Ending = ".skp";

    /// <summary>Larger SVG files are not ours: they are refused, not read.</summary>
    public const int LargestSvg = 8 * 1024 * 1024;

    /// <summary>Our largest picture takes under a megabyte; anything this large is not an entry of ours.</summary>
    public const int LargestEntry = 32 * 1024 * 1024;

    static readonly byte[] Magic = "CCPICT1\n"u8.ToArray();
    const int HashLength = 32;

    /// <summary>
    /// What every entry's source hash also covers: the format, and the readers and writer of the
    /// pictures. Its own class, so that only the first picture loads the libraries to ask them.
    /// </summary>
    static class Libraries
    {
        public static readonly byte[] Versions = Encoding.UTF8.GetBytes(string.Join("|",
            "cotton-candy pictures 1",
            Version(typeof(SKPicture).Assembly),
            SkiaSharpVersion.Native.ToString(),
            Version(typeof(SKSvg).Assembly)));
    }

    static string? folder;
    static int read, made, refused, writeProblems, cleaned;

    /// <summary>The folder entries are kept in; null keeps nothing (the tests' default, and a host's without a cache).</summary>
    public static string? Folder
    {
        get => folder;
        set
        {
            folder = value;
            (read, made, refused, writeProblems, cleaned) = (0, 0, 0, 0, 0);
        }
    }

    /// <summary>Pictures read back from the cache since <see cref="Folder"/> was set.</summary>
    public static int Read => Volatile.Read(ref read);

    /// <summary>Pictures parsed from the art, the cache having none of them, or none usable.</summary>
    public static int Made => Volatile.Read(ref made);

    /// <summary>Entries found damaged, foreign or not a plain file of ours, and so made again.</summary>
    public static int Refused => Volatile.Read(ref refused);

    /// <summary>The cache folder of a host, under the folder it keeps caches in.</summary>
    public static string FolderIn(string cacheFolder) => Path.Combine(cacheFolder, FolderName);

    /// <summary>True when the folder holds entries at all: a run that finds none parses its art, and may start the SVG reader early.</summary>
    public static bool HasEntries()
    {
        if (folder is null) return false;
        try { return Directory.EnumerateFiles(folder, "*" + Ending).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The picture of an SVG file: read back from its entry when that was made from these very
    /// bytes by these libraries, else parsed with <paramref name="parse"/> and kept. Throws as the
    /// parse does, and <see cref="IOException"/> when the SVG is not a regular file or too large.
    /// </summary>
    public static SKPicture Get(string path, Func<byte[], SKPicture> parse)
    {
        var svg = RegularFile.ReadAtMost(path, LargestSvg);
        if (folder is not { } at) return parse(svg);
        var source = SourceHash(svg);
        var entry = EntryPath(at, path);
        if (ReadEntry(entry, source, path) is { } kept)
        {
            Interlocked.Increment(ref read);
            return kept;
        }
        var picture = parse(svg);
        Interlocked.Increment(ref made);
        Keep(at, entry, source, picture);
        return picture;
    }

    /// <summary>The file an SVG's entry is kept in: named by a hash of the SVG's full path.</summary>
    public static string EntryPath(string cacheFolder, string svgPath)
    {
        var name = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(svgPath)));
        return Path.Combine(cacheFolder, Convert.ToHexStringLower(name.AsSpan(0, 16)) + Ending);
    }

    static byte[] SourceHash(byte[] svg)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Libraries.Versions);
        hash.AppendData(svg);
        return hash.GetHashAndReset();
    }

    /// <summary>The kept picture, or null when there is none, it was made from something else, or it is not wholly ours.</summary>
    static SKPicture? ReadEntry(string entry, byte[] source, string svgPath)
    {
        byte[] bytes;
        try { bytes = SafeRead.Bytes(entry, LargestEntry); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse(svgPath, e.Message); }

        var headed = Magic.Length + HashLength;
        if (bytes.Length < headed + HashLength || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return Refuse(svgPath, "not an entry of ours");
        var body = bytes.AsSpan(0, bytes.Length - HashLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashLength)))
            return Refuse(svgPath, "damaged: its hash does not match");
        // Whole and ours, but made from other art or by other libraries: made again without a word.
        if (!bytes.AsSpan(Magic.Length, HashLength).SequenceEqual(source)) return null;

        using var data = SKData.CreateCopy(bytes.AsSpan(headed, bytes.Length - headed - HashLength));
        var picture = SKPicture.Deserialize(data);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            picture?.Dispose();
            return Refuse(svgPath, "Skia cannot read it");
        }
        return picture;
    }

    static SKPicture? Refuse(string svgPath, string why)
    {
        Interlocked.Increment(ref refused);
        Log.Line("Picture cache: the entry of " + svgPath + " is made again (" + why + ")");
        return null;
    }

    static void Keep(string cacheFolder, string entry, byte[] source, SKPicture picture)
    {
        try
        {
            using var data = picture.Serialize();
            var payload = data.AsSpan();
            var bytes = new byte[Magic.Length + HashLength + payload.Length + HashLength];
            Magic.CopyTo(bytes, 0);
            source.CopyTo(bytes, Magic.Length);
            payload.CopyTo(bytes.AsSpan(Magic.Length + HashLength));
            SHA256.HashData(bytes.AsSpan(0, bytes.Length - HashLength), bytes.AsSpan(bytes.Length - HashLength));
            if (Interlocked.Exchange(ref cleaned, 1) == 0) Tidy(cacheFolder);
            AtomicFile.Write(entry, stream => stream.Write(bytes), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full disk or a read-only cache: said once a run, and the art is parsed again next time.
            if (Interlocked.Increment(ref writeProblems) == 1)
                Log.Line("Picture cache cannot be written in " + cacheFolder + " (" + e.Message + "): pictures are parsed from the art");
        }
    }

    /// <summary>Makes the folder, and removes what killed writes of earlier runs left in it.</summary>
    static void Tidy(string cacheFolder)
    {
        Directory.CreateDirectory(cacheFolder);
        AtomicFile.RemoveLeftovers(cacheFolder, name => name.EndsWith(Ending, StringComparison.Ordinal), untouchedFor: TimeSpan.FromMinutes(10));
    }

    static string Version(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "";

    /// <summary>A line for the log: how this run's pictures were had.</summary>
    public static string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Pictures: {0} read from the cache, {1} parsed from the art, {2} entries made again", Read, Made, Refused);
}
