using System.Diagnostics;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Lines drawn over the scene by every camera, for diagnostics: each stays for the frame it was added in, or
/// until its duration in seconds of game time has passed. Calls are compiled only into debug builds of the caller.
/// </summary>
public sealed class DebugLines : WorldSystem
{
    /// <summary>More lines than this at once are dropped: a caller adding long-lived lines every frame cannot grow the list without end.</summary>
    public const int MaxLines = 1 << 16;

    private readonly List<Line> _lines = new();

    /// <summary>Lines waiting to be drawn or still within their duration.</summary>
    public int Count => _lines.Count;

    /// <summary>Adds a line from <paramref name="start"/> to <paramref name="end"/> in world space.</summary>
    [Conditional("DEBUG")]
    public static void Add(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (World.Current is { } world)
            world.GetSystem<DebugLines>().Push(start, end, color, duration);
    }

    internal void Submit(IRenderDevice device)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            Line line = _lines[i];
            device.DrawLine3D(line.Start, line.End, line.Color);
        }
    }

    public override void EndFrame()
    {
        double now = World.Clock.Time;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Until > now)
                _lines[kept++] = _lines[i];
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    public override void Shutdown() => _lines.Clear();

    private void Push(Vector3 start, Vector3 end, Color color, float duration)
    {
        if (_lines.Count < MaxLines)
            _lines.Add(new Line(start, end, color, World.Clock.Time + MathF.Max(0f, duration)));
    }

    private readonly record struct Line(Vector3 Start, Vector3 End, Color Color, double Until);
}
