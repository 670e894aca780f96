namespace CottonCandy.Tests.Window;

/// <summary>A test that needs a window: skipped, saying what to install, when there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.CannotRun is { } why) Skip = why;
    }
}

/// <summary>A table of window cases, skipped the same way.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.CannotRun is { } why) Skip = why;
    }
}
