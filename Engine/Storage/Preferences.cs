using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences store: integer, float and text values in one JSON file, written only on
/// <see cref="Save"/>, atomically (temporary file, flush to disk, rename, flush of the folder), so a crash or a
/// power cut mid-save leaves the old or the new file. A value of the wrong kind is dropped with a warning and the
/// other keys kept; a file that is not a JSON object at all is moved aside and the store starts from defaults.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preferences file read; a bigger one is no file this store wrote.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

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
        return Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)
            && float.IsFinite((float)d) ? (float)d : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores a finite number; NaN or an infinity has no form in the file and is refused with a warning, leaving the old value.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preferences: {value.ToString(CultureInfo.InvariantCulture)} under '{key}' is not a finite number and is not stored");
            return;
        }
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    /// <summary>Stores a text; none stores the empty text, which is also what reading a missing text gives.</summary>
    public static void SetString(string key, string? value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public static void DeleteKey(string key) { EnsureLoaded(); Values.Remove(key); }

    public static void DeleteAll() { EnsureLoaded(); Values.Clear(); }

    /// <summary>Writes every value to disk. Returns false (with a warning) when the file cannot be written; the values stay in memory.</summary>
    public static bool Save()
    {
        EnsureLoaded();
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, JsonElement>(Values, StringComparer.Ordinal), Indented);
            AtomicFile.Write(path, bytes, WriteBytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Preferences couldn't be saved to {path}: {e.Message}");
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
            if (new FileInfo(path).Length > MaxFileBytes)
                throw new JsonException($"the file holds more than {MaxFileBytes} bytes");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                // One bad value costs that key only: the player's other progress in the same file stays.
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    Log.Warning($"Preferences file {path}: $.{p.Name}: expected a number or a text, got {KindOf(p.Value)}; the key is dropped");
                else if (Values.ContainsKey(p.Name))
                    Log.Warning($"Preferences file {path}: $.{p.Name}: the key appears twice; the later value is kept");
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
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

    private static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
