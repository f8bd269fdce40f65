/*
 * Checks trigger contacts between 2D colliders by stepping a harness world and reading the event
 * texts that each object's ContactRecorder has gathered. Flat builds the objects with one collider
 * and one recorder apiece, and Step then moves the world on so that enters and exits are noticed.
 * Events are compared as whole ordered lists, so a repeated enter fails a test as surely as a
 * missing one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class Trigger2DTests
{
    private static SceneObject Flat(string name, Vector2 at, bool circle, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        if (circle)
            o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        else
            o.AddComponent<BoxCollider2D>().Size = Vector2.One;
        // Fetched through the base type, so one line serves both shapes; it has to follow the
        // branch that adds the collider.
        o.GetComponent<Collider2D>()!.IsTrigger = trigger;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    [Theory]
    [InlineData(false, false, 0.9f, 0.9f)]
    [InlineData(false, true, 0.9f, 0.2f)]
    [InlineData(true, true, 0.9f, 0f)]
    public void Overlapping_2d_shapes_enter_once_and_exit_when_apart(bool circleA, bool circleB, float x, float y)
    {
        using var h = new EngineHarness();
        SceneObject a = Flat("A", Vector2.Zero, circleA, trigger: true);
        SceneObject b = Flat("B", new Vector2(x, y), circleB, trigger: false);
        // The overlap lasts for several steps, yet only a single enter may be recorded.
        h.Step(3);
        b.Transform.Position = new Vector3(5, 0, 0);
        h.Step(2);
        Assert.Equal(new[] { "TriggerEnter2D:B", "TriggerExit2D:B" }, a.GetComponent<ContactRecorder>()!.Events);
        Assert.Equal(new[] { "TriggerEnter2D:A", "TriggerExit2D:A" }, b.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void A_circle_near_a_box_corner_but_outside_it_does_not_overlap()
    {
        using var h = new EngineHarness();
        SceneObject a = Flat("A", Vector2.Zero, circle: false, trigger: true);
        // The centre is 0.4 past the box corner (0.5, 0.5) on both axes, so about 0.57 away and
        // beyond the 0.5 radius, although the bounding squares do overlap.
        Flat("B", new Vector2(0.9f, 0.9f), circle: true, trigger: false);
        h.Step(3);
        Assert.Empty(a.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void Two_solid_2d_shapes_report_nothing_and_a_disabled_trigger_reports_its_exit()
    {
        using var h = new EngineHarness();
        SceneObject a = Flat("A", Vector2.Zero, circle: false, trigger: false);
        SceneObject b = Flat("B", new Vector2(0.5f, 0), circle: false, trigger: false);
        SceneObject zone = Flat("Zone", new Vector2(0.2f, 0), circle: true, trigger: true);
        h.Step(3);
        // Nothing moves in this test: the exit has to come from switching the collider off.
        zone.GetComponent<Collider2D>()!.Enabled = false;
        h.Step(2);
        Assert.Equal(new[] { "TriggerEnter2D:Zone", "TriggerExit2D:Zone" }, a.GetComponent<ContactRecorder>()!.Events);
        Assert.Equal(new[] { "TriggerEnter2D:Zone", "TriggerExit2D:Zone" }, b.GetComponent<ContactRecorder>()!.Events);
    }
}
