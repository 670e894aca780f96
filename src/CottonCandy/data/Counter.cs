namespace CottonCandy.Data;

/// <summary>Stored counts stop at the largest integer instead of wrapping round to a negative one.</summary>
public static class Counter
{
    public static int OneMore(int count) => count == int.MaxValue ? count : count + 1;
}
