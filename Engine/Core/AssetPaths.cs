namespace Engine.Core;

/// <summary>Where authored data is read from: the Assets folder beside the program unless set otherwise.</summary>
public static class AssetPaths
{
    private static string? _root;

    /// <summary>The Assets folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static string Root
    {
        get => _root ??= DefaultRoot;
        set
        {
            _root = Path.GetFullPath(value);
            Core.Resources.ClearCache();
            Core.Templates.ClearCache();
            Layers.Reload();
            RootChanged?.Invoke();
        }
    }

    /// <summary>Raised when the root moves, so caches of named assets drop what they read from the old one.</summary>
    public static event Action? RootChanged;

    public static string Resources => Path.Combine(Root, "Resources");
    public static string Templates => Path.Combine(Root, "Templates");
    public static string Scenes => Path.Combine(Root, "Scenes");

    /// <summary>The path relative to the assets root, for messages.</summary>
    public static string Relative(string path)
    {
        string rel = Path.GetRelativePath(Root, path);
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : Path.Combine("Assets", rel).Replace('\\', '/');
    }
}
