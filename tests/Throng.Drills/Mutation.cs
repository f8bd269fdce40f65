namespace Throng.Drills;

/// <summary>One change to a JSON text: its kind, which node it picks (modulo the node count) and a value to use.</summary>
public readonly record struct Mutation(MutationKind Kind, int Node, int Pick, int Amount)
{
    public override string ToString() => $"{Kind}(node {Node}, pick {Pick}, amount {Amount})";
}
