using System.Numerics;
using Engine.Core;
using Engine.Harness;

namespace Source.Tests.Camera;

public sealed class CameraRigTemplateTests
{
    // The crowd round its leader at the origin, the track edges beside it and the track a little ahead.
    private static readonly Vector3[] CrowdPoints =
    [
        new(0f, 0.75f, 0f), new(-2.5f, 0f, -2.5f), new(2.5f, 0f, -2.5f), new(-2.5f, 1.5f, 2.5f), new(2.5f, 1.5f, 2.5f),
        new(-4f, 0f, 0f), new(4f, 0f, 0f), new(0f, 0f, 15f),
    ];

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    public void The_start_and_play_poses_show_the_crowd_from_behind_and_above_on_either_screen(int width, int height, bool start)
    {
        using var harness = new Harness(platform: new NullPlatform(width, height));
        CameraRig rig = CameraRig.Spawn();
        if (start)
            rig.Controller.Focus(0, true, null);
        harness.Step();

        Vector3 eye = rig.Camera.Position;
        Assert.True(eye.Z < -5f && eye.Y > 4f, $"the camera at {eye} is not behind and above the crowd");
        foreach (Vector3 point in CrowdPoints)
        {
            var marker = new SceneObject("Marker");
            marker.Transform.Position = point;
            Assert.True(rig.Controller.IsVisible(marker), $"{point} is out of view from {eye}");
        }
        // The leader sits in the middle third across and below the middle, with the track ahead above it.
        Vector3 leader = rig.Controller.Camera!.WorldToViewportPoint(CrowdPoints[0]);
        Assert.InRange(leader.X, 0.33f, 0.67f);
        Assert.InRange(leader.Y, 0.1f, 0.5f);
    }
}
