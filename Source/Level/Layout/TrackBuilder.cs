using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Source.Level.Layout;

/// <summary>Collects the objects of a <see cref="TrackLayout"/> while its pieces expand, and checks that each stays on the track.</summary>
internal sealed class TrackBuilder
{
    private readonly string _file;
    private readonly List<object> _elements = new();
    private readonly List<(float From, float To, float Near, float Far, string Path)> _gaps = new();
    private int _ids;

    public TrackBuilder(string file, float width, float length)
    {
        _file = file;
        Width = width;
        Length = length;
    }

    public float Width { get; }

    public float Length { get; }

    public IReadOnlyList<object> Elements => _elements;

    /// <summary>The holes in the ground, in the order they were added.</summary>
    public IEnumerable<(float From, float To, float Near, float Far)> Gaps
    {
        get
        {
            foreach (var g in _gaps)
                yield return (g.From, g.To, g.Near, g.Far);
        }
    }

    /// <summary>A refusal naming the level file, the place in it and the problem, its numbers written the same in every culture.</summary>
    public AuthoredDataException Fail(string path, FormattableString problem) => new(_file, path, Text(problem));

    public string NewId(string kind) => string.Create(CultureInfo.InvariantCulture, $"{kind}{++_ids}");

    public void AddElement(Dictionary<string, object> element) => _elements.Add(element);

    /// <summary>Refuses a piece that reaches past either edge of the track.</summary>
    public void CheckAcross(string path, float left, float right)
    {
        const float Slack = 0.001f;
        float half = Width / 2f;
        if (left < -half - Slack || right > half + Slack)
            throw Fail(path, $"reaches from {Round(left)} to {Round(right)} across the track, beyond its edges at {-half} and {half}");
    }

    /// <summary>Refuses a piece that is not wholly between the start (with room for the crowd) and the finish line.</summary>
    public void CheckAlong(string path, float at, float halfDepth)
    {
        const float StartRoom = 4f;
        if (at - halfDepth < StartRoom || at + halfDepth > Length)
            throw Fail(path + ".At", $"reaches from {Round(at - halfDepth)} to {Round(at + halfDepth)} along the track, outside {StartRoom} to the finish at {Length}");
    }

    public void CheckSize(string path, float size)
    {
        if (size <= 0f)
            throw Fail(path, $"expected a size above 0, not {size}");
    }

    /// <summary>
    /// Places <paramref name="template"/>, whose own footprint is <paramref name="templateWidth"/> by
    /// <paramref name="templateDepth"/>, scaled to cover <paramref name="width"/> by <paramref name="depth"/> round
    /// (<paramref name="x"/>, <paramref name="at"/>); the sizes must already be checked, the footprint is checked here.
    /// </summary>
    public void AddFootprint(string path, string template, string name, float x, float at, float width, float depth, float templateWidth, float templateDepth)
    {
        CheckAcross(path, x - width / 2f, x + width / 2f);
        CheckAlong(path, at, depth / 2f);
        AddElement(new Dictionary<string, object>
        {
            ["template"] = template,
            ["name"] = name,
            ["position"] = Vector(x, 0f, at),
            ["scale"] = Vector(width / templateWidth, 1f, depth / templateDepth),
        });
    }

    /// <summary>Adds a hole in the ground; holes may lie side by side, but together they must leave ground to cross on.</summary>
    public void AddGap(string path, float from, float to, float near, float far)
    {
        float half = Width / 2f;
        _gaps.Add((Math.Max(from, -half), Math.Min(to, half), near, far, path));
        // Every stretch between the places where a hole begins or ends, within this one, needs ground somewhere across.
        float z = near;
        foreach (float edge in GapEdges())
        {
            if (edge <= near || edge > far)
                continue;
            if (!HasGround((z + edge) / 2f))
                throw Fail(path, $"the gap, with those beside it, spans the whole track and leaves no ground to cross on");
            z = edge;
        }
    }

    private bool HasGround(float z)
    {
        foreach ((float left, float right) in Ground(z))
            if (right - left > 0.001f)
                return true;
        return false;
    }

    /// <summary>Where there is ground across the track at <paramref name="z"/>: the spans between the holes, left to right.</summary>
    public IEnumerable<(float Left, float Right)> Ground(float z)
    {
        float half = Width / 2f;
        // A track has a few holes: sorted in place, left to right (holes that begin at the same place give the same spans in either order).
        var holes = new List<(float From, float To)>();
        foreach (var g in _gaps)
        {
            if (!(g.Near < z && z < g.Far))
                continue;
            int at = holes.Count;
            while (at > 0 && holes[at - 1].From > g.From)
                at--;
            holes.Insert(at, (g.From, g.To));
        }
        float left = -half;
        foreach ((float from, float to) in holes)
        {
            if (from > left)
                yield return (left, from);
            left = MathF.Max(left, to);
        }
        if (half > left)
            yield return (left, half);
    }

    /// <summary>The distances along the track where a hole begins or ends, in order.</summary>
    public List<float> GapEdges()
    {
        var edges = new List<float>(2 * _gaps.Count);
        foreach (var g in _gaps)
        {
            edges.Add(g.Near);
            edges.Add(g.Far);
        }
        edges.Sort();
        int kept = 0;
        for (int i = 0; i < edges.Count; i++)
            if (kept == 0 || edges[i] != edges[kept - 1])
                edges[kept++] = edges[i];
        edges.RemoveRange(kept, edges.Count - kept);
        return edges;
    }

    public static float[] Vector(float x, float y, float z) => new[] { x, y, z };

    public static Dictionary<string, object> Ref(string id) => new() { ["$ref"] = id };

    /// <summary>
    /// The expanded objects as the scene reader takes them: nested dictionaries, lists and arrays of text, numbers and
    /// flags, written straight to JSON. The serializer would first build its reflection metadata for every type here,
    /// which made the process's first level load several times slower than the next.
    /// </summary>
    public static JsonElement Json(object value)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, value);
        using JsonDocument document = JsonDocument.Parse(buffer.WrittenMemory);
        return document.RootElement.Clone();
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case float number:
                writer.WriteNumberValue(number);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case IEnumerable<KeyValuePair<string, object>> members:
                writer.WriteStartObject();
                foreach (KeyValuePair<string, object> member in members)
                {
                    writer.WritePropertyName(member.Key);
                    Write(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                writer.WriteStartArray();
                foreach (object? item in items)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new NotSupportedException($"a track piece expanded into a {value.GetType().Name}, which a scene file cannot hold");
        }
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    // Places in a message are read by an author: two decimals say where, more only say how floats add up.
    private static float Round(float value) => MathF.Round(value, 2);
}
