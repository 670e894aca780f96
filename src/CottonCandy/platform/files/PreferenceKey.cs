namespace CottonCandy.Platform.Files;

/// <summary>
/// One value kept between runs: its name in the store, its type and the value it reads as when
/// the store has none. Game code reads and writes through its key, so a default is written once.
/// </summary>
public abstract class PreferenceKey(string name, PreferenceType type)
{
    public string Name { get; } = name;
    public PreferenceType Type { get; } = type;

    public override string ToString() => Name;

    /// <summary>Stores, tools and tests name a key by its text.</summary>
    public static implicit operator string(PreferenceKey key) => key.Name;

    /// <summary>The store's schema: each key's type, so that a stored value of the wrong type reads as absent.</summary>
    public static IReadOnlyDictionary<string, PreferenceType> Schema(IEnumerable<PreferenceKey> keys) =>
        keys.ToDictionary(k => k.Name, k => k.Type, StringComparer.Ordinal);
}

public sealed class IntegerPreference(string name, int defaultValue) : PreferenceKey(name, PreferenceType.Integer)
{
    public int Default { get; } = defaultValue;
}

public sealed class TextPreference(string name, string defaultValue = "") : PreferenceKey(name, PreferenceType.Text)
{
    public string Default { get; } = defaultValue;
}
