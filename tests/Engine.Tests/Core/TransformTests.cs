/*
 * Checks the placement maths of Transform and Rotation: local and world poses, conversions of
 * points, directions and vectors, reparenting, Euler angles and the PoseVersion counter. Tests
 * build small hierarchies with Make, whose arguments are local values, and compare results through
 * the two Near helpers, which allow for float rounding. Several tests change a parent after the
 * child's pose has been read, because a cached pose that was not renewed would show only then. The
 * harness field provides the world that new objects join.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations and not their components, so it measures how far
    /// apart the orientations are.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parents first with keepWorld false, then sets the local values, so the numbers passed in are
    /// meant in the parent's space. Without a parent they are world values as well.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        Transform t = new SceneObject(name).Transform;
        if (parent is not null)
            t.SetParent(parent, keepWorld: false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    [Fact]
    public void A_child_of_a_moved_turned_and_scaled_parent_is_placed_in_its_space()
    {
        Transform parent = Make("Parent", new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        // Worked through: the local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and
        // moved by (1, 2, 3), which gives (1, 2, 1).
        Transform child = Make("Child", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One, parent);

        // a quarter turn about y takes +x to -z (and +z, forward, to +x)
        Near(new Vector3(1, 2, 1), child.Position);
        Near(new Vector3(1, 0, 0), parent.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 2, 1), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(1, 2, 1)));
        // Directions are only turned and keep their length of 1, while TransformVector two lines
        // on also applies the scale and gives length 2.
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 0, -1)));
        Near(new Vector3(0, 0, -2), parent.TransformVector(Vector3.UnitX));

        child.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.Position);
        // The way back: (5, 5, 5) less the parent's position is (4, 3, 2), turned back (-2, 3, 4),
        // and halved by the scale (-1, 1.5, 2).
        Near(new Vector3(-1, 1.5f, 2), child.LocalPosition);
    }

    [Fact]
    public void Point_conversions_are_exact_inverses_under_a_non_uniformly_scaled_parent()
    {
        // Uneven scale above a turned child shears its space. Position, rotation and one scale per
        // axis cannot express that, so the inverse has to undo the full parent chain to bring the
        // point back.
        Transform parent = Make("Parent", new Vector3(3, 0, -2), new Vector3(0, 30, 0), new Vector3(2, 1, 0.5f));
        Transform child = Make("Child", new Vector3(1, 1, 1), new Vector3(10, 45, 0), Vector3.One, parent);
        var p = new Vector3(0.5f, -2f, 4f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // A vector has no position: transforming it must equal the difference between two
        // transformed points.
        Near(child.TransformPoint(p) - child.TransformPoint(Vector3.Zero), child.TransformVector(p));
        Near(child.Position, child.TransformPoint(Vector3.Zero));
        child.Position = new Vector3(7, 1, 2);
        Near(new Vector3(7, 1, 2), child.Position);
    }

    [Fact]
    public void World_rotation_of_a_child_combines_with_its_parents()
    {
        Transform parent = Make("Parent", Vector3.Zero, new Vector3(0, 90, 0), Vector3.One);
        Transform child = Make("Child", Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, parent);
        Near(Rotation.Euler(0, 135, 0), child.Rotation);
        child.Rotation = Rotation.Euler(0, 10, 0);
        // Setting a world rotation stores it relative to the parent: 10 degrees less the parent's
        // 90 leaves -80.
        Near(Rotation.Euler(0, -80, 0), child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_or_the_local_values(bool keepWorld)
    {
        Transform parent = Make("Parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        Transform t = Make("T", new Vector3(1, 2, 3), new Vector3(0, 30, 0), Vector3.One);
        t.SetParent(parent, keepWorld);
        Assert.Same(parent, t.Parent);
        Assert.Contains(t, parent.Children);
        // Only top-level objects are listed as scene roots, so gaining a parent takes the object
        // off that list and losing it puts it back.
        Assert.DoesNotContain(t.SceneObject, _h.World.ActiveScene.RootObjects);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), t.Position);
            Near(Rotation.Euler(0, 30, 0), t.Rotation);
            // To keep a world scale of 1 under a parent scaled by 2, the local scale has to become
            // 0.5.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            Near(Rotation.Euler(0, 30, 0), t.LocalRotation);
            Near(Vector3.One, t.LocalScale);
            // With local values kept, (1, 2, 3) is scaled to (2, 4, 6), turned to (6, 4, -2) and
            // moved to (16, 4, -2).
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.Position);
        }

        Vector3 world = t.Position;
        // Called without the flag, SetParent keeps the world placement, whichever way the object
        // was attached before.
        t.SetParent(null);
        Near(world, t.Position);
        Assert.Contains(t.SceneObject, _h.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetParent_refuses_a_cycle_and_a_parent_in_another_world()
    {
        Transform a = Make("A", Vector3.Zero, Vector3.Zero, Vector3.One);
        Transform b = Make("B", Vector3.Zero, Vector3.Zero, Vector3.One, a);
        // b already hangs below a, so this would close a loop; the next line covers the shortest
        // loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A new object joins the world of the harness made last, so "Elsewhere" lives apart from
        // a.
        using var other = new Harness.Harness();
        Transform elsewhere = new SceneObject("Elsewhere").Transform;
        Assert.Throws<InvalidOperationException>(() => elsewhere.SetParent(a));
        // The refusal must come before any change, so the object still has no parent.
        Assert.Null(elsewhere.Parent);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_upwards()
    {
        // The turned and moved parent makes local and world values differ, so a LookAt that mixed
        // the two would miss the target.
        Transform parent = Make("Parent", new Vector3(0, 0, 5), new Vector3(0, 70, 0), Vector3.One);
        Transform t = Make("T", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One, parent);
        var target = new Vector3(4, 3, -2);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.True(t.Up.Y > 0f);
        // A level right axis means that the object turned and tilted but did not roll.
        Assert.True(MathF.Abs(t.Right.Y) < Tolerance);
    }

    /// <summary>
    /// Includes x = 90, where turns about y and z act on the same axis and many angle triples give
    /// one rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 250f, 0f)]
    [InlineData(0f, 0f, 80f)]
    [InlineData(20f, 40f, 60f)]
    [InlineData(350f, 190f, 10f)]
    [InlineData(89f, 10f, 0f)]
    [InlineData(90f, 45f, 0f)]
    public void Euler_angles_apply_z_then_x_then_y_and_come_back(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        // In System.Numerics the right-hand factor of a quaternion product acts first, so this
        // applies z, then x, then y.
        Quaternion byHand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        Near(byHand, q);

        Vector3 back = Rotation.ToEuler(q);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares the rotations and not the angles, since ToEuler may return another triple for
        // the same orientation.
        Near(q, Rotation.Euler(back));

        Transform t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(q, Rotation.Euler(t.EulerAngles));
    }

    [Fact]
    public void Euler_angles_follow_the_screen_axes()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0))); // turning right
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0))); // looking down
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
    }

    [Fact]
    public void PoseVersion_grows_when_the_object_or_a_parent_moves_and_only_then()
    {
        Transform parent = Make("Parent", Vector3.Zero, Vector3.Zero, Vector3.One);
        Transform child = Make("Child", Vector3.One, Vector3.Zero, Vector3.One, parent);
        Transform grandchild = Make("Grandchild", Vector3.One, Vector3.Zero, Vector3.One, child);
        long c = child.PoseVersion, g = grandchild.PoseVersion;

        parent.Position = new Vector3(0, 1, 0);
        Assert.True(child.PoseVersion > c);
        Assert.True(grandchild.PoseVersion > g);
        // The child's (1, 1, 1) and the grandchild's (1, 1, 1) add up to (2, 2, 2), and the
        // parent's move adds 1 to y.
        Near(new Vector3(2, 3, 2), grandchild.Position);

        // twice in a row, before anyone reads the pose
        c = child.PoseVersion;
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Assert.True(child.PoseVersion > c);

        c = child.PoseVersion;
        long p = parent.PoseVersion;
        // Both assignments write the value already held. They must not count as changes, or
        // whoever watches the version would redo work for nothing.
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = child.LocalPosition;
        Assert.Equal(c, child.PoseVersion);
        Assert.Equal(p, parent.PoseVersion);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below; one without a case changes
    /// nothing and fails on the version check.
    /// </summary>
    public static TheoryData<string> ChangesAfterReads => new()
    {
        "root moved", "root turned", "root scaled unevenly", "root moved twice", "middle reparented", "leaf moved", "middle scaled",
    };

    [Theory]
    [MemberData(nameof(ChangesAfterReads))]
    public void Poses_read_before_a_change_up_the_chain_are_not_served_after_it(string change)
    {
        Transform root = Make("Root", new Vector3(1, 0, 2), new Vector3(0, 30, 0), Vector3.One);
        Transform other = Make("Other", new Vector3(-3, 1, 0), new Vector3(0, -60, 10), new Vector3(1, 2, 1));
        Transform middle = Make("Middle", new Vector3(0, 1, 0), new Vector3(10, 0, 0), Vector3.One, root);
        Transform leaf = Make("Leaf", new Vector3(0.5f, 0, 1), new Vector3(0, 45, 0), Vector3.One, middle);
        var probe = new Vector3(2, -1, 3);
        // Every cached value is read once, so a stale one would show.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, middle.InverseTransformPoint(probe), leaf.PoseVersion);
        // Taken after the reads above, so any growth comes from the change that follows.
        long version = leaf.PoseVersion;

        switch (change)
        {
            case "root moved": root.Position = new Vector3(4, 0, -1); break;
            case "root turned": root.Rotation = Rotation.Euler(0, 100, 0); break;
            case "root scaled unevenly": root.LocalScale = new Vector3(2, 1, 0.5f); break;
            // The second move comes before any read, while the poses below are already out of date
            // from the first.
            case "root moved twice": root.Position = new Vector3(4, 0, -1); root.Position = new Vector3(5, 5, 5); break;
            // Here the leaf's own local values and those of its parent stay as they are; only the
            // chain above them is swapped.
            case "middle reparented": middle.SetParent(other, keepWorld: false); break;
            case "leaf moved": leaf.LocalPosition = new Vector3(-1, 2, 0); break;
            case "middle scaled": middle.LocalScale = new Vector3(3, 3, 3); break;
        }

        Assert.True(leaf.PoseVersion > version);
        // The same chain built afresh has never been read: its poses are the reference.
        Transform parentOfMiddle = middle.Parent!;
        // Copies whichever object is now above middle, which is Other in the reparenting case.
        // Both candidates have no parent, so their local values describe them fully.
        Transform freshRoot = Make("FreshRoot", parentOfMiddle.LocalPosition, parentOfMiddle.LocalEulerAngles, parentOfMiddle.LocalScale);
        Transform freshMiddle = Make("FreshMiddle", middle.LocalPosition, middle.LocalEulerAngles, middle.LocalScale, freshRoot);
        Transform freshLeaf = Make("FreshLeaf", leaf.LocalPosition, leaf.LocalEulerAngles, leaf.LocalScale, freshMiddle);
        Near(freshLeaf.Position, leaf.Position);
        Near(freshLeaf.Rotation, leaf.Rotation);
        Near(freshLeaf.LossyScale, leaf.LossyScale);
        Near(freshMiddle.InverseTransformPoint(probe), middle.InverseTransformPoint(probe));
        Near(freshLeaf.TransformPoint(probe), leaf.TransformPoint(probe));
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        Transform a = Make("A", Vector3.Zero, Vector3.Zero, Vector3.One);
        Transform b = Make("B", Vector3.Zero, Vector3.Zero, Vector3.One, a);
        Transform c = Make("C", Vector3.Zero, Vector3.Zero, Vector3.One, b);
        Assert.Same(c, a.Find("B/C"));
        // A path that breaks off at any name gives null and not the last transform found.
        Assert.Null(a.Find("B/X"));
        // c lies two levels below a, so IsChildOf covers deeper descendants too.
        Assert.True(c.IsChildOf(a));
        Assert.Same(a, c.Root);
    }

    [Fact]
    public void A_zero_rotation_value_counts_as_no_rotation()
    {
        Transform t = Make("T", new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One);
        // The default quaternion has all components at zero and describes no rotation; used as it
        // is, it would collapse or spoil the matrix.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.Rotation);
        // With the earlier quarter turn gone, forward is +z again, so one unit ahead of (1, 2, 3)
        // is (1, 2, 4).
        Near(new Vector3(1, 2, 4), t.TransformPoint(Vector3.UnitZ));
    }

    [Fact]
    public void Setting_a_whole_local_pose_places_the_object_as_the_three_setters_do_and_tells_the_children_only_of_a_change()
    {
        Transform a = Make("A", Vector3.Zero, Vector3.Zero, Vector3.One), b = Make("B", Vector3.Zero, Vector3.Zero, Vector3.One);
        Transform child = Make("Child", Vector3.One, Vector3.Zero, Vector3.One, b);
        var position = new Vector3(1, 2, 3);
        Quaternion rotation = Rotation.Euler(10, 20, 30) * 2f; // not normalised: taken as its direction
        var scale = new Vector3(1, 2, 1);
        a.LocalPosition = position;
        a.LocalRotation = rotation;
        a.LocalScale = scale;
        // The child belongs to b, so its version shows whether the single call on b reaches the
        // children.
        long before = child.PoseVersion;

        b.SetLocalPose(position, rotation, scale);

        // The matrices must match exactly, without a tolerance, so SetLocalPose has to normalise
        // the rotation just as the separate setter does.
        Assert.Equal(a.LocalToWorldMatrix, b.LocalToWorldMatrix);
        long after = child.PoseVersion;
        Assert.NotEqual(before, after);
        // The same doubled rotation is passed again. It must be recognised as the pose already
        // held, although its length differs from that of a normalised one.
        b.SetLocalPose(position, rotation, scale);
        Assert.Equal(after, child.PoseVersion);
    }
}
