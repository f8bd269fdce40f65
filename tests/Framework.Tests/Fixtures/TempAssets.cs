/*
 * Writes a test's asset files into a uniquely named temporary folder, whose Root the caller hands
 * to the harness, and removes them on Dispose.
 */
using Engine.Core;

namespace Framework.Tests.Fixtures;

/// <summary>An assets folder of its own for one test; the default one is back in place afterwards.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "throng-fw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Directory.CreateDirectory(Path.Combine(Root, "Templates"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        foreach ((string path, string text) in files)
            Write(path, text);
        // Supplies a scene list with one empty scene. A test that brings its own list gets neither
        // file, so it must write its scenes too.
        if (!files.Any(f => f.Path == "Scenes/build.json"))
        {
            Write("Scenes/build.json", """{"scenes":["Main.json"]}""");
            Write("Scenes/Main.json", """{"objects":[]}""");
        }
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        // Paths are relative to Root, and missing subfolders such as Resources/Events are created
        // on the way.
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        AssetPaths.Root = Path.Combine(AppContext.BaseDirectory, "Assets");
        // A folder that cannot be deleted because of an IO error is left behind, so cleaning up
        // does not fail the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
