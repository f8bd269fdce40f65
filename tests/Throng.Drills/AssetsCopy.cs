using Engine.Core;

namespace Throng.Drills;

/// <summary>A copy of the game's Assets folder in a temporary folder, where one file at a time is spoilt and put back.</summary>
public sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "throng-drill-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(AssetPaths.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Root, Path.GetRelativePath(AssetPaths.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Root { get; }

    /// <summary>The JSON files below <paramref name="folder"/>, as paths relative to the root with "/".</summary>
    public List<string> JsonFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

    public void Dispose()
    {
        if (AssetPaths.Root == Path.GetFullPath(Root))
            AssetPaths.Root = AssetPaths.DefaultRoot;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
