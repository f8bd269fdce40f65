namespace Source.Tools;

/// <summary>Receives the analytics calls of <see cref="GameAnalytics"/>.</summary>
public interface IAnalyticsSink
{
    void GameStarted(string level);

    void GameFinished(bool levelComplete, double score, string level, IReadOnlyDictionary<string, object>? extraProperties);
}
