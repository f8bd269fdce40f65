using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component with a field of every kind authored data can set.</summary>
public sealed class Carrier : Behaviour
{
    public int Count;
    public float Speed;
    public string Text = "";
    public bool Flag;
    public Mode Mode;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public List<int> Values = new();
    public Tuning? Tuning;
    public Shape? Shape;
    public Carrier? Other;
    public Transform? Target;
    public SceneObject? Thing;
    public Template? Spawn;
    public Tuning? Asset;
    [Authored] private int _secret = -1;

    /// <summary>What <see cref="Other"/> held when the init hook ran.</summary>
    public int SeenAtInit = -1;

    public int Secret => _secret;

    protected internal override void OnInit() => SeenAtInit = Other?.Count ?? -1;
}
