using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Framework.Tools.Data;

/// <summary>
/// Keeps one record of type T in a file as JSON, optionally wrapped in Base64. A missing or unreadable file loads as a
/// fresh default record; a save replaces the file atomically, so a crash mid-save leaves the old or the new content.
/// </summary>
public sealed class JsonDataKeeper<T> where T : class, new()
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private readonly string _path;
    private readonly bool _storeDataAsBase64;

    public JsonDataKeeper(string path, bool storeDataAsBase64)
    {
        _path = path;
        _storeDataAsBase64 = storeDataAsBase64;
    }

    /// <summary>The stored record, or a new default one when the file is missing or not readable as JSON. File errors reach the caller.</summary>
    public T Load()
    {
        if (!File.Exists(_path))
            return new T();
        string text = File.ReadAllText(_path, Encoding.UTF8);
        if (_storeDataAsBase64 && IsBase64Encoded(text))
            text = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Info($"Cannot load data from json: {e.Message}. Creating new data.");
            return new T();
        }
    }

    /// <summary>Writes the record through a flushed temporary file renamed over the old one. File errors reach the caller.</summary>
    public void Save(T data)
    {
        string text = JsonSerializer.Serialize(data, Options);
        if (_storeDataAsBase64)
            text = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        byte[] bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        string temp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>True when the text decodes as Base64 and its length without spaces is a multiple of 4.</summary>
    internal static bool IsBase64Encoded(string base64String)
    {
        try
        {
            Convert.FromBase64String(base64String);
            return base64String.Replace(" ", "", StringComparison.Ordinal).Length % 4 == 0;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
