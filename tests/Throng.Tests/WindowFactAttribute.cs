namespace Throng.Tests;

/// <summary>A test that needs a window: skipped at discovery when there is no display and no xvfb-run to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbRun is null)
            Skip = "no DISPLAY and no xvfb-run";
    }

    /// <summary>The xvfb-run program on the PATH, if there is one.</summary>
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
}
