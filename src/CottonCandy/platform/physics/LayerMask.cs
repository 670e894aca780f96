namespace CottonCandy.Platform.Physics;

/// <summary>The named physics layers of the game and masks made of them.</summary>
public static class LayerMask
{
    static readonly string[] names = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Decoration", "DecorationTransform"];

    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
            if (NameToLayer(n) is var layer and >= 0) mask |= 1 << layer;
        return mask;
    }

    public const int Everything = ~0;
}
