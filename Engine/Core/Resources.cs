namespace Engine.Core;

/// <summary>
/// Configuration assets by resource path: Assets/Resources/{path}.json, read into a new object of the asked
/// type (or the subtype its "$type" names) and kept, so every reader shares one instance.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);

    /// <summary>The asset at <paramref name="path"/>; none when there is no such file or it holds something else. A malformed file is logged.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        try
        {
            return LoadOrThrow(path, type);
        }
        catch (AuthoredDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Like <see cref="Load{T}"/> but reports a malformed file as an <see cref="AuthoredDataException"/>.</summary>
    public static object? LoadOrThrow(string path, Type type)
    {
        lock (AuthoredReader.LoadGate)
        {
            if (Cache.TryGetValue(path, out object? cached))
                return type.IsInstanceOfType(cached) ? cached : null;
            if (AssetPaths.NameProblem(path) is { } problem)
                throw new AuthoredDataException(AssetPaths.Resources, "$", problem);
            string file = PathOf(path);
            if (!File.Exists(file))
                return null;
            object asset = AuthoredReader.ReadRecordFile(file, type, AuthoredReader.Describe(type));
            Cache[path] = asset;
            return asset;
        }
    }

    public static bool Exists(string path) => AssetPaths.NameProblem(path) is null && File.Exists(PathOf(path));

    internal static object LoadForReader(string path, Type type, string file, string jsonPath)
    {
        if (AssetPaths.NameProblem(path) is { } problem)
            throw AuthoredReader.Fail(file, jsonPath, problem);
        if (!Exists(path))
            throw AuthoredReader.Fail(file, jsonPath, $"no configuration asset at resource path '{path}'");
        return LoadOrThrow(path, type) ?? throw AuthoredReader.Fail(file, jsonPath, $"the asset at '{path}' is not {AuthoredReader.Describe(type)}");
    }

    public static void ClearCache()
    {
        lock (AuthoredReader.LoadGate)
            Cache.Clear();
    }

    private static string PathOf(string path) => Path.Combine(AssetPaths.Resources, path + ".json");
}
