using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Throng.Bench;

/// <summary>
/// `crowd [--characters N] [--frames F] [--speed S] [--straight]`: whole game frames of the player crowd with N
/// members running and steering down a long track (see <see cref="PlayerCrowdRun"/>), against a bare Jitter2
/// world of the same bodies (the members' own radius, mass and drag, from where they stood at the start) carried
/// along by the crowd's view and pulled towards its root as the members are, one frame behind the game; the two
/// are stepped in turn, so a busy machine slows both alike. Prints the median and 95th-percentile frame, the
/// median bare step, their ratio and the frame's cost per member, then the physics step alone (physics ticks, the
/// world step and the contact callbacks), the members still in the crowd, the median touching and broad-phase
/// pairs and the bytes allocated per frame on the main thread outside Jitter2. Without --characters it runs 250,
/// 1000, 2000, 4000 and 8000.
/// </summary>
public static class CrowdBench
{
    private const int Warmup = 120;
    private static readonly int[] Sweep = { 250, 1000, 2000, 4000, 8000 };

    public static int Run(string[] args)
    {
        int? characters = null;
        int frames = 600;
        float? speed = null;
        bool straight = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--characters" when BenchOptions.Count(args, i, out int n):
                    characters = n;
                    i++;
                    break;
                case "--frames" when BenchOptions.Count(args, i, out int f):
                    frames = f;
                    i++;
                    break;
                case "--speed" when BenchOptions.Number(args, i, out float v):
                    speed = v;
                    i++;
                    break;
                case "--straight":
                    straight = true;
                    break;
                default:
                    Console.Error.WriteLine($"crowd: unknown or incomplete option '{args[i]}' (expected --characters N, --frames F, --speed S, --straight)");
                    return 2;
            }
        }

        foreach (int n in characters is { } one ? new[] { one } : Sweep)
        {
            Console.WriteLine(Measure(n, frames, speed, straight));
            // The next crowd starts on a clean heap, not in the previous one's garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return 0;
    }

    private static string Measure(int characters, int frames, float? speed, bool straight)
    {
        using var run = new PlayerCrowdRun(characters, speed, straight);
        RigidBody member = run.FirstMember.GetComponent<RigidBody>()!;
        SphereCollider sphere = run.FirstMember.GetComponent<SphereCollider>()!;
        using var bare = new BareCrowd(run.MemberPositions(), run.Track, run.Physics.MultiThreaded,
            radius: sphere.Radius, mass: member.Mass, angularDrag: member.AngularDrag, pullHeight: run.PullHeight);
        Transform parent = run.MembersParent;
        Vector3 anchor = default, carrier = default;
        Quaternion turned = default;
        void Follow()
        {
            anchor = run.Root;
            carrier = parent.Position;
            turned = parent.Rotation;
        }
        Action frame = run.Frame;
        Action bareStep = () => bare.Step(anchor, carrier, turned);
        for (int i = 0; i < Warmup; i++)
        {
            Follow();
            bareStep();
            frame();
        }

        PhysicsWorld physics = run.Physics;
        var times = new double[frames];
        var bareTimes = new double[frames];
        var stepTimes = new double[frames];
        var jitterTimes = new double[frames];
        var touching = new double[frames];
        var broad = new double[frames];
        var bareBroad = new double[frames];
        long allocated = 0, unused = 0, inPhysics = physics.StepAllocatedBytes;
        for (int i = 0; i < frames; i++)
        {
            Follow();
            // Alternate which goes first, so neither always finds the caches warm.
            if ((i & 1) == 0)
            {
                times[i] = Time(frame, ref allocated);
                bareTimes[i] = Time(bareStep, ref unused);
            }
            else
            {
                bareTimes[i] = Time(bareStep, ref unused);
                times[i] = Time(frame, ref allocated);
            }
            stepTimes[i] = run.World.LastPhysicsStepTime.TotalMilliseconds;
            jitterTimes[i] = physics.LastJitterStepTime.TotalMilliseconds;
            touching[i] = physics.TouchingPairCount;
            broad[i] = physics.BroadPhasePairCount;
            bareBroad[i] = bare.BroadPhasePairCount;
        }
        allocated -= physics.StepAllocatedBytes - inPhysics;
        int members = run.Player.Characters.Count;

        double frameMs = Percentile(times, 50), bareMs = Percentile(bareTimes, 50);
        float ran = Source.Configuration.GameConfiguration.PlayerSettings.ZSpeed;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"crowd\",\"characters\":{characters},\"frame_ms\":{frameMs:0.###},\"p95_ms\":{Percentile(times, 95):0.###},\"bare_ms\":{bareMs:0.###},\"ratio\":{frameMs / bareMs:0.###},\"us_per_member\":{frameMs * 1000.0 / characters:0.###},"
            + $"\"physics_step_ms\":{Percentile(stepTimes, 50):0.###},\"jitter_step_ms\":{Percentile(jitterTimes, 50):0.###},\"spread_m\":{Spread(run.MemberPositions()):0.##},\"bare_spread_m\":{Spread(bare.Positions()):0.##},\"members_left\":{members},\"frames\":{frames},\"speed\":{ran:0.###},\"steer\":\"{(straight ? "straight" : "weave")}\",\"track_width\":{run.Track.X:0.#},"
            + $"\"touching_pairs\":{Percentile(touching, 50)},\"broad_phase_pairs\":{Percentile(broad, 50)},\"bare_broad_phase_pairs\":{Percentile(bareBroad, 50)},\"alloc_bytes_per_frame\":{allocated / frames},\"errors\":{run.Log.Messages(LogLevel.Error).Count()}}}");
    }

    // How far the members stand from their centre across the track, root mean square: the two crowds should pack alike.
    private static float Spread(IReadOnlyList<Vector3> positions)
    {
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in positions)
            centre += p;
        centre /= positions.Count;
        double sum = 0;
        foreach (Vector3 p in positions)
            sum += (p.X - centre.X) * (p.X - centre.X) + (p.Z - centre.Z) * (p.Z - centre.Z);
        return (float)Math.Sqrt(sum / positions.Count);
    }

    // Also counts what the step allocated on this thread.
    private static double Time(Action step, ref long allocated)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        return ms;
    }

    private static double Percentile(double[] values, int percent)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];
    }
}
