using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Platform.Files;

public enum PreferenceType { Integer, Text }

/// <summary>
/// A flat map of keys to 32-bit integers or texts, kept in one file. Writes are seen at
/// once; <see cref="Save"/> makes them durable by writing a temporary file, flushing it
/// to disk and renaming it over the old one, so a crash never leaves half a store.
/// </summary>
public sealed class PreferenceStore
{
    const string FormatName = "cotton-candy-preferences";
    const int FormatVersion = 1;

    /// <summary>A store is a few kilobytes; anything past this is not ours.</summary>
    public const int LargestFile = 4 * 1024 * 1024;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly byte[] Utf8Preamble = [0xEF, 0xBB, 0xBF];

    readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> forRun = new(StringComparer.Ordinal);
    // Every change counts one; what is on disk is the count it was written at. Changes come on the
    // main thread only; a write may come on a worker (SaveLater), so the written count is shared.
    int changes;
    int written;
    readonly object writing = new();
    bool toldTooLarge;

    bool Dirty => changes != Volatile.Read(ref written);

    /// <summary>The file behind the store; null when the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    PreferenceStore(string? path) => FilePath = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in the file at <paramref name="path"/>. A file that cannot be read,
    /// or is not a regular file, is kept aside and the defaults apply; keys the schema knows
    /// with the wrong type are dropped. A folder that cannot be written leaves the store in
    /// memory, holding what the file had. Never throws: a store must not stop the game.
    /// </summary>
    public static PreferenceStore Open(string path, IReadOnlyDictionary<string, PreferenceType>? schema = null)
    {
        var store = new PreferenceStore(path);
        string? unwritable = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            // What a killed save or probe left behind; only one copy plays on a folder, so none is being written now.
            var name = Path.GetFileName(path);
            AtomicFile.RemoveLeftovers(folder, name.Equals);
            AtomicFile.RemoveLeftovers(folder, name.Equals, ProbeEnding);
            ProbeWritable(path);
        }
        catch (Exception e)
        {
            unwritable = e.Message;
        }
        store.Load(path, schema);
        if (unwritable != null)
        {
            Log.Problem("Progress will not be kept: the data folder cannot be written (" + unwritable + ")");
            store.FilePath = null;
        }
        return store;
    }

    const string ProbeEnding = ".probe";

    /// <summary>Makes and removes an empty file of a new name: nothing that sits beside the store is opened.</summary>
    static void ProbeWritable(string path)
    {
        AtomicFile.CreateBeside(path, ProbeEnding, out var probe).Dispose();
        File.Delete(probe);
    }

    void Load(string path, IReadOnlyDictionary<string, PreferenceType>? schema)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return;
        var bad = new List<string>();
        try
        {
            if (kind != FileKind.Regular) throw new IOException("not a regular file");
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            var root = JsonNode.Parse(ReadText(path), null, options) as JsonObject
                ?? throw new JsonException("not an object");
            if ((string?)root["format"] != FormatName) throw new JsonException("not a preference file");
            ReadSection(root["integers"], bad, schema, PreferenceType.Integer);
            ReadSection(root["texts"], bad, schema, PreferenceType.Text);
        }
        catch (Exception e)
        {
            // Whatever the file holds or is, the game starts from the defaults.
            integers.Clear();
            texts.Clear();
            var kept = KeepAside(path, mayRead: kind == FileKind.Regular && e is not TooLargeException);
            Log.Problem("Saved preferences could not be read (" + e.Message + "); starting from defaults, old file kept as " + kept);
            return;
        }
        if (bad.Count > 0)
        {
            var kept = KeepAside(path, mayRead: true);
            Log.Line("Saved preferences had bad values for " + string.Join(", ", bad) + "; using their defaults, old file kept as " + kept);
            changes++;
        }
    }

    /// <summary>
    /// The file's text, read strictly: invalid UTF-8 fails instead of turning into replacement
    /// characters that the next save would write over the original. Stops reading past
    /// <see cref="LargestFile"/>, so a huge file is refused without being read whole.
    /// </summary>
    static string ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > LargestFile) throw new TooLargeException();
        var bytes = new byte[Math.Min(stream.Length, LargestFile) + 1];
        var length = 0;
        for (int read; length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0;) length += read;
        if (length > LargestFile) throw new TooLargeException();
        var start = bytes.AsSpan(0, length).StartsWith(Utf8Preamble) ? Utf8Preamble.Length : 0;
        return StrictUtf8.GetString(bytes, start, length - start);
    }

    sealed class TooLargeException() : IOException("larger than " + LargestFile / (1024 * 1024) + " MB, not read");

    void ReadSection(JsonNode? section, List<string> bad, IReadOnlyDictionary<string, PreferenceType>? schema, PreferenceType type)
    {
        if (section is null) return;
        if (section is not JsonObject entries) throw new JsonException("section is not an object");
        foreach (var (key, value) in entries)
        {
            if (schema != null && schema.TryGetValue(key, out var expected) && expected != type) { bad.Add(key); continue; }
            if (type == PreferenceType.Integer)
            {
                if (value is JsonValue v && v.TryGetValue<long>(out var n) && n is >= int.MinValue and <= int.MaxValue) integers[key] = (int)n;
                else bad.Add(key);
            }
            else
            {
                if (value is JsonValue v && v.TryGetValue<string>(out var s)) texts[key] = s;
                else bad.Add(key);
            }
        }
    }

    /// <summary>
    /// Copies the file aside, or moves it aside when it cannot be copied or must not be read
    /// (a pipe, a device, a folder, a file without read rights): renaming needs only the
    /// folder's write right, and the next save then writes a fresh regular file. The name kept
    /// aside is always new: whatever sits at it (an earlier file, a link) is never written over or through.
    /// </summary>
    static string KeepAside(string path, bool mayRead)
    {
        var stamped = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        if (mayRead)
        {
            try
            {
                return ToFreeName(stamped, aside => File.Copy(path, aside, overwrite: false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Moved aside below instead.
            }
        }
        try
        {
            return ToFreeName(stamped, aside =>
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be kept: " + e.Message + ")";
        }
    }

    /// <summary>Does <paramref name="make"/> at <paramref name="name"/>, or at a numbered name after it while those are taken.</summary>
    static string ToFreeName(string name, Action<string> make)
    {
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? name : name + "-" + n;
            try
            {
                make(candidate);
                return candidate;
            }
            catch (IOException) when (n < 20 && Path.Exists(candidate))
            {
                // Taken: the next number.
            }
        }
    }

    public bool HasKey(string key) => forRun.ContainsKey(key) || integers.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => forRun.TryGetValue(key, out var v) || integers.TryGetValue(key, out v) ? v : defaultValue;

    /// <summary>
    /// Reads as <paramref name="value"/> for this run and is never saved: the file keeps what it had.
    /// Writing the same value again changes nothing; writing another makes it a saved value again.
    /// </summary>
    public void SetForRun(string key, int value) => forRun[key] = value;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public int Get(IntegerPreference key) => GetInt(key.Name, key.Default);

    public string Get(TextPreference key) => GetString(key.Name, key.Default);

    /// <summary>A key holds an integer or a text, never both.</summary>
    public void SetInt(string key, int value)
    {
        if (forRun.TryGetValue(key, out var runValue))
        {
            if (runValue == value) return;
            forRun.Remove(key);
        }
        texts.Remove(key);
        integers[key] = value;
        changes++;
    }

    public void SetString(string key, string value)
    {
        forRun.Remove(key);
        integers.Remove(key);
        texts[key] = value;
        changes++;
    }

    /// <summary>Forgets a key, a value kept for this run included, so that it reads as absent again.</summary>
    public void DeleteKey(string key)
    {
        forRun.Remove(key);
        if (integers.Remove(key) | texts.Remove(key)) changes++;
    }

    /// <summary>
    /// Makes every pending write durable. Failures are logged; the values stay in memory.
    /// True when everything is on disk; false when it could not be written, or the store has no file.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return false;
        if (!Dirty) return true;
        return Bytes(integers, texts) is { } bytes && Write(bytes, changes);
    }

    /// <summary>
    /// Writes the values as they are now on the store's own worker, so that no frame waits for the
    /// disk; the task ends when they are written (or could not be). A later <see cref="Save"/>
    /// still writes whatever changed since, and a write never puts an older state back.
    /// </summary>
    public Task SaveLater()
    {
        if (FilePath is null || !Dirty) return saving.Last;
        // Copies of the values, made now; the worker turns them into the file's text.
        var (at, ints, words) = (changes, new Dictionary<string, int>(integers, StringComparer.Ordinal), new Dictionary<string, string>(texts, StringComparer.Ordinal));
        return saving.Queue(() =>
        {
            if (Bytes(ints, words) is { } bytes) Write(bytes, at);
        });
    }

    /// <summary>Waits for the writes <see cref="SaveLater"/> started (the values are on the disk, or the log says why not).</summary>
    public void WaitForSaves() => saving.Last.Wait();

    readonly SerialWork saving = new(e => Log.Problem("Preferences could not be saved: " + e.GetType().Name + ": " + e.Message));

    byte[]? Bytes(Dictionary<string, int> ints, Dictionary<string, string> words)
    {
        if (Serialize(ints, words) is { } bytes) return bytes;
        // The file on disk stays the last good one; the values live on in memory.
        if (!toldTooLarge) Log.Problem("Preferences could not be saved: larger than " + LargestFile / (1024 * 1024) + " MB even written compactly; the last saved file is kept");
        toldTooLarge = true;
        return null;
    }

    /// <summary>Writes the values as they were at change <paramref name="at"/>, unless a later state is on disk already.</summary>
    bool Write(byte[] bytes, int at)
    {
        lock (writing)
        {
            // A write from the worker that comes after a newer save has nothing to add.
            if (unchecked(written - at) >= 0) return true;
            try
            {
                AtomicFile.Write(FilePath!, stream => stream.Write(bytes), durable: true);
                Volatile.Write(ref written, at);
                toldTooLarge = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Problem("Preferences could not be saved: " + e.Message);
                return false;
            }
        }
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>
    /// The file's bytes: indented for a person to read, compact when that would pass what
    /// <see cref="Load"/> accepts, and null when even that would: never a file the next start refuses.
    /// </summary>
    static byte[]? Serialize(Dictionary<string, int> integers, Dictionary<string, string> texts)
    {
        var root = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            ["integers"] = new JsonObject(integers.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["texts"] = new JsonObject(texts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var indented = Encoding.UTF8.GetBytes(root.ToJsonString(Indented));
        if (indented.Length <= LargestFile) return indented;
        var compact = Encoding.UTF8.GetBytes(root.ToJsonString(Compact));
        return compact.Length <= LargestFile ? compact : null;
    }
}

/// <summary>The preference store as game code reaches it: through typed keys only, so every read has its key's default.</summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store { get; set; } = PreferenceStore.InMemory();

    public static bool HasKey(PreferenceKey key) => Store.HasKey(key.Name);
    public static int GetInt(IntegerPreference key) => Store.Get(key);
    public static string GetString(TextPreference key) => Store.Get(key);
    public static void SetInt(IntegerPreference key, int value) => Store.SetInt(key.Name, value);
    public static void SetString(TextPreference key, string value) => Store.SetString(key.Name, value);
    public static void DeleteKey(PreferenceKey key) => Store.DeleteKey(key.Name);
    public static void Save() => Store.Save();
    public static Task SaveLater() => Store.SaveLater();
}
