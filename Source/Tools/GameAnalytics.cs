using System.Globalization;
using Engine.Storage;

namespace Source.Tools;

/// <summary>The game-started and game-finished calls, one each per played level, sent to a replaceable sink.</summary>
public static class GameAnalytics
{
    /// <summary>Where the calls go; by default one JSON line per call in the data folder's analytics file.</summary>
    public static IAnalyticsSink Sink { get; set; } =
        new JsonLinesAnalyticsSink(() => Path.Combine(DataFolder.Path, JsonLinesAnalyticsSink.FileName));

    public static void OnGameStarted(int level) => Sink.GameStarted(level.ToString(CultureInfo.InvariantCulture));

    public static void OnGameFinished(int level, bool isSuccess) =>
        Sink.GameFinished(isSuccess, 0.0, level.ToString(CultureInfo.InvariantCulture), null);
}
