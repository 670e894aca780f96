/*
 * Turns the library list of a deps.json into a folder of licence files, one subfolder per library,
 * with an index.txt beside them. Gather drives the work: it finds each library's unpacked package,
 * copies what the package ships, adds a kept note, and asks Written for a text only when there is
 * neither. Expression reads the licence from the package's nuspec, both for the index and for
 * Written. Nothing is shared between calls but the file name prefixes.
 */
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace CottonCandy.Pack;

/// <summary>
/// Gathers the licence of every library the published game carries (as its deps.json lists them):
/// the licence and notice files a package ships, else the standard text of the licence its nuspec
/// names; a note kept beside this tool (pack/licences/notes) is added where the package says too little. A library with none of these stops the packaging.
/// </summary>
public static class Licences
{
    /// <summary>
    /// Matched as prefixes without regard to case, so license.md and LICENSE.txt both count.
    /// </summary>
    static readonly string[] fileStarts = ["LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "ThirdPartyNotices", "COPYING"];

    /// <summary>
    /// The index is written last, so an exception on any library leaves the folders already filled
    /// but no new index.
    /// </summary>
    public static void Gather(string depsJson, string packagesRoot, string texts, string folder)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(depsJson));
        var index = new StringBuilder("Licences of the libraries that Cotton Candy carries, one folder each.\n\n");
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var kind = library.Value.GetProperty("type").GetString();
            // Other kinds, such as the project's own entry, have no package folder to look in.
            if (kind is not ("package" or "runtimepack")) continue;
            var (name, version) = Split(library.Name);
            if (kind == "runtimepack") name = name["runtimepack.".Length..];
            // NuGet's packages folder uses lower-case ids, which matters on a case-sensitive file
            // system; the output folder keeps the name's own case.
            var package = Path.Combine(packagesRoot, name.ToLowerInvariant(), version);
            if (!Directory.Exists(package)) throw new IOException("package folder not found: " + package);
            var into = Path.Combine(folder, name);
            Directory.CreateDirectory(into);
            var licence = Expression(package) ?? "the package's own licence file";
            var shipped = Directory.GetFiles(package).Where(f => fileStarts.Any(s => Path.GetFileName(f).StartsWith(s, StringComparison.OrdinalIgnoreCase))).ToList();
            foreach (var file in shipped) File.Copy(file, Path.Combine(into, Path.GetFileName(file)), overwrite: true);
            var note = Path.Combine(texts, "notes", name + ".txt");
            // A note alone is enough: it also keeps Written from running, and so from throwing
            // when the nuspec has no expression.
            if (File.Exists(note)) File.Copy(note, Path.Combine(into, "NOTES.txt"), overwrite: true);
            else if (shipped.Count == 0) File.WriteAllText(Path.Combine(into, "LICENSE.txt"), Written(name, version, package, texts));
            index.Append(name).Append(' ').Append(version).Append(": ").Append(licence).Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, "index.txt"), index.ToString());
    }

    /// <summary>A licence file for a package that ships none: the standard text(s) of its licence expression.</summary>
    static string Written(string name, string version, string package, string texts)
    {
        var expression = Expression(package) ?? throw new InvalidDataException(name + " " + version + " names no licence and ships none: add " + Path.Combine(texts, "notes", name + ".txt"));
        var spec = Nuspec(package);
        var ns = spec.Root!.Name.Namespace;
        var meta = spec.Root.Element(ns + "metadata");
        var copyright = meta?.Element(ns + "copyright")?.Value is { Length: > 0 } c ? c : "Copyright (c) " + meta?.Element(ns + "authors")?.Value;
        var text = new StringBuilder().Append(name).Append(' ').Append(version).Append(" is licensed under ").Append(expression).Append(".\n")
            .Append(copyright).Append("\n\n");
        // "(MIT OR Apache-2.0) AND BSD-3-Clause" gives three ids, and all three texts are
        // appended, alternatives included. WITH is not split, so an id with an exception needs a
        // text file named after the whole phrase.
        foreach (var id in expression.Split([" OR ", " AND ", "(", ")"], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var standard = Path.Combine(texts, "spdx", id + ".txt");
            if (!File.Exists(standard)) throw new InvalidDataException(name + " " + version + " is under " + id + ", whose text is not in " + texts);
            text.Append(File.ReadAllText(standard)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Null when the nuspec has no license element or one of another type, such as file.
    /// </summary>
    static string? Expression(string package)
    {
        var spec = Nuspec(package);
        // The nuspec namespace differs between schema versions, so it is taken from the root.
        var ns = spec.Root!.Name.Namespace;
        var licence = spec.Root.Element(ns + "metadata")?.Element(ns + "license");
        return licence?.Attribute("type")?.Value == "expression" ? licence.Value.Trim() : null;
    }

    static XDocument Nuspec(string package)
    {
        var file = Directory.GetFiles(package, "*.nuspec").FirstOrDefault() ?? throw new IOException("no nuspec in " + package);
        return XDocument.Load(file);
    }

    /// <summary>
    /// "Some.Library/1.2.3" gives "Some.Library" and "1.2.3"; a key without a slash throws.
    /// </summary>
    static (string Name, string Version) Split(string library)
    {
        var slash = library.LastIndexOf('/');
        return (library[..slash], library[(slash + 1)..]);
    }
}
