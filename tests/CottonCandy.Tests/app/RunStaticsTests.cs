/*
 * Finds the game's changeable statics by reflection and proves that RunStatics.Reset restores
 * them. After a first reset, Plant gives each field a different value, or each collection an extra
 * item, and records the earlier state. A second reset runs, and StillPlanted lists the fields that
 * kept the planted value. Unplant then repairs whatever the reset missed, so a failure here does
 * not spill into other tests. Kept holds the exceptions with their reasons; a new static must be
 * either reset or entered there.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using CottonCandy.App;

namespace CottonCandy.Tests.App;

/// <summary>
/// Every static of the game that a run can change is put back by <see cref="RunStatics.Reset"/>:
/// one left out carries one test's run into the next. Each is given a value no reset leaves, the
/// reset runs, and the value must be gone; a collection gets one item more and must be as it was.
/// </summary>
[Collection("Game")]
public class RunStaticsTests
{
    // What outlives a run on purpose: a type, a namespace or one field, each with why.
    static readonly Dictionary<string, string> Kept = new()
    {
        ["CottonCandy.Platform.Logging.Log"] = "the one log of the process",
        ["CottonCandy.Platform.Hosting.ExitSignals"] = "a signal is sent to the process, not to a run",
        ["CottonCandy.Platform.Core.Engine.current"] = "every new engine makes itself current",
        ["CottonCandy.Platform.Core.Transform.clock"] = "only counts up: stamps and kept world matrices compare it, and a count put back could match an old one",
        ["CottonCandy.Platform.Files.PlayerPrefs.Store"] = "every runner hands it the run's store",
        ["CottonCandy.Platform.Core.Rng.random"] = "seeded by whatever needs a known sequence",
        ["CottonCandy.Platform.Audio.AudioOutput"] = "the sound device, chosen by the host",
        ["CottonCandy.Platform.Desktop"] = "the window and its display, one for the process",
        ["CottonCandy.Platform.UI.Sprite"] = "where the art lies, and pictures made from it",
        ["CottonCandy.Platform.Pictures.SvgPictures"] = "pictures and the font, the same every run",
        ["CottonCandy.Platform.Pictures.PictureCache"] = "the folder the host keeps parsed pictures in, with its counts; off unless a test sets it",
        ["CottonCandy.Platform.Pictures.ArtOutline"] = "outlines measured from the art, the same every run",
        ["CottonCandy.Platform.Core.Messages.cache"] = "the methods a message finds, by type",
        ["CottonCandy.Platform.Core.Component.updating"] = "which types have an update, by type",
        ["CottonCandy.Platform.UI.UITree.canvases"] = "a scratch list, filled afresh every frame",
        ["CottonCandy.Platform.Core.Engine.treeVersion"] = "only counts up: a kept walk of the UI compares it, and a count put back could match an old walk",
        ["CottonCandy.Platform.Physics.DrawOrder"] = "scratch lists, filled afresh at each use",
        ["CottonCandy.Platform.Physics.PhysicsWorld.last"] = "remembered with its engine, so another engine never reads it",
        ["CottonCandy.Sound.SoundClips"] = "the clips are made once per process, the same every run",
        ["CottonCandy.Sound.SoundBank"] = "the table of sounds",
        ["CottonCandy.Gallery.CandyGallery.work"] = "the disk worker's queue: the reset waits for it to drain",
        ["CottonCandy.Decorating.CaptureCottonStickImg.painting"] = "the captures' painting: the reset waits for it to end",
    };

    /// <summary>A collection keeps <paramref name="Contents"/>, its items as the first reset left them.</summary>
    sealed record Planted(FieldInfo Field, object? Before, object? Value, object[]? Contents = null);

    [Fact]
    public void The_reset_puts_back_every_static_a_run_can_change()
    {
        // Sets the baseline: the values and contents recorded while planting are those a reset
        // leaves, not leftovers from an earlier test.
        RunStatics.Reset();
        var planted = new List<Planted>();
        var missed = new List<string>();
        try
        {
            // Each field is recorded as soon as it is planted, so if a later one throws, the
            // finally block can still undo those before it.
            foreach (var field in Run_long_statics()) planted.Add(Plant(field));
            RunStatics.Reset();
            foreach (var p in planted)
                if (StillPlanted(p)) missed.Add(Name(p.Field));
        }
        finally
        {
            foreach (var p in planted) Unplant(p);
            // Runs after the repairs, so the next test starts from an ordinary reset state.
            RunStatics.Reset();
        }
        // A search that found nothing would also report nothing missed, so a minimum count keeps
        // the test from passing emptily.
        Assert.True(planted.Count > 50, planted.Count + " statics found: the search misses them");
        Assert.True(missed.Count == 0, "RunStatics.Reset leaves " + string.Join(", ", missed) + " (reset it, or say in Kept why it outlives a run)");
    }

    [Fact]
    public void Every_kept_entry_names_something_that_exists()
    {
        // Gathers all the forms a key may take: a field as Name writes it, a full type name or a
        // namespace. A key left behind by a rename matches none of them and fails.
        var names = typeof(RunStatics).Assembly.GetTypes().SelectMany(t => t.GetFields(Statics).Select(Name).Append(t.FullName!).Append(t.Namespace ?? "")).ToHashSet();
        Assert.All(Kept.Keys, k => Assert.Contains(k, names));
    }

    /// <summary>
    /// DeclaredOnly makes a static turn up once, under the type that declares it, and not again
    /// through derived types.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Writable statics, and read-only ones holding a collection, outside <see cref="Kept"/>.</summary>
    static IEnumerable<FieldInfo> Run_long_statics() =>
        from type in typeof(RunStatics).Assembly.GetTypes()
        where !IsGenerated(type) && !type.ContainsGenericParameters
        from field in type.GetFields(Statics)
        where !field.IsLiteral && (!field.IsInitOnly || IsCollection(field.FieldType))
        where !Kept.Keys.Any(k => Name(field) == k || Name(field).StartsWith(k + ".", StringComparison.Ordinal))
        select field;

    /// <summary>
    /// Walks outwards through the declaring types, so a type nested inside a generated one is left
    /// out as well.
    /// </summary>
    static bool IsGenerated(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute)) || (type.DeclaringType is { } outer && IsGenerated(outer));

    /// <summary>
    /// Judged by shape: enumerable and with a Clear that takes no arguments, as List, Stack and
    /// Queue have. Arrays and strings are treated as plain values.
    /// </summary>
    static bool IsCollection(Type type) => !type.IsArray && type != typeof(string) && type.GetMethod("Clear", Type.EmptyTypes) != null && typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>"Namespace.Type.Field", a property by its own name.</summary>
    static string Name(FieldInfo field)
    {
        // An auto-property's field is named like "<Store>k__BackingField"; cutting between the
        // brackets gives "Store", the form used in Kept.
        var name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        // Reflection joins a nested type to its outer type with '+'; a dot lets one prefix in Kept
        // cover the outer type and those nested in it.
        return field.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    static Planted Plant(FieldInfo field)
    {
        var before = field.GetValue(null);
        if (IsCollection(field.FieldType))
        {
            Assert.True(before != null, Name(field) + " is null after a reset");
            // Copied before the item is added. Before and Value will be the same collection
            // object, so only this copy remembers the earlier contents.
            var contents = Items(before!);
            var item = ItemFor(before!);
            Adder(before!).Invoke(before, [item]);
            return new Planted(field, before, before, contents);
        }
        var value = Other(field.FieldType, before);
        field.SetValue(null, value);
        return new Planted(field, before, value);
    }

    /// <summary>
    /// For a plain field, only the planted value counts as a miss. If 3 was planted over with 7922,
    /// any other number afterwards means the reset wrote to the field.
    /// </summary>
    static bool StillPlanted(Planted p)
    {
        var now = p.Field.GetValue(null);
        // Compares the items in order, so a collection that lost or reordered its own items fails
        // just like one that kept the extra item.
        if (p.Contents != null) return now is null || !Items(now).SequenceEqual(p.Contents);
        // Reading a value type by reflection boxes it anew each time, so those and strings are
        // compared by value and other objects by identity.
        return p.Field.FieldType.IsValueType || p.Field.FieldType == typeof(string) ? Equals(now, p.Value) : ReferenceEquals(now, p.Value);
    }

    static void Unplant(Planted p)
    {
        // Leaves alone whatever the reset has already restored.
        if (!StillPlanted(p)) return;
        if (p.Contents is null) p.Field.SetValue(null, p.Before);
        else
        {
            p.Before!.GetType().GetMethod("Clear", Type.EmptyTypes)!.Invoke(p.Before, null);
            foreach (var item in p.Contents) Adder(p.Before).Invoke(p.Before, [item]);
        }
    }

    /// <summary>A value of <paramref name="type"/> that is not <paramref name="now"/>.</summary>
    static object? Other(Type type, object? now)
    {
        if (type == typeof(bool)) return !(bool)now!;
        // A fixed offset makes the new value depend on the old: 3 becomes 7922.
        if (type == typeof(int)) return (int)now! + 7919;
        if (type == typeof(long)) return (long)now! + 7919;
        if (type == typeof(float)) return (float)now! + 79.19f;
        if (type == typeof(double)) return (double)now! + 79.19;
        // Adding to a null string gives just the suffix, so null needs no case of its own.
        if (type == typeof(string)) return (string?)now + "\u0001planted";
        // Needs an enum with at least two distinct values; with one, First throws.
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().First(v => !v.Equals(now));
        // A nullable is planted with its value type's default, or put back to nothing.
        if (Nullable.GetUnderlyingType(type) is { } inner) return now is null ? Activator.CreateInstance(inner) : null;
        // Must follow the nullable case, because a nullable is a value type too. An unknown struct
        // stops the test instead of being skipped unnoticed.
        if (type.IsValueType) throw new InvalidOperationException("no other value known for " + type + ": teach the test");
        // An object that is present is planted as null; the cases below only serve fields that are
        // null after a reset.
        if (now != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a delegate of the right signature that returns the default: a Func<int, bool>
            // gets one that answers false.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // Makes the object without running a constructor, so no arguments are needed and nothing
        // else happens; only its identity matters here.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// The "or" belongs to the name pattern, so the one-parameter condition holds for all three
    /// names. A collection without such a method throws.
    /// </summary>
    static MethodInfo Adder(object collection) =>
        collection.GetType().GetMethods().FirstOrDefault(m => m.Name is "Add" or "Push" or "Enqueue" && m.GetParameters().Length == 1)
        ?? throw new InvalidOperationException("no way to add to " + collection.GetType() + ": teach the test");

    /// <summary>
    /// The item's type comes from the adding method's parameter, so a List&lt;int&gt; gets a number
    /// and a Stack&lt;string&gt; gets the marked text.
    /// </summary>
    static object ItemFor(object collection)
    {
        var type = Adder(collection).GetParameters()[0].ParameterType;
        if (type == typeof(int)) return 7919;
        if (type == typeof(string)) return "\u0001planted";
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Returns a new array, which later changes to the collection do not touch.
    /// </summary>
    static object[] Items(object collection) => [.. ((IEnumerable)collection).Cast<object>()];
}
