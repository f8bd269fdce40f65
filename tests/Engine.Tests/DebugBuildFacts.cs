namespace Engine.Tests;

// Debug drawing is compiled only into debug builds, the solution's test run among them; a release build of the tests
// (a test project run on its own names no configuration) skips what it cannot see.
internal static class DebugBuild
{
#if DEBUG
    public const string? Skip = null;
#else
    public const string? Skip = "debug drawing is compiled only into debug builds";
#endif
}

/// <summary>A fact about debug drawing: skipped in a release build.</summary>
public sealed class DebugFactAttribute : FactAttribute
{
    public DebugFactAttribute() => Skip = DebugBuild.Skip;
}

/// <summary>A theory about debug drawing: skipped in a release build.</summary>
public sealed class DebugTheoryAttribute : TheoryAttribute
{
    public DebugTheoryAttribute() => Skip = DebugBuild.Skip;
}
