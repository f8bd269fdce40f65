using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What drawing a frame asks of a graphics backend. Matrices are System.Numerics (row vectors); screen
/// rectangles are pixels with y up from the bottom-left. The desktop backend draws; the headless one counts.
/// </summary>
public interface IRenderDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts a camera's pass: viewport, optional clear, view and projection, and the light.</summary>
    void BeginCamera(Camera camera, Light? light);

    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge);

    /// <summary>
    /// Readies the pictures that <see cref="DrawImpostors"/> shows of <paramref name="shape"/>, lit by
    /// <paramref name="light"/>; called outside a camera's pass, in each frame that draws the shape's impostors.
    /// </summary>
    void PrepareImpostors(FigureShape shape, Light? light) { }

    /// <summary>Figures drawn as camera-facing pictures of <paramref name="shape"/>, each tinted by its own colour.</summary>
    void DrawImpostors(FigureShape shape, ReadOnlySpan<Impostor> impostors) { }

    void DrawText3D(TextLabel label, in Matrix4x4 placement);

    void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement);

    void DrawParticles(ParticleSystem system, Camera camera);

    /// <summary>A thin line in world space, in the current camera's pass.</summary>
    void DrawLine3D(Vector3 start, Vector3 end, Color color);

    void EndCamera();

    /// <summary>Hands what was drawn so far to the graphics driver, so it starts on it while the rest is sent.</summary>
    void Flush() { }

    /// <summary>A filled UI shape; <paramref name="fill"/> describes how much of it shows.</summary>
    void DrawUIShape(in UIShape shape);

    void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color);

    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size);

    /// <summary>Clips UI drawing to a screen rectangle; none ends clipping.</summary>
    void SetUIClip(Vector4? rect);
}
