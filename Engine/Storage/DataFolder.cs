/*
 * Resolves the folder on the first read and keeps it in a static field, so later changes to the
 * environment variable have no effect, while an assignment replaces it at once.
 */
namespace Engine.Storage;

/// <summary>The user's data folder for preferences, logs and saved files: $XDG_DATA_HOME/throng unless set (--data-dir).</summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= Default();
        // Made absolute here, so a relative path doesn't shift if the working directory changes
        // later.
        set => _path = System.IO.Path.GetFullPath(value);
    }

    private static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "throng");
    }
}
