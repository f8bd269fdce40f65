namespace Source.Tests.Fixtures;

/// <summary>Whom a character belongs to.</summary>
public enum Side
{
    Player,
    Enemy,
    Idle,
}
