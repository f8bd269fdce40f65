namespace Throng.Drills;

/// <summary>Every generated bad-input check by name: (iterations, seed, first iteration) → what it saw.</summary>
public static class Fuzzers
{
    public static readonly IReadOnlyDictionary<string, Func<int, ulong, int, FuzzReport>> Targets =
        new Dictionary<string, Func<int, ulong, int, FuzzReport>>(StringComparer.Ordinal)
        {
            ["authored"] = AuthoredDataFuzz.Authored,
            ["scenes"] = AuthoredDataFuzz.Scenes,
            ["preferences"] = PreferencesFuzz.Run,
            ["keeper"] = DataKeeperFuzz.Run,
            ["commandline"] = CommandLineFuzz.Run,
        };
}
