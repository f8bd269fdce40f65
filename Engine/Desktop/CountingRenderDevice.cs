using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>A device without a GL context: counts what it is asked to draw and measures text with a fixed advance.</summary>
public sealed class CountingRenderDevice : IRenderDevice
{
    /// <summary>Advance of one character as a fraction of the text size, for headless layout.</summary>
    public const float CharacterAdvance = 0.55f;

    public CountingRenderDevice(Func<int> width, Func<int> height)
    {
        _width = width;
        _height = height;
    }

    private readonly Func<int> _width, _height;

    public DrawCounters Counters { get; } = new();

    public int ScreenWidth => _width();
    public int ScreenHeight => _height();

    public void BeginCamera(Camera camera, Light? light) => Counters.Cameras++;

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge)
    {
        if (transforms.Length == 0)
            return;
        Counters.DrawCalls++;
        Counters.Batches++;
        Counters.Instances += transforms.Length;
        Counters.Triangles += mesh.TriangleCount * transforms.Length;
    }

    public void DrawText3D(TextLabel label, in Matrix4x4 placement)
    {
        Counters.DrawCalls++;
        Counters.Texts3D++;
    }

    public void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement)
    {
        Counters.DrawCalls++;
        Counters.Sprites3D++;
    }

    public void DrawParticles(ParticleSystem system, Camera camera)
    {
        Counters.DrawCalls++;
        Counters.Particles += system.ParticleCount;
    }

    public void EndCamera() { }

    public void DrawUIShape(in UIShape shape)
    {
        Counters.DrawCalls++;
        Counters.UIShapes++;
    }

    public void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color)
    {
        Counters.DrawCalls++;
        Counters.UITextLines++;
    }

    public float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size) => text.Length * size * CharacterAdvance;

    public void SetUIClip(Vector4? rect) { }
}
