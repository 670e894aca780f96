using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Lang;

/// <summary>Keeps a label in the chosen language: its words are the resource <see cref="key"/>, set again when the language changes.</summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    int shown = -1;

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (shown == Language.Changes || GetComponent<Text>() is not { } label) return;
        label.text = Words.Get(key);
        shown = Language.Changes;
    }

    /// <summary>Every localized label of <paramref name="scene"/>, shown or not, in the current language.</summary>
    public static void ApplyAll(Scene scene)
    {
        foreach (var root in scene.Roots) Apply(root.transform);
    }

    static void Apply(Transform t)
    {
        t.gameObject.GetComponent<LocalizedText>()?.Apply();
        foreach (var child in t.Children) Apply(child);
    }
}
