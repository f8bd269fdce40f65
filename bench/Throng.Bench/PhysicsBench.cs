/*
 * Times the engine's physics step against a bare Jitter2 world holding the same crowd. Run parses
 * the options, builds both crowds from one array of start positions, steps them untimed for a
 * while, then times them in turn and prints the medians as one JSON line. Each crowd counts its
 * own steps and gets its anchor from AnchorAt, so the two stay comparable only while they are
 * stepped equally often. Inside EngineCrowd, AnchorMover moves the target and each PulledMember
 * steers its body after it during the physics tick.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineBody = Engine.Physics.RigidBody;

namespace Throng.Bench;

/// <summary>
/// Crowd members (sphere or capsule bodies with frozen rotation on static ground) pulled towards one moving
/// anchor each step, as the character does: horizontal velocity zeroed, then moved a fraction step × 2.5 of the
/// way towards the anchor through the velocity. The same crowd runs through the engine and on a bare Jitter2
/// world, their steps interleaved so that a busy machine slows both alike; median step times are printed, and
/// the engine crowd's median touching and broad-phase pairs. --speed sets the anchor's speed (4 by default).
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Taken from BareCrowd so that both crowds share one step length and one body size; separate
    /// values here would make the ratio meaningless.
    /// </summary>
    private const float FixedStep = BareCrowd.FixedStep;
    private const float Radius = BareCrowd.Radius, Height = BareCrowd.Height;
    private const int Warmup = 120;

    public static int Run(string[] args)
    {
        int characters = 1000, steps = 600;
        float speed = 4f;
        bool listen = false, threads = Environment.ProcessorCount >= 4, capsules = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // When the value is missing or rejected the guard fails and the option drops to
                // the default case, which returns 2. The extra i++ skips the value already read.
                case "--characters" when BenchOptions.Count(args, i, out int n):
                    characters = n;
                    i++;
                    break;
                case "--steps" when BenchOptions.Count(args, i, out int s):
                    steps = s;
                    i++;
                    break;
                case "--shape" when i + 1 < args.Length && args[i + 1] is "sphere" or "capsule":
                    capsules = args[++i] == "capsule";
                    break;
                case "--threads" when i + 1 < args.Length && args[i + 1] is "on" or "off":
                    threads = args[++i] == "on";
                    break;
                case "--listen":
                    listen = true;
                    break;
                case "--speed" when BenchOptions.Number(args, i, out float v):
                    speed = v;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"physics: unknown or incomplete option '{args[i]}' (expected --characters N, --steps S, --shape sphere|capsule, --threads on|off, --listen, --speed V)");
                    return 2;
            }
        }

        Vector3[] start = StartPositions(characters);
        ILogSink[] quiet = { new MemoryLogSink() };
        // Log lines go to memory while the crowds run, so console output does not enter the
        // timings; the console sink is set once measuring is over.
        Log.SetSinks(quiet);
        // The ground size must match the box EngineCrowd builds.
        using var bare = new BareCrowd(start, new Vector3(400, 1, 4000), threads, capsules);
        int bareSteps = 0;
        // Incremented before use, as in AnchorMover, so step n of either crowd sees the same
        // anchor.
        Action bareStep = () => bare.Step(AnchorAt(++bareSteps, speed));
        using var engine = new EngineCrowd(start, threads, capsules, listen, speed);
        // Untimed, so first-call compilation and the initial settling of the packed crowd stay out
        // of the figures.
        for (int i = 0; i < Warmup; i++)
        {
            bareStep();
            engine.Step();
        }

        var bareTimes = new double[steps];
        var engineTimes = new double[steps];
        var touching = new double[steps];
        var broad = new double[steps];
        long engineAllocated = 0;
        // The counter is a running total that already includes the warm-up, so only the difference
        // from here on is reported.
        long jitterBefore = engine.JitterAllocated;
        for (int i = 0; i < steps; i++)
        {
            // Alternate which goes first, so neither always finds the caches warm.
            if ((i & 1) == 0)
            {
                bareTimes[i] = Measure(bareStep);
                engineTimes[i] = TimeAllocating(engine.Step, ref engineAllocated);
            }
            else
            {
                engineTimes[i] = TimeAllocating(engine.Step, ref engineAllocated);
                bareTimes[i] = Measure(bareStep);
            }
            // Read outside both timed calls, so gathering the counts costs neither side anything.
            touching[i] = engine.Physics.TouchingPairCount;
            broad[i] = engine.Physics.BroadPhasePairCount;
        }
        long jitterAllocated = engine.JitterAllocated - jitterBefore;
        Log.SetSinks(new ConsoleLogSink());

        double engineMs = Median(engineTimes), bareMs = Median(bareTimes);
        // The invariant culture keeps a decimal point in the JSON whatever the machine's locale.
        // Bytes per step use integer division: 1999 bytes over 600 steps print as 3.
        string json = string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"physics\",\"characters\":{characters},\"engine_ms\":{engineMs:0.###},\"bare_ms\":{bareMs:0.###},\"ratio\":{engineMs / bareMs:0.###},\"steps\":{steps},\"speed\":{speed:0.###},\"shape\":\"{(capsules ? "capsule" : "sphere")}\",\"threads\":{(threads ? "true" : "false")},\"listeners\":{(listen ? "true" : "false")},\"touching_pairs\":{Median(touching)},\"broad_phase_pairs\":{Median(broad)},\"engine_alloc_bytes_per_step\":{engineAllocated / steps},\"of_which_jitter_step_alloc_bytes\":{jitterAllocated / steps}}}");
        Console.WriteLine(json);
        return 0;
    }

    private static double Measure(Action step)
    {
        long t0 = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// The allocation counter is read outside the timed span, so it does not add to the
    /// milliseconds. It covers the calling thread only; what worker threads allocate is not in the
    /// sum.
    /// </summary>
    private static double TimeAllocating(Action step, ref long allocated)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double ms = Measure(step);
        allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        return ms;
    }

    /// <summary>A packed square around the origin with a little seeded jitter, bottoms on the ground.</summary>
    private static Vector3[] StartPositions(int count)
    {
        // A fixed seed gives repeated runs the same layout.
        var rng = new System.Random(7);
        // Rounded up so every member has a cell: 1000 members give a side of 32, with 31 full rows
        // and 8 members in the last.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = Radius * 2.4f;
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Column from the remainder, row from the quotient, both shifted by half a side: with
            // side 32, member 33 lands at cell (-15, -15). The random offset is at most 0.025 per
            // axis.
            float x = (i % side - side / 2f) * spacing + (float)(rng.NextDouble() - 0.5) * 0.05f;
            float z = (i / side - side / 2f) * spacing + (float)(rng.NextDouble() - 0.5) * 0.05f;
            positions[i] = new Vector3(x, 0f, z);
        }
        return positions;
    }

    /// <summary>
    /// Computed from the step count rather than summed up, so rounding errors do not build up over
    /// a long run.
    /// </summary>
    private static Vector3 AnchorAt(int step, float speed) => new(0f, 0f, step * FixedStep * speed);

    // ---------------------------------------------------------------- through the engine

    private sealed class EngineCrowd : IDisposable
    {
        private readonly World _world;

        public EngineCrowd(Vector3[] start, bool threads, bool capsules, bool listen, float speed)
        {
            _world = new World(new NullPlatform());
            // Equal to the frame time Step passes, so each frame brings exactly one fixed step's
            // worth of time.
            _world.Clock.FixedDeltaTime = FixedStep;
            PhysicsWorld physics = _world.GetSystem<PhysicsWorld>();
            physics.MultiThreaded = threads;
            Physics = physics;

            var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
            // Half the box's thickness below zero, which puts its top at height 0, where the
            // members' feet start.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 4000);

            var anchor = new SceneObject("Anchor");
            anchor.AddComponent<AnchorMover>().Speed = speed;
            foreach (Vector3 p in start)
            {
                var o = new SceneObject("Character");
                o.Transform.Position = p;
                if (capsules)
                {
                    CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = Radius;
                    capsule.Height = Height;
                    // The object's origin is at the feet, so the collider is raised by half its
                    // height, or by its radius for a sphere.
                    capsule.Center = new Vector3(0, Height / 2f, 0);
                }
                else
                {
                    SphereCollider sphere = o.AddComponent<SphereCollider>();
                    sphere.Radius = Radius;
                    sphere.Center = new Vector3(0, Radius, 0);
                }
                EngineBody body = o.AddComponent<EngineBody>();
                body.Constraints = RigidBodyConstraints.FreezeRotation;
                // Both types share the same tick, so --listen adds only the cost of the contact
                // hooks.
                PulledMember member = listen ? o.AddComponent<ListeningMember>() : o.AddComponent<PulledMember>();
                member.Anchor = anchor.Transform;
            }
        }

        public PhysicsWorld Physics { get; }

        public long JitterAllocated => Physics.StepAllocatedBytes;

        public void Step() => _world.RunFrame(FixedStep);

        public void Dispose() => _world.Dispose();
    }

    /// <summary>Moves along +z at a steady speed in the physics tick, as a crowd root does.</summary>
    private sealed class AnchorMover : Behaviour
    {
        public float Speed;
        private int _steps;

        protected override void OnPhysicsTick() => Transform.Position = AnchorAt(++_steps, Speed);
    }

    /// <summary>The character's physics tick: only gravity keeps its own velocity; the pull moves it.</summary>
    private class PulledMember : Behaviour
    {
        public Transform Anchor = null!;
        private EngineBody _body = null!;

        /// <summary>
        /// Needs the body on the object already; EngineCrowd adds it before this component.
        /// </summary>
        protected override void OnInit() => _body = GetComponent<EngineBody>()!;

        protected override void OnPhysicsTick()
        {
            // A sleeping body would drop out of the solver's work and make the step look cheaper
            // than a moving crowd's.
            if (_body.IsSleeping())
                _body.WakeUp();
            _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);
            _body.AngularVelocity = Vector3.Zero;
            Vector3 target = Anchor.Position;
            // The target takes the body's own height, so the pull is purely horizontal and falling
            // is left to gravity.
            target.Y = _body.Position.Y;
            // The fraction grows with the tick length: a tick of 0.02 s would give 0.05, or 0.5
            // units for a member 10 units away.
            _body.MoveTowardsThroughVelocity(target, Engine.Core.Time.DeltaTime * 2.5f);
        }
    }

    /// <summary>Also takes the contact hooks, as the character does for its ground check.</summary>
    private sealed class ListeningMember : PulledMember
    {
        public int Grounded;

        protected override void OnCollisionEnter(Collision collision) => Check(collision);

        protected override void OnCollisionStay(Collision collision) => Check(collision);

        private void Check(Collision collision)
        {
            // The count is tested first because GetContact(0) needs a contact. For a unit normal,
            // 0.75 accepts surfaces tilted up to about 41 degrees; only the first contact is
            // looked at.
            if (collision.ContactCount > 0 && Vector3.Dot(collision.GetContact(0).Normal, Vector3.UnitY) >= 0.75f)
                Grounded++;
        }
    }

    /// <summary>
    /// Sorts a copy, leaving the samples in step order. An even count gives the upper middle value,
    /// so 1, 2, 3, 4 yields 3; at least one value is required.
    /// </summary>
    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
