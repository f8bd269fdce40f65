namespace Engine.Animation;

/// <summary>A layer of states; layers after the first override the pose below them by their weight.</summary>
public sealed class AnimatorLayer
{
    public string Name = "Base";
    public string DefaultState = "";
    public float Weight = 1f;
    public List<AnimatorState> States = new();

    internal int DefaultIndex;
}
