namespace Source.Spawn;

/// <summary>The kinds of pooled level elements.</summary>
public enum LevelElementType
{
    Character = 0,
}
