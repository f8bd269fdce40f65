/*
 * Tallies draw requests in Counters, copies mesh and impostor draws to an optional Recording, then
 * forwards each call to an inner device if there is one. Screen size comes from two delegates,
 * which the wrapping constructor points at the inner device. Within a camera pass, BeginCamera has
 * to precede the impostor draws, because the recording turns their quads by the last camera it was
 * given. Totals build up across calls until Counters is reset, which this class does not do
 * itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Counts what it is asked to draw. Alone it is a device without a GL context that measures text with a fixed
/// advance; wrapped round a real device it passes every call on.
/// </summary>
public sealed class CountingRenderDevice : IRenderDevice
{
    /// <summary>Advance of one character as a fraction of the text size, for headless layout.</summary>
    public const float CharacterAdvance = 0.55f;

    public CountingRenderDevice(Func<int> width, Func<int> height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>
    /// The size is read through lambdas on each query, so a resize of the inner device shows at
    /// once.
    /// </summary>
    public CountingRenderDevice(IRenderDevice inner) : this(() => inner.ScreenWidth, () => inner.ScreenHeight) => _inner = inner;

    private readonly Func<int> _width, _height;
    /// <summary>
    /// Null when headless; every forward uses ?. and then does nothing.
    /// </summary>
    private readonly IRenderDevice? _inner;

    public DrawCounters Counters { get; } = new();

    /// <summary>When set, every mesh and impostor draw is also kept in it.</summary>
    public DrawRecording? Recording { get; set; }

    public int ScreenWidth => _width();
    public int ScreenHeight => _height();

    public void BeginCamera(Camera camera, Light? light)
    {
        Counters.Cameras++;
        Recording?.BeginCamera(camera);
        _inner?.BeginCamera(camera, light);
    }

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge)
    {
        // An empty batch is neither counted, recorded nor forwarded.
        if (transforms.Length == 0)
            return;
        Counters.DrawCalls++;
        Counters.Batches++;
        Counters.Instances += transforms.Length;
        // Counts triangles per instance: a 12-triangle mesh with 5 transforms adds 60 here, but
        // only one draw call and one batch.
        Counters.Triangles += mesh.TriangleCount * transforms.Length;
        Recording?.Add(mesh, material.Color, transforms);
        _inner?.DrawMeshInstanced(mesh, material, transforms, softEdge);
    }

    public void PrepareImpostors(FigureShape shape, Light? light) => _inner?.PrepareImpostors(shape, light);

    public void DrawImpostors(FigureShape shape, ReadOnlySpan<Impostor> impostors)
    {
        if (impostors.Length == 0)
            return;
        Counters.DrawCalls++;
        Counters.Impostors += impostors.Length;
        // Each impostor is a quad of two triangles. Batches and Instances stay untouched, as they
        // cover meshes only.
        Counters.Triangles += 2 * impostors.Length;
        Recording?.Add(impostors);
        _inner?.DrawImpostors(shape, impostors);
    }

    public void DrawText3D(TextLabel label, in Matrix4x4 placement)
    {
        Counters.DrawCalls++;
        Counters.Texts3D++;
        _inner?.DrawText3D(label, placement);
    }

    public void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement)
    {
        Counters.DrawCalls++;
        Counters.Sprites3D++;
        _inner?.DrawSprite3D(sprite, placement);
    }

    public void DrawParticles(ParticleSystem system, Camera camera)
    {
        // Counted even when the system holds no particles, unlike empty mesh and impostor batches.
        Counters.DrawCalls++;
        Counters.Particles += system.ParticleCount;
        _inner?.DrawParticles(system, camera);
    }

    public void DrawLine3D(Vector3 start, Vector3 end, Color color)
    {
        Counters.DrawCalls++;
        Counters.Lines++;
        _inner?.DrawLine3D(start, end, color);
    }

    public void EndCamera() => _inner?.EndCamera();

    public void Flush() => _inner?.Flush();

    public void DrawUIShape(in UIShape shape)
    {
        Counters.DrawCalls++;
        Counters.UIShapes++;
        _inner?.DrawUIShape(shape);
    }

    public void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color)
    {
        Counters.DrawCalls++;
        Counters.UITextLines++;
        _inner?.DrawUIText(font, line, position, size, color);
    }

    /// <summary>
    /// The fallback applies only without an inner device: 10 characters at size 20 measure 10 * 20
    /// * 0.55 = 110.
    /// </summary>
    public float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size) =>
        _inner?.MeasureText(font, text, size) ?? text.Length * size * CharacterAdvance;

    public void SetUIClip(Vector4? rect) => _inner?.SetUIClip(rect);
}
