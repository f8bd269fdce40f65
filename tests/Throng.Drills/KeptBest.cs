namespace Throng.Drills;

/// <summary>A record inside the kept record, so that a spoilt file can leave it out or null it.</summary>
public sealed class KeptBest
{
    public int Level;
    public float Seconds;
}
