using System.IO.Compression;
using System.Text;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>
/// A bundle of authored data and assets read whole from a zip archive: templates (JSON), images and any other
/// files, each addressed by its path inside the archive ("Templates/Coin.json", "Sprites/Coin.png"). An archive
/// with an entry whose name could leave the package's folder (absolute, "..", a drive, a NUL character), a name
/// that appears twice, or more unpacked bytes than <see cref="MaxUnpackedBytes"/> is refused whole.
/// Reading is safe on a worker thread; the loads below belong to the main thread.
/// </summary>
public sealed class ContentPackage
{
    private static long _maxUnpackedBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, byte[]> _entries;
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    private ContentPackage(string name, Dictionary<string, byte[]> entries)
    {
        Name = name;
        _entries = entries;
        AssetNames = entries.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The most bytes all the entries of one package may unpack to, so a small archive cannot fill the memory.</summary>
    public static long MaxUnpackedBytes
    {
        get => Interlocked.Read(ref _maxUnpackedBytes);
        set => Interlocked.Exchange(ref _maxUnpackedBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the limit must be positive"));
    }

    public string Name { get; }

    /// <summary>The path of every file in the package, in ordinal order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>A copy of the bytes of the file at <paramref name="path"/>; none when there is no such file.</summary>
    public byte[]? LoadBytes(string path) => _entries.TryGetValue(path, out byte[]? bytes) ? bytes.ToArray() : null;

    /// <summary>The file at <paramref name="path"/> as UTF-8 text (a byte-order mark says otherwise); none when there is no such file.</summary>
    public string? LoadText(string path)
    {
        if (!_entries.TryGetValue(path, out byte[]? bytes))
            return null;
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The image at <paramref name="path"/>, decoded once; none, with an error logged, when it is missing or no image.</summary>
    public Texture? LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out Texture? cached))
            return cached;
        if (!_entries.TryGetValue(path, out byte[]? bytes))
        {
            Log.Error($"Content package '{Name}' has no file {path}");
            return null;
        }
        Texture? texture = Texture.Decode(bytes, Path.GetFileNameWithoutExtension(path), out string? error);
        if (texture is null)
        {
            Log.Error($"Content package '{Name}': {path} is not a usable image: {error}");
            return null;
        }
        _textures[path] = texture;
        return texture;
    }

    /// <summary>A sprite of the image at <paramref name="path"/>; none as for <see cref="LoadTexture"/>.</summary>
    public Sprite? LoadSprite(string path) => LoadTexture(path) is { } texture ? Sprite.Create(texture) : null;

    /// <summary>
    /// The template in the JSON file at <paramref name="path"/>, named after the file; it may refer to the game's own
    /// templates and assets. None, with the reader's error logged, when it is missing or malformed.
    /// </summary>
    public Template? LoadTemplate(string path)
    {
        string? json = LoadText(path);
        if (json is null)
        {
            Log.Error($"Content package '{Name}' has no file {path}");
            return null;
        }
        try
        {
            return Templates.FromJson(Path.GetFileNameWithoutExtension(path), json, $"{Name}:{path}");
        }
        catch (AuthoredDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads a whole archive; none, with the reason in <paramref name="error"/>, when it is refused.</summary>
    public static ContentPackage? Read(Stream archive, string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(archive);
        long limit = MaxUnpackedBytes;
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
            long total = 0;
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                string? path = EntryPath(entry.FullName, out error);
                if (error is not null)
                    return null;
                if (path is null)
                    continue; // a folder
                if (entries.ContainsKey(path))
                {
                    error = $"the entry {path} appears twice";
                    return null;
                }
                // The sizes the archive states are not trusted: reading stops at the limit.
                byte[]? bytes = ReadAtMost(entry, limit - total);
                if (bytes is null)
                {
                    error = $"it unpacks to more than {limit} bytes";
                    return null;
                }
                total += bytes.Length;
                entries.Add(path, bytes);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            error = $"not a readable zip archive ({e.Message})";
            return null;
        }
        error = null;
        return new ContentPackage(name, entries);
    }

    /// <summary>The entry's path with "/" between folders and "." segments dropped; none for a folder; an error when it could leave the package.</summary>
    internal static string? EntryPath(string fullName, out string? error)
    {
        error = null;
        string quoted = "\"" + fullName.Replace("\0", "\\0", StringComparison.Ordinal) + "\"";
        if (fullName.Contains('\0', StringComparison.Ordinal))
        {
            error = $"the entry {quoted} has a NUL character in its name";
            return null;
        }
        string name = fullName.Replace('\\', '/');
        if (name.StartsWith('/'))
        {
            error = $"the entry {quoted} has an absolute path";
            return null;
        }
        if (name.Contains(':', StringComparison.Ordinal))
        {
            error = $"the entry {quoted} names a drive or a stream";
            return null;
        }
        var parts = new List<string>();
        foreach (string part in name.Split('/'))
        {
            if (part == "..")
            {
                error = $"the entry {quoted} climbs out of its folder";
                return null;
            }
            if (part.Length > 0 && part != ".")
                parts.Add(part);
        }
        return name.EndsWith('/') || parts.Count == 0 ? null : string.Join('/', parts);
    }

    private static byte[]? ReadAtMost(ZipArchiveEntry entry, long budget)
    {
        using Stream source = entry.Open();
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > budget)
                return null;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    public override string ToString() => Name;
}
