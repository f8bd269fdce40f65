namespace Throng.Drills;

/// <summary>The kind of record a game keeps with the data keeper: numbers, a text, an enumeration, a list and a nested record.</summary>
public sealed class KeptRecord
{
    public int Level = 1;
    public string Name = "";
    public KeptLevel Difficulty = KeptLevel.Normal;
    public float Volume = 1f;
    public List<int> Scores = new();
    public KeptBest Best = new();

    public string Describe() =>
        $"{Level}|{Name}|{Difficulty}|{Volume}|{string.Join(",", Scores)}|{Best.Level}|{Best.Seconds}";
}
