/*
 * Finds a template's file by name, parses and checks it, and caches the result. Load does this
 * under AuthoredReader.LoadGate and keeps a stack of the names being read, which exposes a
 * template that contains itself. The two reader methods serve references met inside other authored
 * files: LoadForReader needs the finished template, while ReferenceForReader may hand out one
 * whose content is filled in later.
 */
namespace Engine.Core;

/// <summary>Reads templates from Assets/Templates by name (a path without ".json"), each once.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Names this thread is reading, innermost on top. It is created on use in Load, since an
    /// initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static Stack<string>? _reading;

    /// <summary>The template with this name; throws <see cref="AuthoredDataException"/> when it is missing or malformed.</summary>
    public static Template Load(string name)
    {
        // A lock can be taken again by the thread that holds it, so a template read from within
        // another's parse doesn't block itself.
        lock (AuthoredReader.LoadGate)
        {
            if (Cache.TryGetValue(name, out Template? cached))
                return cached;
            if (AssetPaths.NameProblem(name) is { } problem)
                throw new AuthoredDataException(AssetPaths.Templates, "$", problem);
            string file = PathOf(name);
            if (!File.Exists(file))
                throw new AuthoredDataException(file, "$", $"no template named '{name}'");
            _reading ??= new Stack<string>();
            // If a contains b and b contains a, the second request for a finds it on the stack and
            // reports "a -> b", outermost first.
            if (_reading.Contains(name))
                throw new AuthoredDataException(file, "$", $"template '{name}' contains itself (through {string.Join(" -> ", _reading.Reverse())})");
            _reading.Push(name);
            try
            {
                Template t = Parse(name, file, AuthoredReader.ParseFile(file));
                // Stored only after parsing and checking succeed, so a template that failed is
                // read again on the next call.
                Cache[name] = t;
                return t;
            }
            finally
            {
                _reading.Pop();
            }
        }
    }

    /// <summary>
    /// Turns only AuthoredDataException into false and a message; other exceptions pass through.
    /// </summary>
    public static bool TryLoad(string name, out Template? template, out string? error)
    {
        try
        {
            template = Load(name);
            error = null;
            return true;
        }
        catch (AuthoredDataException e)
        {
            template = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a template from JSON text, for tests and tools; not cached.</summary>
    public static Template FromJson(string name, string json, string file = "(text)")
    {
        return Parse(name, file, AuthoredReader.ParseText(json, file));
    }

    internal static Template LoadForReader(string name, string file, string path)
    {
        // Name and file are checked ahead of Load so that the error points at the file and JSON
        // path holding the reference, not at the template.
        if (AssetPaths.NameProblem(name) is { } problem)
            throw AuthoredReader.Fail(file, path, problem);
        if (!File.Exists(PathOf(name)))
            throw AuthoredReader.Fail(file, path, $"no template named '{name}' (looked for {AssetPaths.Relative(PathOf(name))})");
        return Load(name);
    }

    /// <summary>A "$template" field value: the template, or a reference filled in later when it is still being read.</summary>
    internal static Template ReferenceForReader(string name, string file, string path)
    {
        lock (AuthoredReader.LoadGate)
        {
            // Load would reject this name as containing itself. The template returned here has no
            // content yet and calls Load on the first use of its Root, which must come after the
            // current read has ended.
            if (_reading is not null && _reading.Contains(name) && AssetPaths.NameProblem(name) is null && File.Exists(PathOf(name)))
                return new Template(name, PathOf(name));
        }
        return LoadForReader(name, file, path);
    }

    /// <summary>
    /// Templates already handed out keep their content; a later Load reads the file again and gives
    /// a new instance.
    /// </summary>
    public static void ClearCache()
    {
        lock (AuthoredReader.LoadGate)
            Cache.Clear();
    }

    private static string PathOf(string name) => Path.Combine(AssetPaths.Templates, name + ".json");

    private static Template Parse(string name, string file, System.Text.Json.JsonElement root)
    {
        var ids = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
        ObjectNode node = ObjectNode.Parse(root, file, "$", ids);
        // A root without a name takes the last part of the template's: "props/lamp" becomes
        // "lamp".
        node.Name ??= Path.GetFileName(name);
        node.ValidateTop(file, new FileScope(ids));
        return new Template(name, file, node);
    }
}
