namespace Engine.Tests;

/// <summary>An assets root in a temporary folder, with a build list; deleted on dispose.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets(params string[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "throng-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Templates"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Write("Scenes/build.json", "{\"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "]}");
    }

    public string Root { get; }

    public TempAssets Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        // Later tests must not read from a folder that is about to vanish.
        if (Engine.Core.AssetPaths.Root == Path.GetFullPath(Root))
            Engine.Core.AssetPaths.Root = Engine.Core.AssetPaths.DefaultRoot;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
