/*
 * Spawns the ragdoll template, lets it animate, switches it to physics, pushes it and follows it
 * for a second. Start positions and joint distances are measured before the switch and compared
 * with what the bodies do afterwards. The checks cover direction, speed of the centre of mass,
 * joint stretch and the fall. A separate test checks the template's structure, on which the switch
 * depends.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Animation;

/// <summary>The ragdoll template switched from animation to physics and pushed, as the leader figure falls.</summary>
public sealed class RagdollFigureTests
{
    /// <summary>
    /// The path from the figure to the ragdoll's root, by child names.
    /// </summary>
    private const string RootPath = "Model/Body";

    /// <summary>
    /// Impulse strengths are momentum, shared by whatever mass is set moving; VelocityChange
    /// strengths are speeds, so their momentum grows with the mass of the pushed bodies.
    /// </summary>
    [Theory]
    [InlineData("root", ForceMode.Impulse, 5f)]
    [InlineData("root", ForceMode.VelocityChange, 2.5f)]
    [InlineData("every body", ForceMode.Impulse, 1f)]
    [InlineData("every body", ForceMode.VelocityChange, 2.5f)]
    [InlineData("root re-enabled", ForceMode.Impulse, 5f)]
    [InlineData("root asleep", ForceMode.Impulse, 5f)]
    public void A_pushed_ragdoll_travels_as_a_whole_in_the_push_direction_and_falls(string pushed, ForceMode mode, float strength)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject figure = h.Spawn("RagdollFigure");
        // Turned so that the push does not run along a world axis.
        figure.Transform.Rotation = Rotation.Euler(0, 30, 0);
        h.StepSeconds(1.5f);
        Transform root = figure.Transform.Find(RootPath)!;
        if (pushed == "root re-enabled")
        {
            // The root's body now steps after its parts: their poses are written before the root moves them.
            RigidBody own = root.SceneObject.GetComponent<RigidBody>()!;
            own.Enabled = false;
            own.Enabled = true;
        }
        RigidBody[] bodies = figure.GetComponentsInChildren<RigidBody>(true);
        if (pushed == "root asleep")
        {
            // A still figure: nothing moves its kinematic parts, which fall asleep after a second.
            figure.GetComponent<Animator>()!.Enabled = false;
            figure.GetComponent<ClipPlayer>()!.Enabled = false;
            h.StepSeconds(1.5f);
            Assert.All(bodies, b => Assert.True(b.IsSleeping()));
        }
        var start = bodies.ToDictionary(b => b, b => b.Position);
        // The distance from each jointed body to the one it hangs on, at rest. Bodies without a
        // joint, such as a root, are left out, since they have nothing to measure against.
        var rest = bodies.Where(b => b.GetComponent<RagdollJoint>() is not null)
            .ToDictionary(b => b, b => Vector3.Distance(b.Position, b.GetComponent<RagdollJoint>()!.ConnectedBody!.Position));
        Vector3 back = -figure.Transform.Forward;

        RigidBody rootBody = root.SceneObject.GetComponent<RigidBody>()!;
        RigidBody[] pushedBodies = pushed == "every body" ? bodies : new[] { rootBody };
        // Must come before the push, since kinematic bodies do not answer to forces.
        EnableRagdoll(figure, root);
        foreach (RigidBody b in pushedBodies)
            b.AddForce(back * strength, mode);
        float mass = bodies.Sum(b => b.Mass);
        // An impulse counts once for each pushed body, whatever its mass; a velocity change counts
        // as mass times speed. This is the total the figure may carry.
        float momentum = pushedBodies.Sum(b => mode == ForceMode.Impulse ? strength : b.Mass * strength);
        Vector3 centre = Centre(bodies);
        float highestStretch = 0f, early = 0f;
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            // The count starts at 0, so 11 is the twelfth step: 12/60 = 0.2 s.
            if (i == 11) // 0.2 s
                early = Vector3.Dot(Centre(bodies) - centre, back);
            foreach ((RigidBody part, float distance) in rest)
                highestStretch = MathF.Max(highestStretch, Vector3.Distance(part.Position, part.GetComponent<RagdollJoint>()!.ConnectedBody!.Position) - distance);
        }

        foreach (RigidBody b in bodies)
        {
            Vector3 moved = b.Position - start[b];
            Assert.True(Vector3.Dot(moved, back) > 0.4f, $"{b.SceneObject.Name} travelled {moved} against the push {back}");
            Assert.True(b.Position.Y > -0.05f, $"{b.SceneObject.Name} sank to {b.Position.Y}");
        }
        // The push's momentum carries the whole figure: its centre of mass moves as fast as the momentum says (less
        // the feet's friction), no faster, so no part is carried twice.
        float expected = momentum / mass * 0.2f;
        Assert.True(early > 0.85f * expected && early < 1.02f * expected, $"the centre moved {early} in 0.2 s, {expected} expected");
        Assert.True(highestStretch < 0.06f, $"a joint stretched by {highestStretch}");
        Assert.True(root.Position.Y < start[rootBody].Y - 0.2f, $"the ragdoll stayed up at {root.Position.Y}");
        Assert.Empty(h.LogLines.Lines);
    }

    [Fact]
    public void The_ragdoll_root_has_a_body_and_every_body_of_the_figure_lies_under_it()
    {
        using var h = new EngineHarness();
        SceneObject figure = h.Spawn("RagdollFigure");
        Transform root = figure.Transform.Find(RootPath)!;
        Assert.NotNull(root.SceneObject.GetComponent<RigidBody>());
        // Compares the two lists in order. Bodies outside the root would be missed by the switch,
        // which searches below the root only.
        Assert.Equal(figure.GetComponentsInChildren<RigidBody>(true), root.SceneObject.GetComponentsInChildren<RigidBody>(true));
        Assert.All(figure.GetComponentsInChildren<RigidBody>(true), b => Assert.True(b.IsKinematic));
        Assert.All(figure.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        // The push test reads the connected body of every joint without checking for null.
        Assert.All(figure.GetComponentsInChildren<RagdollJoint>(true), j => Assert.NotNull(j.ConnectedBody));
    }

    /// <summary>
    /// The mean of the positions weighted by mass, so a heavy body counts for more than a light
    /// one.
    /// </summary>
    private static Vector3 Centre(RigidBody[] bodies) =>
        bodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Position * b.Mass) / bodies.Sum(b => b.Mass);

    // What the game's ragdoll switch does: animation off, every body under the root simulated, its colliders on.
    private static void EnableRagdoll(SceneObject figure, Transform root)
    {
        // Animation goes off first, so that it no longer writes the bones that the bodies are
        // about to move.
        figure.GetComponent<Animator>()!.Enabled = false;
        figure.GetComponent<ClipPlayer>()!.Enabled = false;
        foreach (RigidBody b in root.SceneObject.GetComponentsInChildren<RigidBody>(true))
            b.IsKinematic = false;
        foreach (Collider c in root.SceneObject.GetComponentsInChildren<Collider>(true))
            c.Enabled = true;
    }
}
