/*
 * Runs a crowd of 30 past an idle enemy while steering it, and checks that 60 frames allocate no
 * managed memory on the test's thread beyond what the physics step reports for itself.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Physics;
using Source.Tests.Fixtures;

namespace Source.Tests.Actors;

public sealed class SteadyRunAllocationTests
{
    [Fact]
    public void A_crowd_running_and_steering_past_a_waiting_enemy_allocates_nothing_per_frame_outside_the_physics_library()
    {
        using var stage = new Stage(pool: 60);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 30);
        player.Activate(true);
        stage.SpawnEnemy(new Vector3(12f, 0f, 60f), 10, activate: false);
        stage.Touch();
        stage.H.StepSeconds(1.5f);
        PhysicsWorld physics = stage.H.World.GetSystem<PhysicsWorld>();

        // Both counters are running totals, so only differences count. They are read after 1.5 s
        // of running, which keeps start-up allocations out.
        long before = GC.GetAllocatedBytesForCurrentThread(), inPhysics = physics.StepAllocatedBytes;
        for (int i = 0; i < 60; i++)
        {
            stage.Drag(0.1f * MathF.Sin(i * 0.2f));
            stage.H.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (physics.StepAllocatedBytes - inPhysics);

        Assert.Equal(0, allocated);
        Assert.Equal(30, player.Characters.Count);
    }
}
