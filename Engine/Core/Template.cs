using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A stored scene object hierarchy read from Assets/Templates. Each clone is a fresh hierarchy: all fields
/// are set before any hook runs, then its hooks run as for any new object.
/// </summary>
public sealed class Template
{
    private ObjectNode? _root;

    internal Template(string name, string file, ObjectNode root)
    {
        Name = name;
        File = file;
        _root = root;
    }

    // A field that refers to a template still being read (itself, or one that refers back) is filled in on first use.
    internal Template(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The template's name: its path below Assets/Templates, without extension.</summary>
    public string Name { get; }

    public string File { get; }

    internal ObjectNode Root => _root ??= Templates.Load(Name).Root;

    /// <summary>Clones the template under <paramref name="parent"/> (none: the active scene's root) with its authored local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        World world = World.Require();
        var builder = new ObjectBuilder(world, parent?.SceneObject.Scene ?? world.ActiveScene);
        SceneObject root = builder.AddRoot(Root, File, new BuildScope(), parent);
        builder.Finish();
        return root;
    }

    /// <summary>Clones the template at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        World world = World.Require();
        var builder = new ObjectBuilder(world, parent?.SceneObject.Scene ?? world.ActiveScene);
        SceneObject root = builder.AddRoot(Root, File, new BuildScope(), parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        builder.Finish();
        return root;
    }

    /// <summary>Clones the template and returns the first T on its root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root");

    /// <summary>The most derived type of the first root component that is a <paramref name="baseType"/>, found without cloning; none when there is none.</summary>
    public Type? RootComponentType(Type baseType) => Root.FirstComponentType(baseType);

    public override string ToString() => Name;
}
