/*
 * Draws the engine's scenes and UI through raylib and its lower-level rlgl calls. A 3D pass runs
 * from BeginCamera, which sets viewport, matrices and light, to EndCamera, which puts the state
 * back for 2D. Meshes are drawn at once, instanced, with a shader variant picked per material,
 * while lines, text, sprites and particles go through rlgl's batch. PrepareImpostors pictures a
 * figure once, and DrawImpostors then shows those pictures on quads, one draw per tint. Shaders,
 * fonts, textures and mesh buffers are made on first use and cached, so the window's OpenGL
 * context must be open from construction until Dispose.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>Draws through raylib: instanced lit meshes, 3D text and sprites, particles and the UI.</summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    /// <summary>
    /// Steps per quarter circle. A corner has one point more than steps, so Polygon's outline has 4
    /// * 9 = 36 points.
    /// </summary>
    private const int CornerSegments = 8;
    /// <summary>
    /// Side in pixels of the square that holds one view of a figure; it sets the atlas size, the
    /// capture viewports and the mesh detail asked for.
    /// </summary>
    private const int ImpostorTile = 96;
    // At or below this glossiness a highlight adds at most a twentieth of the light, to one small spot: too little to
    // show (the pale track is white without it), so such materials are shaded without one.
    private const float MatteGlossiness = 0.055f;
    // raylib's names for glCullFace's two choices.
    private const int CullFront = 0, CullBack = 1;

    // The lit shader's variants, by what a draw uses: texture, light, highlight, soft edge.
    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[16];
    /// <summary>
    /// raylib's default white texture, taken from a default material. Untextured draws bind it so
    /// that the material colour comes through unchanged, and SurfaceTexture falls back to it when
    /// an upload fails.
    /// </summary>
    private readonly Texture2D _white;
    /// <summary>
    /// The current light and eye, with a version that goes up at each SetLight. A variant compares
    /// its own version with this one to know whether its uniforms are out of date.
    /// </summary>
    private LightState _light;
    private int _lightVersion;
    /// <summary>
    /// Also holds the built-in font for assets that could not be loaded, so a failed load is not
    /// tried again.
    /// </summary>
    private readonly Dictionary<FontAsset, Font> _fonts = new();
    // Keyed by the sprite, or by the pixels of one made at run time, which its copies share.
    private readonly Dictionary<object, Texture2D> _textures = new();
    // Material textures repeat and are mipmapped, unlike sprites, so they are uploaded apart.
    private readonly Dictionary<Texture, Texture2D> _surfaceTextures = new();
    private readonly List<Raylib_cs.Mesh> _uploaded = new();
    /// <summary>
    /// Scratch space shared by mesh and impostor draws. Its contents matter only until the draw
    /// call returns, so growing it does not copy the old ones.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];
    /// <summary>
    /// Set only between BeginCamera and EndCamera; DrawImpostors draws nothing while it is null.
    /// </summary>
    private Camera? _camera;
    private readonly Shader _impostorShader;
    private Raylib_cs.Material _impostorMaterial;
    private readonly int _locImpostorViewPos;
    /// <summary>
    /// Scratch materials that Capture rewrites for each part: the first takes on a tinted part's
    /// look in white, the second paints the tint mask.
    /// </summary>
    private readonly Engine.Rendering.Material _tintedPart = new("Tinted part", EColor.White);
    private readonly Engine.Rendering.Material _maskPart = new("Tint mask", EColor.White) { Unlit = true };

    public RaylibRenderDevice()
    {
        // Building one variant here makes a driver that cannot compile the lit shader fail at
        // construction, where RaylibPlatform closes the window, rather than in the middle of a
        // frame.
        _white = Program(textured: false, lit: true, glossy: true, soft: false).Material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        _impostorShader = Raylib.LoadShaderFromMemory(ImpostorShader.Vertex, ImpostorShader.Fragment);
        if (!Raylib.IsShaderValid(_impostorShader))
            throw new PlatformUnavailableException("the impostor shader does not compile on this OpenGL driver");
        // raylib finds uniforms and attributes through these slots. The model-matrix slot is given
        // an attribute's place instead of a uniform's, because the instanced draw feeds the
        // per-instance matrices there.
        _impostorShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_impostorShader, "mvp");
        _impostorShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_impostorShader, "instanceTransform");
        _impostorShader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(_impostorShader, "texture0");
        _locImpostorViewPos = Raylib.GetShaderLocation(_impostorShader, "viewPos");
        _impostorMaterial = Raylib.LoadMaterialDefault();
        _impostorMaterial.Shader = _impostorShader;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    // ------------------------------------------------------------------ 3D

    public void BeginCamera(Camera camera, Light? light)
    {
        // Kept for DrawImpostors, which turns its pictures towards this camera's position.
        _camera = camera;
        int w = ScreenWidth, h = ScreenHeight;
        Vector4 r = camera.Rect;
        // The rectangle is in fractions of the screen, measured from the bottom left. On a 1080 x
        // 1920 screen (0.5, 0, 0.5, 1) gives x 540, y 0 and a size of 540 x 1920. The size never
        // drops below one pixel.
        int vx = (int)(r.X * w), vy = (int)(r.Y * h), vw = Math.Max(1, (int)(r.Z * w)), vh = Math.Max(1, (int)(r.W * h));
        bool full = vx == 0 && vy == 0 && vw == w && vh == h;
        if (camera.ClearsBackground)
        {
            // Clearing ignores the viewport, so a camera that covers part of the screen needs a
            // scissor to spare the rest. The scissor counts y from the top: with h 1920, vy 0 and
            // vh 960 it starts at 960.
            if (!full)
                Raylib.BeginScissorMode(vx, h - vy - vh, vw, vh);
            Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            if (!full)
                Raylib.EndScissorMode();
        }
        // Called for the state it sets up (batch flushed, depth test on, matrices saved for
        // EndMode3D). Its own camera does not matter, as both matrices are replaced just below.
        // The viewport changes only afterwards, so 2D drawing queued earlier is flushed under the
        // old one.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(vx, vy, vw, vh);
        // Our own matrices: a left-handed view whose +x lands on the right of the screen.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        // System.Numerics multiplies row vectors and raylib column vectors, hence the transpose
        // here and wherever a matrix is handed over.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        // Both sides show by default in a 3D pass; DrawMeshInstanced turns culling on just for
        // closed meshes.
        Rlgl.DisableBackfaceCulling();
        SetLight(light, camera.Transform.Position);
    }

    /// <summary>The light and eye the lit variants shade with; each variant takes them up when next used.</summary>
    private readonly record struct LightState(Vector3 ToLight, Vector3 Color, Vector3 Ambient, Vector3 Eye);

    /// <summary>
    /// Without a light the scene gets a white one shining down at a slant with a greyish ambient.
    /// Intensity scales the light's colour but not the ambient. The direction is negated because
    /// the shader wants the way towards the light. The version goes up even when nothing changed,
    /// so each lit variant sends its uniforms again after a new camera.
    /// </summary>
    private void SetLight(Light? light, Vector3 eye)
    {
        Vector3 dir = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        EColor lc = light is null ? EColor.White : light.Color * light.Intensity;
        EColor amb = light?.AmbientColor ?? new EColor(0.5f, 0.5f, 0.55f);
        _light = new LightState(-Vector3.Normalize(dir), new Vector3(lc.R, lc.G, lc.B), new Vector3(amb.R, amb.G, amb.B), eye);
        _lightVersion++;
    }

    /// <summary>One variant of the lit shader, with its raylib material and uniform places.</summary>
    private sealed class SurfaceProgram
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// A place is -1 when the variant's source leaves that uniform out, so each is used only
        /// under the condition that compiles it in.
        /// </summary>
        public int ToLight, LightColor, Ambient, ViewPos, Gloss, TexOffset, MeshSize;
        /// <summary>
        /// The device's version starts at 0 and only rises, so a new variant differs from it and
        /// sends the light on its first lit draw.
        /// </summary>
        public int LightVersion = -1;
    }

    /// <summary>
    /// Returns the variant for a combination of features, compiling it on first use. The four flags
    /// form the index into the 16 slots: textured and lit is 1 + 2 = 3, lit and glossy is 2 + 4 =
    /// 6.
    /// </summary>
    private SurfaceProgram Program(bool textured, bool lit, bool glossy, bool soft)
    {
        int key = (textured ? 1 : 0) | (lit ? 2 : 0) | (glossy ? 4 : 0) | (soft ? 8 : 0);
        if (_programs[key] is { } ready)
            return ready;
        Shader shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(textured, lit, glossy, soft), LitShader.Fragment(textured, lit, glossy, soft));
        if (!Raylib.IsShaderValid(shader))
            throw new PlatformUnavailableException("the lit shader does not compile on this OpenGL driver");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
        var program = new SurfaceProgram
        {
            Shader = shader,
            Material = Raylib.LoadMaterialDefault(),
            ToLight = Raylib.GetShaderLocation(shader, "toLight"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            Gloss = Raylib.GetShaderLocation(shader, "glossiness"),
            TexOffset = Raylib.GetShaderLocation(shader, "texOffset"),
            MeshSize = Raylib.GetShaderLocation(shader, "meshSize"),
        };
        // Each variant owns its material, so the colour and texture set for one draw stay with
        // that variant until its next draw overwrites them.
        program.Material.Shader = shader;
        return _programs[key] = program;
    }

    /// <summary>
    /// Only queues the line; it reaches the framebuffer at the next batch flush, in EndCamera at
    /// the latest.
    /// </summary>
    public void DrawLine3D(Vector3 start, Vector3 end, EColor color) => Raylib.DrawLine3D(start, end, ToRaylib(color));

    public void EndCamera()
    {
        // Queued lines must be drawn while the camera's matrices and viewport still hold, so the
        // flush comes before anything is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        // Widens the viewport from the camera's rectangle to the whole framebuffer again, or the
        // UI that follows would be squeezed into that rectangle.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _camera = null;
    }

    public void Flush() => GlRenderer.Flush();

    /// <summary>
    /// Draws copies of one mesh in a single call: it uploads the mesh if needed, converts the
    /// transforms into the shared buffer, picks the shader variant, sends the uniforms that variant
    /// has, and sets depth writing and culling around the draw. It puts both back as BeginCamera
    /// left them.
    /// </summary>
    public void DrawMeshInstanced(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge)
    {
        if (transforms.Length == 0)
            return;
        Raylib_cs.Mesh gpu = Upload(mesh);
        // Grows to at least double, so a slowly rising count seldom allocates: from 256, a need of
        // 300 gives 512 and a need of 1000 gives 1000.
        if (_instances.Length < transforms.Length)
            _instances = new Matrix4x4[Math.Max(transforms.Length, _instances.Length * 2)];
        for (int i = 0; i < transforms.Length; i++)
        {
            Matrix4x4 m = transforms[i], t = Matrix4x4.Transpose(m);
            // An affine transform's last column is (0, 0, 0, 1): it carries each axis's inverse squared length
            // instead, which the shader's normals need and would otherwise work out at every vertex.
            t.M41 = 1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-8f);
            // With a scale of 2 along an axis this is 1/4, and the shader's matrix multiplies by 2
            // again, leaving the 1/2 that a normal needs. The floor keeps an axis flattened to
            // zero length from dividing by zero.
            t.M42 = 1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-8f);
            t.M43 = 1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-8f);
            _instances[i] = t;
        }
        bool textured = material.Texture is not null;
        // An unlit material never asks for the highlight, which the shader compiles only inside
        // its lit part.
        SurfaceProgram program = Program(textured, !material.Unlit, !material.Unlit && material.Glossiness > MatteGlossiness, softEdge);
        Shader shader = program.Shader;
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture is { } texture ? SurfaceTexture(texture) : _white;
        if (textured)
        {
            // The shader has no texture coordinates to read. It divides the local position by the
            // mesh's size to place the image, then shifts it by the offset.
            Vector2 offset = material.TextureOffset;
            Vector3 size = mesh.Size;
            Raylib.SetShaderValue(shader, program.TexOffset, &offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, program.MeshSize, &size, ShaderUniformDataType.Vec3);
        }
        if (!material.Unlit)
        {
            float gloss = material.Glossiness;
            // Matte variants are compiled without this uniform, so its place is -1 there.
            if (program.Gloss >= 0)
                Raylib.SetShaderValue(shader, program.Gloss, &gloss, ShaderUniformDataType.Float);
            // Uniforms stay in a shader between draws, so the light is sent once per variant after
            // each SetLight, however many meshes follow.
            if (program.LightVersion != _lightVersion)
            {
                program.LightVersion = _lightVersion;
                Vector3 toLight = _light.ToLight, color = _light.Color, ambient = _light.Ambient, eye = _light.Eye;
                Raylib.SetShaderValue(shader, program.ToLight, &toLight, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.LightColor, &color, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.Ambient, &ambient, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.ViewPos, &eye, ShaderUniformDataType.Vec3);
            }
        }
        // Blended surfaces are tested against depth but do not write it, so they cannot hide
        // something drawn later behind them. A soft edge fades the alpha, so it counts as blended
        // even when the material's colour is opaque.
        bool blend = material.IsTransparent || softEdge;
        if (blend)
            Rlgl.DisableDepthMask();
        // The view turns world handedness round, so the outward (counter-clockwise) faces show clockwise on screen.
        if (mesh.IsClosed)
        {
            // An open mesh, such as a quad, must be visible from both sides, so only closed ones
            // drop their far faces. The mesh is drawn straight away and not batched, so these
            // switches need no flush.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        fixed (Matrix4x4* p = _instances)
            Raylib.DrawMeshInstanced(gpu, program.Material, p, transforms.Length);
        if (mesh.IsClosed)
        {
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableBackfaceCulling();
        }
        if (blend)
            Rlgl.EnableDepthMask();
    }

    // ------------------------------------------------------------------ impostors

    /// <summary>Most tinted atlases kept per shape; a new tint past them replaces the one least lately drawn.</summary>
    private const int MaxTints = 8;

    /// <summary>
    /// One shape's pictures as captured: the lit views with the tinted parts in white on the left, which pixels take
    /// the tint on the right. Each tint drawn gets a texture of its own with the tint already applied, so a picture's
    /// pixel is one texture read.
    /// </summary>
    private sealed class ImpostorAtlas(byte[] pixels, int width, int height)
    {
        /// <summary>
        /// RGBA bytes of both halves, kept in memory because a tint first seen later is composed
        /// from them.
        /// </summary>
        public readonly byte[] Pixels = pixels;
        public readonly int Width = width, Height = height;
        public readonly List<TintedAtlas> Tinted = new();
    }

    private sealed class TintedAtlas(RColor tint, Texture2D texture)
    {
        public RColor Tint = tint;
        public Texture2D Texture = texture;
        /// <summary>
        /// The value of _impostorDraws when this tint was last drawn; the smallest one marks the
        /// entry to replace.
        /// </summary>
        public long LastUsed;
    }

    /// <summary>
    /// Lets Dispose reach the tinted textures, since the atlases themselves hang on their shapes.
    /// </summary>
    private readonly List<ImpostorAtlas> _impostorAtlases = new();
    private bool[] _drawn = new bool[64];
    private byte[] _composed = Array.Empty<byte>();
    /// <summary>
    /// Goes up once per DrawImpostors call and serves as the clock for choosing which tint to
    /// replace.
    /// </summary>
    private long _impostorDraws;

    public void PrepareImpostors(FigureShape shape, Light? light)
    {
        // A shape is pictured once, so a different light passed later changes nothing. Taking the
        // pictures replaces the viewport, matrices and light, so this belongs before BeginCamera
        // and not inside a 3D pass.
        if (shape.DeviceData is ImpostorAtlas)
            return;
        shape.DeviceData = Capture(shape, light);
    }

    public void DrawImpostors(FigureShape shape, ReadOnlySpan<Impostor> impostors)
    {
        if (impostors.Length == 0 || shape.DeviceData is not ImpostorAtlas atlas || _camera is null)
            return;
        int n = impostors.Length;
        if (_instances.Length < n)
            _instances = new Matrix4x4[Math.Max(n, _instances.Length * 2)];
        if (_drawn.Length < n)
            _drawn = new bool[Math.Max(n, _drawn.Length * 2)];
        // Flags left by the previous call would make this one skip impostors; only the first n are
        // read, so only those are cleared.
        Array.Clear(_drawn, 0, n);
        Vector3 eye = _camera.Transform.Position;
        Raylib.SetShaderValue(_impostorShader, _locImpostorViewPos, &eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Mesh quad = Upload(Engine.Rendering.Mesh.Get(MeshKind.Quad, new Vector3(1f, 1f, 0f)));
        // One tile's share of a tinted texture, which holds just the left half of the captured
        // atlas and so is Yaws tiles wide.
        float tileU = 1f / FigureShape.Yaws, tileV = 1f / FigureShape.Elevations.Length;
        _impostorDraws++;
        // One draw per tint, each keeping the nearest-first order it was given.
        for (int i = 0; i < n; i++)
        {
            // Each round takes the first impostor not yet drawn and gathers those after it with
            // the same tint. With tints red, blue, red, the first round draws 0 and 2, the second
            // draws 1, and the third finds nothing left to do. Starting the inner loop at i is
            // enough, as everything earlier is already marked.
            if (_drawn[i])
                continue;
            // Tints are compared as bytes, so colours that round to the same bytes share one draw
            // and one texture.
            RColor tint = ToRaylib(impostors[i].Tint);
            int count = 0;
            for (int j = i; j < n; j++)
            {
                if (_drawn[j] || !SameTint(ToRaylib(impostors[j].Tint), tint))
                    continue;
                _drawn[j] = true;
                Impostor m = impostors[j];
                // Views are numbered along the yaws first, then by elevation: with 8 yaws, view 11
                // is column 3 of row 1.
                int column = m.View % FigureShape.Yaws, row = m.View / FigureShape.Yaws;
                // Rows here are the shader's columns once transposed, as for mesh instances.
                _instances[count++] = Matrix4x4.Transpose(new Matrix4x4(
                    m.Centre.X, m.Centre.Y, m.Centre.Z, 0f,
                    0f, 0f, 0f, 0f,
                    column * tileU, row * tileV, tileU, tileV,
                    m.HalfWidth, m.HalfHeight, 0f, 1f));
            }
            _impostorMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = TintedTexture(atlas, tint);
            fixed (Matrix4x4* p = _instances)
                Raylib.DrawMeshInstanced(quad, _impostorMaterial, p, count);
        }
    }

    /// <summary>
    /// Alpha is left out because composing ignores it and the impostor shader writes opaque pixels.
    /// </summary>
    private static bool SameTint(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B;

    /// <summary>The shape's pictures with <paramref name="tint"/> applied, made when first drawn in it.</summary>
    private Texture2D TintedTexture(ImpostorAtlas atlas, RColor tint)
    {
        TintedAtlas? kept = null;
        foreach (TintedAtlas t in atlas.Tinted)
            if (SameTint(t.Tint, tint))
            {
                kept = t;
                break;
            }
        if (kept is null)
        {
            // Happens only for a tint this shape does not hold, and costs a pass over the
            // picture's pixels plus an upload. With more than MaxTints tints in steady use, it
            // would recur frame after frame.
            Texture2D texture = Compose(atlas, tint);
            if (atlas.Tinted.Count < MaxTints)
                atlas.Tinted.Add(kept = new TintedAtlas(tint, texture));
            else
            {
                // Finds the entry with the smallest LastUsed, the earliest in the list on a tie,
                // and reuses it for the new tint. The old texture is released first, because
                // overwriting the field would lose its handle.
                kept = atlas.Tinted[0];
                foreach (TintedAtlas t in atlas.Tinted)
                    if (t.LastUsed < kept.LastUsed)
                        kept = t;
                Raylib.UnloadTexture(kept.Texture);
                kept.Tint = tint;
                kept.Texture = texture;
            }
        }
        kept.LastUsed = _impostorDraws;
        return kept.Texture;
    }

    /// <summary>The left half of the atlas with each pixel's colour multiplied by the tint as far as the right half marks it.</summary>
    private Texture2D Compose(ImpostorAtlas atlas, RColor tint)
    {
        int half = atlas.Width / 2, height = atlas.Height;
        if (_composed.Length < half * height * 4)
            _composed = new byte[half * height * 4];
        byte[] src = atlas.Pixels;
        // Stored as the tint minus one, so that 1 + t * mask runs from 1 (colour kept) to the tint
        // itself. For a tint byte of 128 and a source of 200, a mask of 0 leaves 200 and a mask of
        // 1 gives about 100.
        float tr = tint.R / 255f - 1f, tg = tint.G / 255f - 1f, tb = tint.B / 255f - 1f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < half; x++)
            {
                int from = (y * atlas.Width + x) * 4, to = (y * half + x) * 4;
                // The mask pixel lies half an atlas to the right of its colour pixel. Bleed also
                // averages the mask, so values between 0 and 1 can occur around the outline.
                float mask = src[(y * atlas.Width + half + x) * 4] / 255f;
                _composed[to] = (byte)(src[from] * (1f + tr * mask) + 0.5f);
                _composed[to + 1] = (byte)(src[from + 1] * (1f + tg * mask) + 0.5f);
                _composed[to + 2] = (byte)(src[from + 2] * (1f + tb * mask) + 0.5f);
                // Alpha is copied untinted: the shader discards pixels below one half, so it
                // decides the figure's outline.
                _composed[to + 3] = src[from + 3];
            }
        Texture2D texture;
        // The image only borrows the scratch buffer, which must stay pinned while the texture is
        // made; after that the buffer is free for the next tint.
        fixed (byte* pixels = _composed)
        {
            var image = new Image { Data = pixels, Width = half, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Filtered within the nearest mipmap: smaller pictures stay smooth without blending two of them per pixel.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Pictures the shape from every view: the lit colours on the left (tinted parts in white), on the right which
    /// pixels take the tint. Each view looks along +z, as the game's camera does, so the light falls as
    /// it will on the figures.
    /// </summary>
    private ImpostorAtlas Capture(FigureShape shape, Light? light)
    {
        // One column per yaw and one row per elevation, with the width doubled for the mask. With
        // 8 yaws and 2 elevations the atlas is 1536 x 192 pixels.
        int columns = FigureShape.Yaws, rows = FigureShape.Elevations.Length;
        int width = columns * ImpostorTile * 2, height = rows * ImpostorTile;
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        // Alpha 0 marks the pixels that no part covers; Bleed and the shader's discard both rely
        // on it.
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.EnableDepthTest();
        // The floors keep an empty shape from dividing by zero in the projection.
        float r = MathF.Max(shape.Radius, 1e-3f), w = MathF.Max(shape.HalfWidth, 1e-3f), distance = r * 4f;
        // A parallel projection in which the half-width and the radius each fill the tile, so the
        // picture may be stretched until the quad's own proportions undo it. Depth runs from 0 at
        // the eye to twice the distance: with r 1 the eye is 4 away, and the figure's centre at z
        // 4 maps to 4 * 2 / 8 - 1 = 0, the middle of the range.
        var projection = new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / r, 0, 0,
            0, 0, 2f / (distance * 2f), 0,
            0, 0, -1f, 1);
        Span<Matrix4x4> one = stackalloc Matrix4x4[1];
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                // The figure is turned rather than the camera, so the light keeps its direction
                // relative to the view. With 8 columns, column 2 is a quarter turn.
                Matrix4x4 turn = Matrix4x4.CreateRotationY(column * MathF.Tau / columns);
                Vector3 centre = Vector3.Transform(shape.Centre, turn);
                Quaternion look = Engine.Core.Rotation.Euler(FigureShape.Elevations[row], 0f, 0f);
                Vector3 eye = centre - Vector3.Transform(Vector3.UnitZ, look) * distance;
                // The view is the inverse of the eye's rotation and position. Such a matrix can
                // always be inverted, so the result flag is not checked.
                Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(eye), out Matrix4x4 view);
                for (int pass = 0; pass < 2; pass++)
                {
                    Rlgl.DrawRenderBatchActive();
                    // The first pass fills the left half with lit colours; the second shifts by a
                    // full set of columns and fills the same tile on the right with the mask.
                    Rlgl.Viewport((pass * columns + column) * ImpostorTile, row * ImpostorTile, ImpostorTile, ImpostorTile);
                    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                    SetLight(light, eye);
                    foreach (FigurePart part in shape.Parts)
                    {
                        Engine.Rendering.Material material = part.Material;
                        // Parts that take no tint are drawn in black and not skipped, so that
                        // through the depth test they hide tinted parts behind them, just as in
                        // the lit picture.
                        if (pass == 1)
                        {
                            _maskPart.Color = part.Tinted ? EColor.White : EColor.Black;
                            material = _maskPart;
                        }
                        else if (part.Tinted)
                        {
                            // Everything but the colour is copied from the part. White keeps the
                            // light and texture as they are, ready to be multiplied by any tint in
                            // Compose.
                            _tintedPart.Glossiness = material.Glossiness;
                            _tintedPart.Unlit = material.Unlit;
                            _tintedPart.Texture = material.Texture;
                            _tintedPart.TextureOffset = material.TextureOffset;
                            material = _tintedPart;
                        }
                        // With row vectors the left factor applies first: the part is placed in
                        // the figure, then the whole figure turns.
                        one[0] = part.Placement * turn;
                        // Asks for the mesh detail that suits the picture: a tile spans 2r, so
                        // with r 1 it is 48 pixels per unit.
                        Engine.Rendering.Mesh mesh = part.Mesh.ForPixelsPerUnit(ImpostorTile / (2f * r));
                        DrawMeshInstanced(mesh, material, one, softEdge: false);
                    }
                }
            }
        Raylib.EndTextureMode();
        // Rows come back bottom first, as OpenGL stores them, and Compose uploads them in that
        // order, so elevation 0 stays at v 0 as DrawImpostors expects.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Bleed((byte*)image.Data, image.Width, image.Height);
        // Copied into managed memory because the image's own pixels go when it is unloaded below.
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        var atlas = new ImpostorAtlas(pixels, image.Width, image.Height);
        Raylib.UnloadImage(image);
        _impostorAtlases.Add(atlas);
        return atlas;
    }

    /// <summary>
    /// Gives the empty pixels round each picture the colour of their nearest drawn neighbours (alpha stays 0), so
    /// filtering at the outline blends towards the figure's colour rather than black.
    /// </summary>
    private static void Bleed(byte* pixels, int width, int height)
    {
        var filled = new bool[width * height];
        for (int i = 0; i < filled.Length; i++)
            filled[i] = pixels[i * 4 + 3] > 0;
        // New pixels are noted here and not in filled, so a pass reads only what was coloured
        // before it began. Each pass thus grows the border by one pixel, three in all; with a
        // single array the colour would run on along the scan direction.
        var next = new bool[filled.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (filled[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height || !filled[ny * width + nx])
                                continue;
                            byte* q = pixels + (ny * width + nx) * 4;
                            r += q[0];
                            g += q[1];
                            b += q[2];
                            n++;
                        }
                    // No coloured neighbour yet; a later pass may still reach this pixel.
                    if (n == 0)
                        continue;
                    byte* p = pixels + i * 4;
                    p[0] = (byte)(r / n);
                    p[1] = (byte)(g / n);
                    p[2] = (byte)(b / n);
                    next[i] = true;
                }
            (filled, next) = (next, filled);
        }
    }

    /// <summary>
    /// Copies the mesh into buffers that raylib allocates, sends them to the graphics card and
    /// remembers the result on the mesh. Later changes to the mesh's vertices would not be picked
    /// up. Indices are 16-bit, so a mesh can address at most 65536 vertices.
    /// </summary>
    private Raylib_cs.Mesh Upload(Engine.Rendering.Mesh mesh)
    {
        if (mesh.DeviceData is Raylib_cs.Mesh ready)
            return ready;
        var m = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        Span<float> v = m.VerticesAs<float>(), n = m.NormalsAs<float>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        mesh.Vertices.CopyTo(v);
        mesh.Normals.CopyTo(n);
        mesh.Indices.CopyTo(idx);
        Raylib.UploadMesh(ref m, false);
        // Stored after the upload, because the struct is copied and must already hold the buffer
        // ids that UploadMesh fills in.
        mesh.DeviceData = m;
        _uploaded.Add(m);
        return m;
    }

    public void DrawText3D(TextLabel label, in Matrix4x4 placement)
    {
        Font font = FontFor(label.Font);
        float baseSize = font.BaseSize;
        float spacing = label.Font.Spacing * baseSize;
        // Text past 256 characters is not drawn, which bounds the stack buffer. It is sized for
        // the longest encoding, plus one byte for the zero that ends a C string.
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(label.Text.Length, 256)) + 1];
        int len = Encoding.UTF8.GetBytes(label.Text.AsSpan(0, Math.Min(label.Text.Length, 256)), utf8);
        utf8[len] = 0;
        fixed (byte* text = utf8)
        {
            Vector2 size = Raylib.MeasureTextEx(font, (sbyte*)text, baseSize, spacing);
            float ax = label.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -size.X, _ => -size.X * 0.5f };
            float s = label.FontSize / baseSize;
            // Text is laid out in pixels with y down and a small 2D depth in z; flip it onto the label's plane, centred, and scale all three.
            Matrix4x4 m = Matrix4x4.CreateTranslation(ax, -baseSize * 0.5f, 0f) * Matrix4x4.CreateScale(s, -s, s) * placement;
            // Depth state applies when the batch is drawn, not when geometry is queued. Flushing
            // here keeps earlier geometry out of the new state, and the flush after the text draws
            // it before the state is put back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            if (label.OnTop)
                Rlgl.DisableDepthTest();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            EColor c = label.Color;
            if (label.Outline > 0f && label.OutlineColor.A > 0f)
            {
                EColor o = label.OutlineColor;
                // Scaled by the text's own alpha, so a label that fades out takes its outline with
                // it.
                o = o with { A = o.A * c.A };
                float d = label.Outline * baseSize;
                // The outline is one copy of the text shifted right and down by d. It goes first
                // so that the text lands on top.
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(d, d), baseSize, spacing, ToRaylib(o));
            }
            Raylib.DrawTextEx(font, (sbyte*)text, Vector2.Zero, baseSize, spacing, ToRaylib(c));
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            if (label.OnTop)
                Rlgl.EnableDepthTest();
        }
    }

    public void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement)
    {
        Vector2 size = sprite.Size;
        EColor c = sprite.DrawnColor;
        // Such an alpha comes to at most one step in 255, too faint to be worth two flushes.
        if (c.A <= 0.003f)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (sprite.OnTop)
            Rlgl.DisableDepthTest();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(placement));
        uint texture = sprite.Sprite is { } s ? TextureFor(s).Id : Rlgl.GetTextureIdDefault();
        // A circle is a rounded rectangle whose radius is half the shorter side, so a 2 x 1 sprite
        // becomes a pill with ends of radius 0.5. The same limit stops the corners of a rounded
        // rectangle from overlapping.
        float radius = sprite.Shape switch
        {
            SpriteShape.Circle => MathF.Min(size.X, size.Y) * 0.5f,
            SpriteShape.RoundedRectangle => MathF.Min(sprite.CornerRadius, MathF.Min(size.X, size.Y) * 0.5f),
            _ => 0f,
        };
        // Centred on the placement's origin. The flip is needed because y points up here, while an
        // image's first row is its top.
        Polygon(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y, radius, ToRaylib(c), texture, flipV: true);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (sprite.OnTop)
            Rlgl.EnableDepthTest();
    }

    public void DrawParticles(ParticleSystem system, Camera camera)
    {
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < system.ParticleCount; i++)
        {
            system.GetParticle(i, out Vector3 p, out float size, out EColor color);
            RColor rc = ToRaylib(color);
            // Half-size steps along the camera's own right and up axes, so the quad p ± a ± b
            // faces the viewer whichever way the camera turns.
            Vector3 a = right * (size * 0.5f), b = up * (size * 0.5f);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.Normal3f(0, 0, -1);
            Rlgl.TexCoord2f(0, 0); Vertex(p - a + b);
            Rlgl.TexCoord2f(0, 1); Vertex(p - a - b);
            Rlgl.TexCoord2f(1, 1); Vertex(p + a - b);
            Rlgl.TexCoord2f(1, 0); Vertex(p + a + b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>A filled rectangle with rounded corners as a triangle fan, in the current matrix's XY plane.</summary>
    private static void Polygon(float x, float y, float w, float h, float radius, RColor c, uint texture, bool flipV)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        // The fan starts at the first point of corner 0, and the last step, k = 36, comes back to
        // it and closes the outline. At k = 9 it moves from the end of corner 0 to the start of
        // corner 1, which makes the straight side between them. With radius 0 each corner's points
        // coincide, leaving just the four side triangles with any area.
        Vector2 prev = Corner(x, y, w, h, radius, 0, 0);
        int total = 4 * (CornerSegments + 1);
        for (int k = 1; k <= total; k++)
        {
            Vector2 next = Corner(x, y, w, h, radius, k / (CornerSegments + 1) % 4, k % (CornerSegments + 1));
            Emit(centre, x, y, w, h, flipV);
            Emit(prev, x, y, w, h, flipV);
            Emit(next, x, y, w, h, flipV);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(Vector2 p, float x, float y, float w, float h, bool flipV)
    {
        // Texture coordinates are the point's share of the bounding box, so rounding the corners
        // crops the image and does not bend it.
        float u = (p.X - x) / w, v = (p.Y - y) / h;
        Rlgl.TexCoord2f(u, flipV ? 1f - v : v);
        Rlgl.Vertex3f(p.X, p.Y, 0f);
    }

    /// <summary>Point <paramref name="step"/> of corner <paramref name="corner"/> (0 bottom-right, going round) of a rounded rectangle.</summary>
    private static Vector2 Corner(float x, float y, float w, float h, float r, int corner, int step)
    {
        // Each corner sweeps a quarter turn: corner 0 from -90 to 0 degrees, corner 1 from 0 to
        // 90, and so on. Step 0 is the start, and step CornerSegments the end.
        float a0 = corner * MathF.PI * 0.5f - MathF.PI * 0.5f;
        float a = a0 + MathF.PI * 0.5f * step / CornerSegments;
        Vector2 c = corner switch
        {
            0 => new Vector2(x + w - r, y + r),
            1 => new Vector2(x + w - r, y + h - r),
            2 => new Vector2(x + r, y + h - r),
            _ => new Vector2(x + r, y + r),
        };
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    // ------------------------------------------------------------------ UI

    public void DrawUIShape(in UIShape shape)
    {
        int screenH = ScreenHeight;
        Vector4 r = shape.Rect;
        float fill = shape.Fill == FillMethod.None ? 1f : Math.Clamp(shape.FillAmount, 0f, 1f);
        RColor color = ToRaylib(shape.Color);
        // UI rectangles count y from the bottom, raylib from the top: on a 1920 high screen, y 100
        // with height 50 starts at 1770.
        var full = new Rectangle(r.X, screenH - r.Y - r.W, r.Z, r.W);
        Rectangle dest = full;
        var src = new Rectangle(0, 0, 1, 1);
        if (shape.Fill == FillMethod.Horizontal)
        {
            // Target and source shrink together, so the image is cut off rather than squeezed. At
            // a fill of 0.25 from the end, the right quarter of the rectangle shows the image from
            // 0.75 to 1.
            dest.Width = full.Width * fill;
            if (shape.FillFromEnd) dest.X = full.X + full.Width - dest.Width;
            src = new Rectangle(shape.FillFromEnd ? 1 - fill : 0, 0, fill, 1);
        }
        else if (shape.Fill == FillMethod.Vertical)
        {
            dest.Height = full.Height * fill;
            // On raylib's downward y axis the bottom edge stays put only if the top moves down, so
            // a normal vertical fill rises from below.
            if (!shape.FillFromEnd) dest.Y = full.Y + full.Height - dest.Height;
            src = new Rectangle(0, shape.FillFromEnd ? 0 : 1 - fill, 1, fill);
        }
        // A full radial fill is the whole shape, so it takes the ordinary path below.
        bool radial = shape.Fill == FillMethod.Radial && fill < 1f;
        if (radial)
        {
            Raylib.BeginScissorMode((int)full.X, (int)full.Y, (int)MathF.Ceiling(full.Width), (int)MathF.Ceiling(full.Height));
            var centre = new Vector2(full.X + full.Width * 0.5f, full.Y + full.Height * 0.5f);
            // For a rectangle the sector must reach the corners, so its radius is half the
            // diagonal (50 for 60 x 80) and the scissor cuts off what sticks out.
            float radius = shape.Shape == SpriteShape.Circle ? MathF.Min(full.Width, full.Height) * 0.5f
                : MathF.Sqrt(full.Width * full.Width + full.Height * full.Height) * 0.5f;
            // The sweep starts at the top (-90 degrees) and runs clockwise, since y points down: a
            // fill of 0.25 covers the top right quarter. Filling from the end runs the other way.
            float sweep = 360f * fill * (shape.FillFromEnd ? -1f : 1f);
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + sweep, 48, color);
            Raylib.EndScissorMode();
            // There is only one scissor rectangle, and ending the sector's has switched off the
            // canvas clip too, so it is set again.
            ApplyClip();
            return;
        }
        if (shape.Sprite is { } sprite)
        {
            Texture2D t = TextureFor(sprite);
            var s = new Rectangle(src.X * t.Width, src.Y * t.Height, src.Width * t.Width, src.Height * t.Height);
            Raylib.DrawTexturePro(t, s, dest, Vector2.Zero, 0f, color);
            return;
        }
        switch (shape.Shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(dest.X + dest.Width * 0.5f), (int)(dest.Y + dest.Height * 0.5f), dest.Width * 0.5f, dest.Height * 0.5f, color);
                break;
            case SpriteShape.RoundedRectangle when shape.CornerRadius > 0.5f:
                float m = MathF.Min(full.Width, full.Height);
                // raylib wants roundness as a share of half the shorter side: a radius of 10 on
                // 100 x 40 is 20 / 40 = 0.5.
                Raylib.DrawRectangleRounded(dest, m > 0 ? Math.Clamp(shape.CornerRadius * 2f / m, 0f, 1f) : 0f, CornerSegments, color);
                break;
            default:
                Raylib.DrawRectangleRec(dest, color);
                break;
        }
    }

    public void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, EColor color)
    {
        Font f = FontFor(font);
        // At most 512 characters are drawn; MeasureText has the same limit.
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(line.Length, 512)) + 1];
        int len = Encoding.UTF8.GetBytes(line[..Math.Min(line.Length, 512)], utf8);
        utf8[len] = 0;
        fixed (byte* text = utf8)
            Raylib.DrawTextEx(f, (sbyte*)text, new Vector2(position.X, ScreenHeight - position.Y), size, font.Spacing * size, ToRaylib(color));
    }

    /// <summary>
    /// Uses the same font, spacing and length limit as DrawUIText, so a measured width matches what
    /// is drawn. Empty text returns 0 without loading the font.
    /// </summary>
    public float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return 0f;
        Font f = FontFor(font);
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(text.Length, 512)) + 1];
        int len = Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, 512)], utf8);
        utf8[len] = 0;
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(f, (sbyte*)p, size, font.Spacing * size).X;
    }

    /// <summary>
    /// The current clip in UI coordinates, with y from the bottom; null when nothing is clipped.
    /// </summary>
    private Vector4? _clip;

    /// <summary>
    /// Replaces the clip; clips do not nest. Passing null ends clipping, as RaylibPlatform does
    /// after the canvases.
    /// </summary>
    public void SetUIClip(Vector4? rect)
    {
        if (_clip is not null)
            Raylib.EndScissorMode();
        _clip = rect;
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clip is { } r)
            Raylib.BeginScissorMode((int)r.X, (int)(ScreenHeight - r.Y - r.W), (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));
    }

    // ------------------------------------------------------------------ resources

    // ASCII, Latin-1 and Latin Extended-A, and the punctuation that labels use.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    private Font FontFor(FontAsset asset)
    {
        if (_fonts.TryGetValue(asset, out Font font))
            return font;
        font = File.Exists(asset.FilePath) ? Raylib.LoadFontEx(asset.FilePath, asset.Size, Codepoints, Codepoints.Length) : Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(font))
        {
            Engine.Core.Log.Warning($"Font '{asset.Name}': cannot load {asset.FilePath}; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        else
        {
            // Glyphs are baked at one size and drawn at many, so the mipmaps keep small text
            // smooth. This comes before caching because the font is a struct and the cache keeps a
            // copy.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        _fonts[asset] = font;
        return font;
    }

    private Texture2D TextureFor(Sprite sprite)
    {
        // Sprites that share run-time pixels share one texture; the others are cached per sprite
        // object.
        object key = (object?)sprite.Texture ?? sprite;
        if (_textures.TryGetValue(key, out Texture2D t))
            return t;
        t = sprite.Texture is { } pixels ? Upload(pixels) : Raylib.LoadTexture(sprite.Path);
        if (t.Id == 0)
        {
            Engine.Core.Log.Warning($"Sprite '{sprite.Name}': cannot load {(sprite.Texture is null ? sprite.Path : "its pixels")}");
            // The default texture described as 1 x 1 pixel, so the sprite shows as plain colour.
            // It is cached like a loaded one, so the warning appears once.
            t = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        else
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[key] = t;
        return t;
    }

    private Texture2D SurfaceTexture(Texture texture)
    {
        if (_surfaceTextures.TryGetValue(texture, out Texture2D t))
            return t;
        t = Upload(texture);
        if (t.Id == 0)
        {
            Engine.Core.Log.Warning($"Texture '{texture.Name}': cannot upload its pixels");
            t = _white;
        }
        else
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            // Repeating lets a material's texture offset move past the image's edge and wrap
            // round.
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        }
        _surfaceTextures[texture] = t;
        return t;
    }

    /// <summary>
    /// The pixels are pinned only for the call, which sends them to the graphics card. They must
    /// hold four bytes for each pixel of the stated size, as raylib goes by that size.
    /// </summary>
    private static Texture2D Upload(Texture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// Clamps first, so a colour brighter than 1 becomes 255 and does not wrap round, then rounds
    /// to the nearest step: 0.5 gives 128.
    /// </summary>
    internal static RColor ToRaylib(EColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Must run before the window closes, since releasing these needs its OpenGL context. raylib
    /// owns the built-in font and the default texture, which the caches may hold after failed
    /// loads, so those are passed over.
    /// </summary>
    public void Dispose()
    {
        foreach (Font f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(f);
        foreach (Texture2D t in _textures.Values.Concat(_surfaceTextures.Values))
            if (t.Id != Rlgl.GetTextureIdDefault())
                Raylib.UnloadTexture(t);
        foreach (ImpostorAtlas atlas in _impostorAtlases)
            foreach (TintedAtlas t in atlas.Tinted)
                Raylib.UnloadTexture(t.Texture);
        foreach (SurfaceProgram? program in _programs)
            if (program is not null)
                Raylib.UnloadShader(program.Shader);
        Raylib.UnloadShader(_impostorShader);
        _impostorAtlases.Clear();
        _fonts.Clear();
        _textures.Clear();
        _surfaceTextures.Clear();
    }
}
