using System.Collections;
using System.Reflection;
using CottonCandy.App;
using CottonCandy.Platform.Core;

namespace CottonCandy.Tests.App;

/// <summary>
/// Every scene, built and started on its own: each of the game's components has every public field
/// filled, but for the few that are empty by design, and no list of them holds a hole. A field the
/// builder forgot shows up here, not later as a crash or a silent no-op in the middle of a road.
/// </summary>
[Collection("Game")]
public sealed class SceneWiringTests : IDisposable
{
    public void Dispose() => RunStatics.Reset();

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string name) data.Add(name);
        return data;
    }

    static readonly NullabilityInfoContext nullability = new();

    /// <summary>The public fields that a freshly built scene leaves empty, and why; any other empty field is a builder's omission.</summary>
    static readonly Dictionary<string, string> emptyByDesign = new()
    {
        ["MenuManager.PPpanel"] = "only the home screen has the privacy notice",
        ["ScrollRectSnapController.forwardButton"] = "the gallery's shelf is swiped, with no arrows",
        ["ScrollRectSnapController.backwardButton"] = "the gallery's shelf is swiped, with no arrows",
        ["GamepalyEatCotton.texCopy"] = "made from the capture when the eating starts",
        ["DecorationsMenuScript.SelectedGroupButton"] = "no group is chosen yet",
        ["DecorationTransform.ActiveDecoration"] = "nothing is placed yet",
        ["Decoration.decorationTransform"] = "a decoration is linked to the tool only while it is held",
    };

    static IEnumerable<GameObject> Below(GameObject o)
    {
        yield return o;
        foreach (var child in o.transform.Children)
            foreach (var d in Below(child.gameObject)) yield return d;
    }

    /// <summary>The fields of one component that should hold something and do not, as "Type.field" or "Type.field[i]".</summary>
    static IEnumerable<string> Holes(Component c)
    {
        for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                var info = nullability.Create(f);
                var value = f.GetValue(c);
                var field = c.GetType().Name + "." + f.Name;
                var where = field + " on " + c.transform.Path;
                if (value is null)
                {
                    if (!emptyByDesign.ContainsKey(field)) yield return where;
                    continue;
                }
                var element = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
                if (value is IList list && element is { WriteState: NullabilityState.NotNull } && !element.Type.IsValueType)
                    for (var i = 0; i < list.Count; i++)
                        if (list[i] is null) yield return where + "[" + i + "]";
            }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_field_a_builder_must_fill_is_filled(string scene)
    {
        var host = TestGame.New().Start(scene);
        // Past the components' first Start, where some take what they need from their own object.
        host.Frames(2);
        Assert.Equal(scene, host.SceneName);
        var scenes = host.Engine.Scenes;
        var components = scenes.Persistent.Roots.Concat(scenes.Active.Roots).SelectMany(Below)
            .SelectMany(o => o.Components)
            .Where(c => c.GetType().Namespace is { } ns && ns.StartsWith("CottonCandy.", StringComparison.Ordinal) && !ns.StartsWith("CottonCandy.Platform", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(components);
        Assert.Empty(components.SelectMany(Holes));
    }
}
