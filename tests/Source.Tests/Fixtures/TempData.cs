using Engine.Core;
using Engine.Storage;

namespace Source.Tests.Fixtures;

/// <summary>A data folder and scene folder of one test's own: preferences and analytics land here, never in the user's.</summary>
public sealed class TempData : IDisposable
{
    public TempData()
    {
        Root = Path.Combine(Path.GetTempPath(), "throng-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataFolder.Path = Root;
        Preferences.FilePath = Path.Combine(Root, Preferences.FileName);
    }

    public string Root { get; }

    public string AnalyticsFile => Path.Combine(Root, "analytics.jsonl");

    /// <summary>Writes a scene file and returns its full path, for a build list of the test's own.</summary>
    public string Scene(string name, string json)
    {
        string path = Path.Combine(Root, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>The real main scene at index 0 followed by the given scene files, each at the index of its level number.</summary>
    public static BuildList Levels(params string[] scenes) => new(new[] { "Main.json" }.Concat(scenes));

    public void Dispose()
    {
        Preferences.FilePath = Path.Combine(Root, "unused.json");
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
