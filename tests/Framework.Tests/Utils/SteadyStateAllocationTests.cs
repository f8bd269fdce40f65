/*
 * Runs two followers, an averager, a timed flag and touch input together in one scene and measures
 * the memory allocated on the thread. The same frame loop is run first as a warm-up and then under
 * measurement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Input;
using Framework.Tests.Positioning;
using Framework.Utils;
using Framework.Utils.Math;
using Framework.Utils.Positioning;

namespace Framework.Tests.Utils;

/// <summary>A memory check: once warmed up, the per-frame parts allocate nothing.</summary>
public sealed class SteadyStateAllocationTests
{
    /// <summary>
    /// Feeds the averager and the flag from the physics tick. Input must be assigned before the
    /// first tick, because it is read without a null check.
    /// </summary>
    private sealed class SmoothedSteering : Behaviour
    {
        public readonly VectorAverager Averager = new(0.1f);
        public readonly TimeBasedBoolVariable Flag = new(0.5f, true);
        public InputController? Input;

        protected override void OnPhysicsTick()
        {
            Averager.AddSample(new Vector3(Input!.FrameDelta.X, 0f, 0f));
            Flag.Update();
        }
    }

    [Fact]
    public void FollowersAveragerAndInputAllocateNothingPerFrame()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>(
            "\"_followX\":true,\"_followY\":true,\"_followZ\":true,\"_xDeadZone\":0.5,\"_moveSmoothing\":0.3");
        var (_, turner) = FollowerRig.Spawn<RotationFollower>("\"_followY\":true,\"_smoothTime\":0.2", target: new Vector3(5f, 0f, 5f));
        turner.Activate(true);
        var host = new SceneObject("Player");
        InputController input = host.AddComponent<InputController>();
        host.AddComponent<SmoothedSteering>().Input = input;
        int drags = 0;
        input.Drag += _ => drags++;

        harness.TouchDown(new Vector2(500f, 500f));
        void Frames(int count, int offset)
        {
            for (int i = 0; i < count; i++)
            {
                // The touch climbs from 500 to 696 in steps of 4 and then jumps back, so it moves
                // in every frame and keeps the drag going.
                float x = 500f + ((i + offset) % 50) * 4f;
                harness.TouchMove(new Vector2(x, 500f));
                target.Position = new Vector3(x * 0.01f, 0f, i * 0.1f);
                harness.Step();
            }
        }

        // One-time costs such as growing buffers fall into these frames, outside the measurement.
        Frames(200, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(2000, 200);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 2000;

        // Zero allocation would mean nothing if the parts were idle, so drags and follower
        // movement are checked too.
        Assert.True(drags > 2000);
        Assert.True(follower.Transform.Position.Z > 10f);
        Assert.Equal(0, perFrame);
    }
}
