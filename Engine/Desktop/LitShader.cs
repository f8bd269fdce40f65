namespace Engine.Desktop;

/// <summary>The instanced, directionally lit surface shader (GLSL 330).</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            // Exact for rotation times scale: the inverse transpose divides each axis by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec2 texOffset;
        uniform vec3 meshSize;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float glossiness;
        uniform int unlit;
        uniform int softEdge;
        out vec4 finalColor;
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
        void main()
        {
            vec4 base = colDiffuse * texture(texture0, faceUv() + texOffset);
            if (softEdge == 1)
            {
                float r = length(fragLocal.xz) * 2.0;
                base.a *= 1.0 - smoothstep(0.2, 1.0, r);
            }
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragWorld);
            float diffuse = max(dot(n, l), 0.0);
            // Sky light from above, a dimmer bounce from below.
            vec3 amb = ambient * mix(0.55, 1.1, n.y * 0.5 + 0.5);
            float shine = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * glossiness;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 c = base.rgb * (amb + lightColor * diffuse) + lightColor * shine + vec3(rim);
            finalColor = vec4(c, base.a);
        }
        """;
}
