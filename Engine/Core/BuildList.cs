using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// The scenes a build knows, by index: 0 is the main scene, n the level with number n.
/// Read from Assets/Scenes/build.json: <c>{ "scenes": ["Main.json", "Level1.json"] }</c>.
/// </summary>
public sealed class BuildList
{
    private readonly List<string> _files;

    public BuildList(IEnumerable<string> sceneFiles) => _files = sceneFiles.ToList();

    public int Count => _files.Count;

    /// <summary>The full path of the scene file at an index, or none when out of range.</summary>
    /// <remarks>A list made in code may name files anywhere; the authored build list is held to the scenes folder by <see cref="Load"/>.</remarks>
    public string? PathOf(int index) =>
        index >= 0 && index < _files.Count ? Path.Combine(AssetPaths.Scenes, _files[index]) : null;

    public static BuildList Load()
    {
        string file = Path.Combine(AssetPaths.Scenes, "build.json");
        if (!File.Exists(file))
            return new BuildList(Array.Empty<string>());
        JsonElement root = AuthoredReader.ParseFile(file);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new AuthoredDataException(file, "$.scenes", "expected a list of scene file names");
        var names = new List<string>();
        int i = 0;
        foreach (JsonElement e in scenes.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String)
                throw new AuthoredDataException(file, $"$.scenes[{i}]", "expected a scene file name");
            if (AssetPaths.NameProblem(e.GetString()!) is { } problem)
                throw new AuthoredDataException(file, $"$.scenes[{i}]", problem);
            names.Add(e.GetString()!);
            i++;
        }
        return new BuildList(names);
    }
}
