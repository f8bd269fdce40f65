using System.Text.Json;
using Engine.Core;

namespace Source.Tools;

/// <summary>Appends one JSON line per analytics call to a file, so the calls can be read back.</summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<string> _path;
    private bool _warned;

    /// <summary>A sink writing to <paramref name="path"/>, asked again at every call (the data folder can change at start-up).</summary>
    public JsonLinesAnalyticsSink(Func<string> path) => _path = path;

    public void GameStarted(string level) => Append(new Dictionary<string, object?>
    {
        ["event"] = "started",
        ["level"] = level,
        ["time"] = DateTimeOffset.UtcNow.ToString("O"),
    });

    public void GameFinished(bool levelComplete, double score, string level, IReadOnlyDictionary<string, object>? extraProperties)
    {
        var line = new Dictionary<string, object?>
        {
            ["event"] = "finished",
            ["level"] = level,
            ["success"] = levelComplete,
            ["score"] = score,
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
        };
        if (extraProperties is not null)
            line["properties"] = extraProperties;
        Append(line);
    }

    // Analytics never stops the game: a file that cannot be written is reported once and the calls go on.
    private void Append(Dictionary<string, object?> line)
    {
        string path = _path();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
                Log.Warning($"Analytics could not be written to {path}: {e.Message}");
            _warned = true;
        }
    }
}
