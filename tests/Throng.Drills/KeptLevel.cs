namespace Throng.Drills;

/// <summary>A choice of the kept record below; an enumeration whose numbers must stay the members'.</summary>
public enum KeptLevel
{
    Easy,
    Normal,
    Hard,
}
