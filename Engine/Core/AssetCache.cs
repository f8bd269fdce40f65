namespace Engine.Core;

/// <summary>
/// Named assets read from files under the assets root, each file once and shared. A missing file answers none
/// and is not remembered, so a file written later is found; the cache empties when the assets root moves.
/// Safe across threads, since scenes are read on a worker; two threads asking at once share the first one read.
/// </summary>
internal sealed class AssetCache<T> where T : class
{
    private readonly Dictionary<string, T> _byFile = new(StringComparer.Ordinal);

    public AssetCache() => AssetPaths.RootChanged += Clear;

    /// <summary>The asset of <paramref name="file"/>, read by <paramref name="read"/>(name, file) the first time; none for a name that could leave its folder.</summary>
    public T? Get(string name, string file, Func<string, string, T> read)
    {
        if (AssetPaths.NameProblem(name) is not null)
            return null;
        lock (_byFile)
        {
            if (_byFile.TryGetValue(file, out T? cached))
                return cached;
        }
        if (!File.Exists(file))
            return null;
        // Read outside the lock: reading may load other assets under other locks (a scene parsed on a worker).
        T asset = read(name, file);
        lock (_byFile)
        {
            if (_byFile.TryGetValue(file, out T? first))
                return first; // another thread read it meanwhile: everyone shares the first
            _byFile[file] = asset;
            return asset;
        }
    }

    public void Clear()
    {
        lock (_byFile)
            _byFile.Clear();
    }
}
