/*
 * Checks that the generic contact handlers turn trigger contacts into Entered and Exited events,
 * only for objects carrying a chosen component. Each test places a trigger zone, subscribes to its
 * handler, drops a marked and an unmarked object inside, then moves the marked one away. The 3D
 * and 2D variants follow the same path.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Physics;
using Framework.Utils.Physics;

namespace Framework.Tests.Utils;

public sealed class ContactHandlerTests
{
    /// <summary>
    /// Empty on purpose: its presence on an object is all the handler looks for.
    /// </summary>
    public sealed class ContactTarget : Component
    {
    }

    /// <summary>
    /// Fixes the type argument, giving a concrete component that can be added to an object.
    /// </summary>
    public sealed class ContactTargetZone : ContactHandler<ContactTarget>
    {
    }

    public sealed class ContactTargetZone2D : ContactHandler2D<ContactTarget>
    {
    }

    /// <summary>
    /// Builds a ball with a rigid body; apart from name and position, the marker is the only
    /// difference between two balls.
    /// </summary>
    private static SceneObject Ball(string name, Vector3 position, bool marked)
    {
        var o = new SceneObject(name) { Transform = { Position = position } };
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<RigidBody>();
        if (marked)
            o.AddComponent<ContactTarget>();
        return o;
    }

    [Fact]
    public void TriggerContactsWithMarkedObjectsBecomeEvents()
    {
        using var harness = new Harness();
        // Without gravity the balls stay where they are placed, so any exit comes from the
        // explicit move.
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        ContactTargetZone handler = zone.AddComponent<ContactTargetZone>();
        var log = new List<string>();
        handler.Entered += m => log.Add("in " + m.SceneObject.Name);
        handler.Exited += m => log.Add("out " + m.SceneObject.Name);

        SceneObject marked = Ball("Marked", new Vector3(0f, 0f, 0f), marked: true);
        // Lies well inside the zone, which reaches 2 units from its centre, so only the lack of
        // the marker keeps it out of the log.
        Ball("Plain", new Vector3(0.5f, 0f, 0f), marked: false);
        harness.Step(3);
        // Three steps yield a single entry, so staying inside must not raise the event again.
        Assert.Equal(new[] { "in Marked" }, log);

        marked.Transform.Position = new Vector3(0f, 0f, 50f);
        harness.Step(3);
        Assert.Equal(new[] { "in Marked", "out Marked" }, log);
    }

    [Fact]
    public void FlatTriggerContactsWithMarkedObjectsBecomeEvents()
    {
        using var harness = new Harness();
        var zone = new SceneObject("Zone");
        BoxCollider2D area = zone.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(4f, 4f);
        area.IsTrigger = true;
        ContactTargetZone2D handler = zone.AddComponent<ContactTargetZone2D>();
        var log = new List<string>();
        handler.Entered += m => log.Add("in " + m.SceneObject.Name);
        handler.Exited += m => log.Add("out " + m.SceneObject.Name);

        var marked = new SceneObject("Marked");
        marked.AddComponent<BoxCollider2D>();
        marked.AddComponent<ContactTarget>();
        var plain = new SceneObject("Plain");
        plain.AddComponent<BoxCollider2D>();
        harness.Step(2);
        Assert.Equal(new[] { "in Marked" }, log);

        // At x = 20 the marked box is far beyond the zone's edge at 2, so the contact ends on the
        // following steps.
        marked.Transform.Position = new Vector3(20f, 0f, 0f);
        harness.Step(2);
        Assert.Equal(new[] { "in Marked", "out Marked" }, log);
    }
}
