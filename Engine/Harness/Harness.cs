using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Harness;

/// <summary>
/// A headless world for tests and benchmarks: frames of a fixed length, scripted touches and a readable log.
/// Dispose it at the end of the test.
/// </summary>
public sealed class Harness : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public Harness(string? assetsRoot = null, int seed = 12345, NullPlatform? platform = null, bool loadMainScene = false, BuildList? buildList = null)
    {
        // The assets root is process-wide: a test without its own root must not see the previous test's.
        string root = Path.GetFullPath(assetsRoot ?? AssetPaths.DefaultRoot);
        if (root != AssetPaths.Root)
            AssetPaths.Root = root;
        Log.Enabled = true;
        Log.SetSinks(LogLines);
        Core.Random.InitState(seed);
        Platform = platform ?? new NullPlatform();
        World = new World(Platform, buildList);
        World.ApplySettings(ProjectSettings.Load());
        if (loadMainScene)
            World.LoadMainScene();
    }

    public World World { get; }

    public NullPlatform Platform { get; }

    /// <summary>Every line logged while the harness lives.</summary>
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames = 1, float seconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
            World.RunFrame(seconds);
    }

    /// <summary>Runs frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            World.RunFrame(seconds);
            if (!condition() && i % 10 == 9)
                Thread.Sleep(1); // lets a worker thread finish parsing a scene
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of time.</summary>
    public void StepSeconds(float seconds, float frame = DefaultFrame) => Step((int)MathF.Ceiling(seconds / frame - 1e-4f), frame);

    public SceneObject Spawn(string templateName) => Templates.Load(templateName).Instantiate();

    public void TouchDown(Vector2 position, int finger = 0) => World.Touches.ScriptDown(finger, position);
    public void TouchMove(Vector2 position, int finger = 0) => World.Touches.ScriptMove(finger, position);
    public void TouchUp(int finger = 0) => World.Touches.ScriptUp(finger);

    /// <summary>Holds a key down from the next frame until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key) => World.Keys.Report(key, true);

    public void KeyUp(KeyCode key) => World.Keys.Report(key, false);

    /// <summary>Presses and releases a key before the next frame, which sees it go down (and up).</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Dispose()
    {
        World.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        Core.Random.InitState(Environment.TickCount);
    }
}
