namespace Throng.Drills;

/// <summary>What a crash drill saw: how many kills left the old values on file and how many the new ones.</summary>
public sealed record CrashReport(string Drill, ulong Seed, int Kills, int Old, int New, int GameStarts, double Seconds)
{
    public string ToJson() =>
        $$"""{"bench":"crash","drill":"{{Drill}}","seed":{{Seed}},"kills":{{Kills}},"old":{{Old}},"new":{{New}},"game_starts":{{GameStarts}},"seconds":{{Seconds:0.00}}}""";
}
