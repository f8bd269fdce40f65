using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences store: integer, float and text values in one JSON file, written only on
/// <see cref="Save"/>, atomically (temporary file, flush to disk, rename), so a crash mid-save leaves the old
/// or the new file. An unreadable file is moved aside and the store starts from defaults with a warning.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, JsonElement> Values = new(StringComparer.Ordinal);
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static string? _path;
    private static bool _loaded;

    /// <summary>Writes the bytes of a save; tests replace it to stop a save half-way.</summary>
    internal static Action<FileStream, byte[]> WriteBytes = static (stream, bytes) => stream.Write(bytes);

    /// <summary>The preferences file; set it before first use (the program sets it from the data folder).</summary>
    public static string FilePath
    {
        get => _path ??= Path.Combine(DataFolder.Path, FileName);
        set
        {
            _path = value;
            _loaded = false;
            Values.Clear();
        }
    }

    public static bool HasKey(string key) { EnsureLoaded(); return Values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key) { EnsureLoaded(); Values.Remove(key); }

    public static void DeleteAll() { EnsureLoaded(); Values.Clear(); }

    /// <summary>Writes every value to disk. Returns false (with a warning) when the file cannot be written; the values stay in memory.</summary>
    public static bool Save()
    {
        EnsureLoaded();
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, JsonElement>(Values, StringComparer.Ordinal), Indented);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteBytes(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences couldn't be saved to {path}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Forgets what is in memory so the next read loads the file again.</summary>
    public static void Reload()
    {
        _loaded = false;
        Values.Clear();
    }

    private static void Set(string key, JsonElement value)
    {
        EnsureLoaded();
        Values[key] = value;
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        Values.Clear();
        string path = FilePath;
        if (!File.Exists(path))
            return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    throw new JsonException($"the value of '{p.Name}' is neither a number nor text");
                Values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            string aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
            // Never overwrite an earlier copy kept aside: it may be the only trace of the player's progress.
            for (int n = 2; File.Exists(aside); n++)
                aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}-{n}";
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Warning($"Preferences file {path} is unreadable ({e.Message}); kept it as {aside} and started from defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences file {path} is unreadable ({e.Message}) and couldn't be moved aside; using defaults");
            }
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
