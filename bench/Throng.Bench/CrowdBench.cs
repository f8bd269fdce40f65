using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.Harness;
using Engine.Physics;
using Source.Configuration;
using Source.State;

namespace Throng.Bench;

/// <summary>
/// The game's player crowd from its template, with its leader figure and counter, running and steering down flat
/// ground with every member animated, probing the ground and pulled towards the root; median frame times and
/// the physics step alone (physics ticks, the world step, contact callbacks) and the bytes allocated per frame
/// outside the physics library are printed.
/// </summary>
public static class CrowdBench
{
    private const float Frame = 1f / 60f;
    private const int Warmup = 120;

    public static int Run(string[] args)
    {
        int characters = 300, frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--characters" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    characters = n;
                    i++;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int f) && f > 0:
                    frames = f;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"crowd: unknown or incomplete option '{args[i]}' (expected --characters N, --frames F)");
                    return 2;
            }
        }

        using var h = new Harness();
        Log.SetSinks(new MemoryLogSink());
        GameConfiguration.PlayerSettings.StartCount = characters;
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 4000f);
        Templates.Load("LevelElementsSpawner").Instantiate();
        var game = new SceneObject("Game");
        game.AddComponent<GameSession>();
        game.AddComponent<GameController>().Enabled = false; // the crowd reads the session; the loop is not needed
        PlayerController player = Templates.Load("PlayerCrowd").Instantiate().GetComponent<PlayerController>()!;
        h.Step();
        player.Activate(true);
        h.TouchDown(new Vector2(540f, 960f));
        for (int i = 0; i < Warmup; i++)
            Steer(h, i);

        PhysicsWorld physics = h.World.GetSystem<PhysicsWorld>();
        var times = new double[frames];
        var stepTimes = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread(), inPhysics = physics.StepAllocatedBytes;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Steer(h, Warmup + i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stepTimes[i] = h.World.LastPhysicsStepTime.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - (physics.StepAllocatedBytes - inPhysics);
        int members = player.Characters.Count;
        Log.SetSinks(new ConsoleLogSink());

        Array.Sort(times);
        Array.Sort(stepTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"crowd\",\"characters\":{characters},\"members_left\":{members},\"frames\":{frames},\"median_frame_ms\":{times[frames / 2]:0.###},\"p95_frame_ms\":{times[frames * 95 / 100]:0.###},\"median_physics_step_ms\":{stepTimes[frames / 2]:0.###},\"alloc_bytes_per_frame\":{allocated / frames}}}"));
        return 0;
    }

    // A slow weave across the track, so the heading and the sideways velocity keep changing.
    private static void Steer(Harness h, int frame)
    {
        h.TouchMove(new Vector2(540f + 120f * MathF.Sin(frame * 0.05f), 960f));
        h.Step(1, Frame);
    }
}
