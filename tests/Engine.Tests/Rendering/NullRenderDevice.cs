/*
 * Gives drawing code a device to call that puts nothing on any screen, so tests run without
 * graphics. The drawing methods are empty and virtual, and a test subclass overrides the ones it
 * wants to record. The screen size comes from the constructor and stays fixed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A device that draws nothing, on a screen of the size given; tests override the calls they watch.</summary>
public class NullRenderDevice(int width = 540, int height = 960) : IRenderDevice
{
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public virtual void BeginCamera(Camera camera, Light? light) { }
    public virtual void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge) { }
    public virtual void PrepareImpostors(FigureShape shape, Light? light) { }
    public virtual void DrawImpostors(FigureShape shape, ReadOnlySpan<Impostor> impostors) { }
    public virtual void DrawText3D(TextLabel label, in Matrix4x4 placement) { }
    public virtual void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement) { }
    public virtual void DrawParticles(ParticleSystem system, Camera camera) { }
    public virtual void DrawLine3D(Vector3 start, Vector3 end, Color color) { }
    public virtual void EndCamera() { }
    public virtual void Flush() { }
    public virtual void DrawUIShape(in UIShape shape) { }
    public virtual void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Takes every char as one square of the font size, whatever the font, so layout stays
    /// predictable: "x2" at size 10 measures 20, and an empty text measures 0.
    /// </summary>
    public virtual float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size) => text.Length * size;
    public virtual void SetUIClip(Vector4? rect) { }
}
