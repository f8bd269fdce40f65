namespace Throng.Drills;

/// <summary>What a run of generated inputs did: how many were refused (with a proper message) and how many taken.</summary>
public sealed record FuzzReport(string Target, ulong Seed, int Iterations, int Refused, int Accepted, double Seconds)
{
    public string ToJson() =>
        $$"""{"bench":"fuzz","target":"{{Target}}","seed":{{Seed}},"iterations":{{Iterations}},"refused":{{Refused}},"accepted":{{Accepted}},"seconds":{{Seconds:0.00}}}""";
}
