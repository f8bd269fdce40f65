namespace Engine.Desktop;

/// <summary>
/// The instanced, directionally lit surface shader (GLSL 330), in variants that leave out what a material does
/// not use (its texture, the light, the highlight of a matte surface, the soft edge of blob shadows): a software
/// renderer pays for every line a pixel runs. The attributes sit at fixed places, the ones raylib binds its own names to, the instance matrix
/// past them: a mesh's vertex array keeps the instance attributes of the last draw, whichever variant made it.
/// </summary>
internal static class LitShader
{
    public static string Vertex(bool textured, bool lit, bool glossy, bool soft) => Defines(textured, lit, glossy, soft) + VertexBody;

    public static string Fragment(bool textured, bool lit, bool glossy, bool soft) => Defines(textured, lit, glossy, soft) + FragmentBody;

    private static string Defines(bool textured, bool lit, bool glossy, bool soft) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lit ? "#define LIT\n" : "") + (glossy ? "#define GLOSSY\n" : "") +
        (soft ? "#define SOFT\n" : "");

    private const string VertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        #if defined(TEXTURED) || defined(SOFT)
        out vec3 fragLocal;
        #endif
        #ifdef TEXTURED
        out vec3 fragLocalNormal;
        #endif
        #ifdef LIT
        uniform vec3 viewPos;
        out vec3 fragNormal;
        out vec3 fragToEye;
        #endif
        void main()
        {
            // The instance matrix is affine; its last row holds the axes' inverse squared lengths, not (0, 0, 0, 1).
            mat3 m = mat3(instanceTransform);
            vec4 world = vec4(m * vertexPosition + instanceTransform[3].xyz, 1.0);
        #if defined(TEXTURED) || defined(SOFT)
            fragLocal = vertexPosition;
        #endif
        #ifdef TEXTURED
            fragLocalNormal = vertexNormal;
        #endif
        #ifdef LIT
            // Exact for rotation times scale: the inverse transpose divides each axis by its squared length. Left
            // unnormalised: each pixel normalises it anyway, and a software renderer shades vertices on one thread.
            fragNormal = m * (vertexNormal * vec3(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w));
            // Linear in the position, so exact when interpolated; the rim light needs it per pixel, as a big flat face
            // sees the eye at very different angles across it.
            fragToEye = viewPos - world.xyz;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentBody = """
        #if defined(TEXTURED) || defined(SOFT)
        in vec3 fragLocal;
        #endif
        #ifdef TEXTURED
        in vec3 fragLocalNormal;
        uniform sampler2D texture0;
        uniform vec2 texOffset;
        uniform vec3 meshSize;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        in vec3 fragToEye;
        #ifdef GLOSSY
        uniform float glossiness;
        #endif
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        #endif
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        #ifdef TEXTURED
        // Meshes carry no texture coordinates: each face shows the image once across the mesh's extent, upright and
        // unmirrored seen from outside (faces that look up or down have their top row towards +z).
        vec2 faceUv()
        {
            vec3 p = fragLocal / max(meshSize, vec3(1e-4));
            vec3 n = fragLocalNormal;
            vec3 a = abs(n);
            if (a.y >= a.x && a.y >= a.z)
                return vec2(0.5 + p.x * sign(n.y), 0.5 - p.z);
            if (a.x >= a.z)
                return vec2(0.5 + p.z * sign(n.x), 0.5 - p.y);
            return vec2(0.5 - p.x * sign(n.z), 0.5 - p.y);
        }
        #endif
        void main()
        {
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            base *= texture(texture0, faceUv() + texOffset);
        #endif
        #ifdef SOFT
            float r = length(fragLocal.xz) * 2.0;
            base.a *= 1.0 - smoothstep(0.2, 1.0, r);
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, toLight), 0.0);
            // Sky light from above, a dimmer bounce from below: from 0.55 straight down to 1.1 straight up.
            vec3 amb = ambient * (0.825 + 0.275 * n.y);
            vec3 v = normalize(fragToEye);
            float edge = 1.0 - max(dot(n, v), 0.0);
            vec3 c = base.rgb * (amb + lightColor * diffuse) + vec3(edge * edge * edge * 0.18);
        #ifdef GLOSSY
            // The 40th power as products (the 32nd times the 8th): a software renderer's pow is a log and an exp.
            float h = max(dot(n, normalize(toLight + v)), 0.0);
            float h8 = h * h;
            h8 *= h8;
            h8 *= h8;
            float h32 = h8 * h8;
            h32 *= h32;
            c += lightColor * (h32 * h8 * glossiness);
        #endif
            finalColor = vec4(c, base.a);
        #else
            finalColor = base;
        #endif
        }
        """;
}
