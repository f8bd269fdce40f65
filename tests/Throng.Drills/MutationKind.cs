namespace Throng.Drills;

/// <summary>The ways <see cref="JsonMutations"/> spoils a JSON text.</summary>
public enum MutationKind
{
    Truncate,
    Remove,
    WrongType,
    BadName,
    Duplicate,
    Reorder,
    Nest,
    Repeat,
    Swap,
    Rename,
}
