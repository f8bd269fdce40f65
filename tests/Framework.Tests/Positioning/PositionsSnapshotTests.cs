/*
 * Checks that PositionsSnapshot puts a root's children back where they stood at the first save.
 * Each test builds children under a root, saves, moves them and restores, then compares world
 * positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Utils.Positioning;

namespace Framework.Tests.Positioning;

public sealed class PositionsSnapshotTests
{
    [Fact]
    public void LaterSavesAppendSoTheFirstOneIsRestored()
    {
        using var harness = new Harness();
        var root = new SceneObject("Root") { Transform = { Position = new Vector3(0f, 1f, 0f) } };
        Transform a = Child(root, "A", new Vector3(1f, 0f, 0f));
        Transform b = Child(root, "B", new Vector3(2f, 0f, 0f));
        var snapshot = new PositionsSnapshot(root.Transform);
        snapshot.SavePositions();
        a.Position = b.Position = new Vector3(5f, 5f, 5f);
        // This save must not replace the first: restoring gives the positions from before the move
        // to (5,5,5).
        snapshot.SavePositions();
        a.Position = b.Position = new Vector3(9f, 9f, 9f);

        snapshot.RestorePositions();

        // The Y of 1 comes from the root, since the child's local Y is 0.
        Assert.Equal(new Vector3(1f, 1f, 0f), a.Position);
        Assert.Equal(new Vector3(2f, 1f, 0f), b.Position);
    }

    [Fact]
    public void ChildrenWithoutASavedPositionKeepTheirPlace()
    {
        using var harness = new Harness();
        var root = new SceneObject("Root");
        Transform a = Child(root, "A", new Vector3(1f, 0f, 0f));
        var snapshot = new PositionsSnapshot(root.Transform);
        snapshot.SavePositions();
        // Added after the save, so the snapshot holds one position for two children and B must
        // stay at 9.
        Transform b = Child(root, "B", new Vector3(2f, 0f, 0f));
        a.Position = b.Position = new Vector3(9f, 9f, 9f);

        snapshot.RestorePositions();

        Assert.Equal(new Vector3(1f, 0f, 0f), a.Position);
        Assert.Equal(new Vector3(9f, 9f, 9f), b.Position);
    }

    private static Transform Child(SceneObject root, string name, Vector3 local)
    {
        var child = new SceneObject(name);
        // Parenting comes first so that the position set next is measured from the root.
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }
}
