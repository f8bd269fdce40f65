/*
 * Checks how walls and slabs carrying a CameraLimiter hold the camera rig back while it follows
 * its leader. A test builds its Blocks, spawns a CameraRig, switches the controller on and moves
 * the leader; the next harness step looks for bounds and moves the rig within them. Rays find the
 * bounds, so a block counts only when it is within reach, on a layer the rays look at and marked
 * with the matching limiter type. Where exact positions matter, a GameConfiguration override sets
 * the limiter offset until the test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Source.Camera;
using Source.Configuration;
using Engine.Tests;

namespace Source.Tests.Camera;

public sealed class CameraLimiterTests
{
    private const CameraLimiterType Horizontal = CameraLimiterType.Horizontal;
    private const CameraLimiterType Vertical = CameraLimiterType.Vertical;

    /// <summary>
    /// The offset widens the range outwards: a left wall at -6 with 1.5 gives -7.5, a right wall at
    /// 5 gives 6.5, and a ground at -2 with 1 gives -3. A side without a matching limiter is
    /// unbounded, so even float.MaxValue passes unchanged. With an offset of -3 the walls at -2 and
    /// 2 give a left bound of 1 and a right bound of -1; the left one wins, and the rig goes to 1
    /// whichever way the leader went.
    /// </summary>
    public static TheoryData<string, Block[], Vector2, Vector3, Vector3> Ranges => new()
    {
        // case, level blocks, limiter offset, where the leader goes, where the rig goes in that step
        { "no walls", [], new(1.5f, 1f), new(-50f, 0f, 3f), new(-50f, 0f, 3f) },
        { "left wall", [Block.Wall(-6f), Block.Wall(5f)], new(1.5f, 1f), new(-50f, 0f, 3f), new(-7.5f, 0f, 3f) },
        { "right wall", [Block.Wall(-6f), Block.Wall(5f)], new(1.5f, 1f), new(50f, 0f, 3f), new(6.5f, 0f, 3f) },
        { "right wall only", [Block.Wall(5f)], new(1.5f, 1f), new(-50f, 0f, 3f), new(-50f, 0f, 3f) },
        { "left wall only", [Block.Wall(-6f)], new(1.5f, 1f), new(float.MaxValue, 0f, 3f), new(float.MaxValue, 0f, 3f) },
        { "wall out of reach", [Block.Wall(-6f), Block.Wall(101f)], new(1.5f, 1f), new(200f, 0f, 3f), new(200f, 0f, 3f) },
        { "wall without limiter", [Block.Wall(-6f, limiter: null)], new(1.5f, 1f), new(-50f, 0f, 3f), new(-50f, 0f, 3f) },
        { "wall with a ground limiter", [Block.Wall(-6f, Vertical)], new(1.5f, 1f), new(-50f, 0f, 3f), new(-50f, 0f, 3f) },
        { "wall off the walls mask", [Block.Wall(-6f, layer: "Character")], new(1.5f, 1f), new(-50f, 0f, 3f), new(-50f, 0f, 3f) },
        { "crossed bounds", [Block.Wall(-2f), Block.Wall(2f)], new(-3f, 0f), new(-50f, 0f, 3f), new(1f, 0f, 3f) },
        { "crossed bounds, right", [Block.Wall(-2f), Block.Wall(2f)], new(-3f, 0f), new(50f, 0f, 3f), new(1f, 0f, 3f) },
        { "ground", [Block.Slab(-2f), Block.Slab(4f)], new(1.5f, 1f), new(0f, -50f, 3f), new(0f, -3f, 3f) },
        { "ceiling", [Block.Slab(-2f), Block.Slab(4f)], new(1.5f, 1f), new(0f, 50f, 3f), new(0f, 5f, 3f) },
        { "ground without limiter", [Block.Slab(-2f, limiter: null)], new(1.5f, 1f), new(0f, -50f, 3f), new(0f, -50f, 3f) },
        { "ground with a wall limiter", [Block.Slab(-2f, Horizontal)], new(1.5f, 1f), new(0f, -50f, 3f), new(0f, -50f, 3f) },
        { "ground off the ground mask", [Block.Slab(-2f, layer: "Default")], new(1.5f, 1f), new(0f, -50f, 3f), new(0f, -50f, 3f) },
        { "walls and ground", [Block.Wall(-6f), Block.Wall(5f), Block.Slab(-2f)], new(1.5f, 1f), new(50f, -50f, -80f), new(6.5f, -3f, -80f) },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Limiters_hit_by_the_rays_bound_the_rig_by_their_type(string name, Block[] blocks, Vector2 offset, Vector3 leader, Vector3 rig)
    {
        using var harness = new Harness();
        using IDisposable configuration = GameConfiguration.Use(new GameConfiguration { Game = { CameraLimiterOffset = offset } });
        foreach (Block block in blocks)
            block.Build();
        CameraRig camera = CameraRig.Spawn();
        camera.Controller.Activate(true);
        camera.Leader.Position = leader;
        harness.Step();
        // The comparison is exact, so an unbounded rig has to land on the leader's very position;
        // the message names the failing case.
        Assert.True(rig == camera.Root.Position, $"{name}: the rig is at {camera.Root.Position}, not {rig}");
    }

    [Fact]
    public void The_bounds_are_looked_for_each_step_while_active_and_kept_while_not()
    {
        using var harness = new Harness();
        using IDisposable configuration = GameConfiguration.Use(new GameConfiguration { Game = { CameraLimiterOffset = Vector2.Zero } });
        SceneObject left = Block.Wall(-6f).Build();
        Block.Wall(5f).Build();
        CameraRig camera = CameraRig.Spawn();
        camera.Controller.Activate(true);
        camera.Leader.Position = new Vector3(-50f, 0f, 0f);
        harness.Step(3);
        Assert.Equal(-6f, camera.Root.Position.X, 4);

        left.SetActive(false);
        camera.Controller.Activate(false);
        // Switching the controller off also stops the following, so that is turned on again by
        // itself: the rig may move, but no new bounds are looked for.
        camera.Controller.FollowPosition(true);
        camera.Leader.Position = new Vector3(-48f, 0f, 0f);
        harness.Step(3);
        // The wall is gone and the leader stands at -48, yet the rig stays at -6, the bound left
        // from the last active step.
        Assert.Equal(-6f, camera.Root.Position.X, 4);

        camera.Controller.Activate(true);
        camera.Leader.Position = new Vector3(-49f, 0f, 0f);
        harness.Step();
        // Active again, the rig looks for bounds anew, finds none on the left and reaches the
        // leader in a single step.
        Assert.Equal(-49f, camera.Root.Position.X, 4);
    }

    [Fact]
    public void The_rays_are_cast_in_the_plane_z_zero_wherever_the_rig_is_along_the_track()
    {
        using var harness = new Harness();
        using IDisposable configuration = GameConfiguration.Use(new GameConfiguration { Game = { CameraLimiterOffset = Vector2.Zero } });
        // The wall reaches only from z = -10 to 10, so rays cast at the rig's own z of 60 would
        // miss it.
        Block.Wall(-6f).Build();
        CameraRig camera = CameraRig.Spawn();
        camera.Controller.Activate(true);
        camera.Leader.Position = new Vector3(0f, 0f, 60f);
        // This step brings the rig to z = 60 first, so the search that matters starts with the rig
        // far along the track.
        harness.Step();
        camera.Leader.Position = new Vector3(-50f, 0f, 60f);
        harness.Step();
        Assert.Equal(new Vector3(-6f, 0f, 60f), camera.Root.Position);
    }

    [DebugTheory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 1, 1)]
    [InlineData(true, true, 2, int.MaxValue)]
    public void Each_ray_hit_is_drawn_as_a_debug_line_and_a_limiter_hit_is_marked_too(bool wall, bool limiter, int least, int most)
    {
        using var harness = new Harness();
        if (wall)
            Block.Wall(-6f, limiter ? CameraLimiterType.Horizontal : null).Build();
        CameraRig camera = CameraRig.Spawn();
        camera.Controller.Activate(true);
        harness.Step();
        // The line system may be missing when nothing was drawn, which counts as zero. A plain
        // wall gives one line for its hit; a limiter adds a mark of at least one more, so that
        // case has no upper limit.
        Assert.InRange(harness.World.FindSystem<DebugLines>()?.Count ?? 0, least, most);
    }

    /// <summary>
    /// The box spans x from -6 to -5. A point at x = 0 is brought to the near face at -5, one at -8
    /// to the far face at -6, and a point inside comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -5f, 0f, 0f)]
    [InlineData(-8f, 1f, 2f, -6f, 1f, 2f)]
    [InlineData(-5.5f, 3f, 4f, -5.5f, 3f, 4f)]
    public void A_limiter_gives_the_closest_point_of_its_collider(float x, float y, float z, float cx, float cy, float cz)
    {
        using var harness = new Harness();
        CameraLimiter limiter = new Block(new Vector3(-5.5f, 0f, 0f), new Vector3(1f, 20f, 20f), Horizontal).Build().GetComponent<CameraLimiter>()!;
        Assert.Equal(Horizontal, limiter.Type);
        Vector3 closest = limiter.GetClosestPoint(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), closest) < 1e-3f, $"closest point {closest}");
    }

    [Fact]
    public void Following_within_limiters_allocates_nothing_once_warmed_up()
    {
        using var harness = new Harness();
        Block.Wall(-6f).Build();
        Block.Wall(5f).Build();
        Block.Slab(-2f).Build();
        CameraRig camera = CameraRig.Spawn(smoothing: 0.1f);
        camera.Controller.Activate(true);
        float z = 0f;
        void Frame()
        {
            // Arguments are evaluated from left to right, so the sine uses the old z before z +=
            // 0.1 moves the leader on. The swing of 8 units goes past both wall faces, at -6 and
            // 5, so free and held movement are both measured.
            camera.Leader.Position = new Vector3(MathF.Sin(z) * 8f, 0f, z += 0.1f);
            harness.Step();
        }
        // Long enough for the second-long debug marks to reach their steady number.
        for (int i = 0; i < 150; i++)
            Frame();
        // The 150 frames before this last 2.5 s, longer than a debug mark lives, so by now old
        // marks expire as new ones are added.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
