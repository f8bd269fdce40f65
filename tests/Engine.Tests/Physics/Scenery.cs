/*
 * Builds each fixture by creating a scene object, placing it and adding its collider, then returns
 * it so the test can change layers or add components.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures: flat ground, balls and boxes.</summary>
internal static class Scenery
{
    /// <summary>
    /// Looked up by name on each read, so no layer index is stored here.
    /// </summary>
    public static int GroundLayer => Layers.NameToLayer("Ground");

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public static SceneObject Ground(float top = 0f, float size = 40f)
    {
        var o = new SceneObject("Ground") { Layer = GroundLayer };
        // The box is 1 thick, so its centre lies half a unit under the requested top: for top = 0
        // it spans y = -1 to 0.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    /// <summary>
    /// A ball gets a RigidBody unless told otherwise, whereas a box stays static until the caller
    /// adds one.
    /// </summary>
    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body)
            o.AddComponent<RigidBody>();
        return o;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }
}
