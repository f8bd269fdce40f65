/*
 * Turns a parent about all three axes for five frames and checks after each that the child still
 * faces its configured world direction without rolling.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Source.Tools;

namespace Source.Tests.Tools;

public sealed class PersistentRotationTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    public void The_object_faces_its_direction_upright_however_its_parent_turns(float x, float y, float z)
    {
        using var h = new Harness();
        SceneObject parent = Templates.FromJson("Parent", $$"""
            {"children":[{"name":"Badge","components":[{"$type":"PersistentRotation","_lookRotation":[{{x}},{{y}},{{z}}]}]}]}
            """).Instantiate();
        Transform badge = parent.Transform.Find("Badge")!;
        // Forward has length one, so the direction is normalized before comparing: (1, 1, 1)
        // becomes about 0.577 on each axis.
        var look = Vector3.Normalize(new Vector3(x, y, z));
        for (int i = 1; i <= 5; i++)
        {
            parent.Transform.Rotation = Rotation.Euler(17f * i, 40f * i, -9f * i);
            h.Step();
            Assert.True(Vector3.Distance(look, badge.Forward) < 1e-4f, $"{badge.Forward} should be {look}");
            Assert.True(badge.Up.Y > 0f, "upright");
            // A level right axis rules out roll, which the check on Up alone would let through.
            Assert.Equal(0f, badge.Right.Y, 4);
        }
    }
}
