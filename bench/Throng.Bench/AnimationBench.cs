/*
 * Measures the running cost of animation by filling a windowless world with figures, looping
 * tweens and one audio source, then timing frames of a fixed 1/60 s. The options are read first,
 * the scene is built, a short warm-up runs, and only the frames after it are counted. The result
 * is one JSON line on standard output; a bad option returns 2 before any world is made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;

namespace Throng.Bench;

/// <summary>
/// `animation --figures N [--tweens T] [--frames F]`: N animated figures (animator and clip player), T looping
/// tweens and a playing audio source, run headless for F frames; prints the mean frame time and the bytes
/// allocated per frame once everything runs.
/// </summary>
public static class AnimationBench
{
    public static int Run(string[] args)
    {
        int figures = 500, tweens = 2000, frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            // Checks for a following whole number of 0 or more, so the int.Parse calls below
            // cannot throw; an option without one falls to the default case.
            bool ok = BenchOptions.Count(args, i, out int n, minimum: 0);
            switch (args[i])
            {
                case "--figures" when ok: figures = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tweens" when ok: tweens = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // At least one frame, because the results are divided by this count.
                case "--frames" when ok: frames = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                default:
                    Console.Error.WriteLine($"animation: unknown or incomplete option '{args[i]}' (use --figures N, --tweens T, --frames F)");
                    return 2;
            }
        }
        Log.SetSinks();
        using var world = new World(new NullPlatform());
        Template figure = Templates.Load("Figure");
        for (int i = 0; i < figures; i++)
        {
            // Lays the figures out in rows of 40: figure 85 stands at x 5, z 2.
            SceneObject o = figure.Instantiate(new Vector3(i % 40, 0f, i / 40), Quaternion.Identity, null);
            o.GetComponent<Animator>()!.SetFloat("Velocity", i % 3 * 0.3f);
            o.GetComponent<ClipPlayer>()!.CrossFade(i % 2 == 0 ? "Idle" : "Moving", 0.15f);
        }
        var holder = new SceneObject("Tweened");
        float value = 0f;
        for (int i = 0; i < tweens; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            t.SetParent(holder.Transform, false);
            // Durations run from 0.5 to 1.1 s and the ease changes with each tween, so they do not
            // all turn at once; tween 9 takes 0.7 s with ease value 10.
            t.LocalMoveTo(new Vector3(0f, 1f, 0f), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(1 + i % 30));
        }
        Tween.To(() => value, v => value = v, 1f, 1f).SetLoops(-1).SetUpdate(UpdateType.Physics);
        AudioSource source = holder.AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("Music");
        source.Loop = true;
        source.Play();

        // Half a second of game time, enough for the 0.15 s fades to end and first-use costs to
        // fall outside the measurement.
        for (int i = 0; i < 30; i++)
            world.RunFrame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            world.RunFrame(1f / 60f);
        watch.Stop();
        // Counts this thread's allocations only, and whole-number division drops the remainder:
        // 500 bytes over 600 frames prints 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"animation\",\"figures\":{figures},\"tweens\":{tweens},\"frames\":{frames},\"meanFrameMs\":{watch.Elapsed.TotalMilliseconds / frames:0.000},\"bytesPerFrame\":{perFrame}}}"));
        return 0;
    }
}
