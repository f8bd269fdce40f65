using System.Globalization;
using Source.State;

namespace Throng.Autoplay;

/// <summary>One finished level: the number shown, the level index, how it ended, the crowd left and the game seconds played.</summary>
public sealed record LevelRecord(int Level, int Index, GameState Result, int Crowd, float Seconds)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $$"""{"level":{{Level}},"index":{{Index}},"result":"{{Result}}","crowd":{{Crowd}},"seconds":{{Math.Round(Seconds, 2)}}}""");
}
