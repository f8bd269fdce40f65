using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Storage;

namespace Framework.Tools.Data;

/// <summary>
/// Keeps one record of type T in a file as JSON, optionally wrapped in Base64. A missing or unreadable file loads as a
/// fresh default record; so does one that would fill the record only in part (a key twice, a null where the field
/// takes none, a number no member of an enumeration stands for). A save replaces the file atomically, so a crash or a
/// power cut mid-save leaves the old or the new content.
/// </summary>
public sealed class JsonDataKeeper<T> where T : class, new()
{
    /// <summary>The largest file read; a bigger one is no record this keeper wrote.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new DefinedEnumConverter() },
    };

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
        if (new FileInfo(_path).Length > MaxFileBytes)
            return Fresh($"{_path}: $: the file holds more than {MaxFileBytes} bytes");
        string text = File.ReadAllText(_path, Encoding.UTF8);
        if (_storeDataAsBase64 && IsBase64Encoded(text))
            text = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? new T();
        }
        catch (JsonException e)
        {
            return Fresh($"{_path}: {Where(e)}: {Problem(e)}");
        }
    }

    private static T Fresh(string error)
    {
        Log.Info($"Cannot load data from json: {error}. Creating new data.");
        return new T();
    }

    private static string Where(JsonException e) =>
        (e.Path ?? "$") + (e.LineNumber is long line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "");

    // The serializer appends the place to its message; it is given once, in front.
    private static string Problem(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (at < 0)
            at = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return (at < 0 ? message : message[..at]).TrimEnd('.', ' ');
    }

    /// <summary>Writes the record through a flushed temporary file renamed over the old one, then flushes the folder. File errors reach the caller.</summary>
    public void Save(T data)
    {
        string text = JsonSerializer.Serialize(data, Options);
        if (_storeDataAsBase64)
            text = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        byte[] bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        AtomicFile.Write(_path, bytes);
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
}
