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

    /// <summary>The longest name of an asset, in characters.</summary>
    public const int MaxNameLength = 200;

    /// <summary>
    /// Why <paramref name="name"/> cannot name an asset below its folder: empty, too long, a control character, a
    /// backslash, absolute, a drive or a "." or ".." part; none when it can. Names are paths with "/" between folders.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0)
            return "an asset name cannot be empty";
        if (name.Length > MaxNameLength)
            return $"an asset name has at most {MaxNameLength} characters, this one {name.Length}";
        foreach (char c in name)
        {
            if (char.IsControl(c))
                return $"the name \"{Printable(name)}\" holds a control character";
            if (c is '\\' or ':')
                return $"the name \"{Printable(name)}\" holds '{c}'; folders are separated by '/'";
        }
        if (name.StartsWith('/'))
            return $"the name \"{Printable(name)}\" is absolute; names are relative to their folder in Assets";
        foreach (string part in name.Split('/'))
            if (part is "" or "." or "..")
                return $"the name \"{Printable(name)}\" has an empty, \".\" or \"..\" part; names stay inside their folder in Assets";
        return null;
    }

    /// <summary>The text with control characters written as escapes, so a message never carries them.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        return b.ToString();
    }

    /// <summary>The path relative to the assets root, for messages.</summary>
    public static string Relative(string path)
    {
        string rel;
        try
        {
            rel = Path.GetRelativePath(Root, path);
        }
        catch (ArgumentException)
        {
            return Printable(path); // a NUL character: no file system path, shown as it is
        }
        return rel.StartsWith("..", StringComparison.Ordinal) ? Printable(path) : Path.Combine("Assets", rel).Replace('\\', '/');
    }
}
