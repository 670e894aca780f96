global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;

namespace CottonCandy.Platform.Core;

/// <summary>Small helpers that the game's motion code leans on.</summary>
public static class VectorMath
{
    /// <summary>Point t of the way from a to b, t clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
