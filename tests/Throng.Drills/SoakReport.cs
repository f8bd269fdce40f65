namespace Throng.Drills;

/// <summary>
/// What a soak played and found: levels won and lost, start pages compared with an earlier visit, the heap's growth
/// once warm, errors logged, every failed check, and what each pool holds at the end.
/// </summary>
public sealed record SoakReport(int Levels, int Wins, int Losses, int Compared, long HeapGrowthBytes, int Errors,
    IReadOnlyList<string> Problems, IReadOnlyList<string> Pools, double Seconds)
{
    public bool Ok => Problems.Count == 0;

    public string ToJson() =>
        $$"""{"bench":"soak","levels":{{Levels}},"wins":{{Wins}},"losses":{{Losses}},"heap_growth_bytes":{{HeapGrowthBytes}},"errors":{{Errors}},"ok":{{(Ok ? "true" : "false")}}}""";
}
