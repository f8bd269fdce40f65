namespace Throng.Tests;

/// <summary>A table of tests that need a window: skipped at discovery when there is no display and no xvfb-run.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && WindowFactAttribute.XvfbRun is null)
            Skip = "no DISPLAY and no xvfb-run";
    }
}
