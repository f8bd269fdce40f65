namespace Engine.Core;

/// <summary>A loaded scene: a named set of root scene objects, addressed by its build index.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public string Path { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
