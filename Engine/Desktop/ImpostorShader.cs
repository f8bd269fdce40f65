namespace Engine.Desktop;

/// <summary>
/// Camera-facing pictures of figures (GLSL 330). Each instance's columns carry, instead of a transform, the
/// picture's centre, where its view lies in the atlas and its half-size; the atlas is drawn in the instances' tint
/// already, so a pixel is one texture read.
/// </summary>
internal static class ImpostorShader
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec2 fragUV;
        void main()
        {
            vec3 centre = instanceTransform[0].xyz;
            vec2 extent = instanceTransform[3].xy;
            vec4 tile = instanceTransform[2];
            // Turned to the eye about the world's up, as the picture was taken.
            vec3 toEye = normalize(viewPos - centre);
            vec3 side = cross(toEye, vec3(0.0, 1.0, 0.0));
            vec3 right = dot(side, side) > 1e-8 ? normalize(side) : vec3(1.0, 0.0, 0.0);
            vec3 up = cross(right, toEye);
            vec2 corner = vertexPosition.xy * 2.0;
            vec3 world = centre + right * (corner.x * extent.x) + up * (corner.y * extent.y);
            fragUV = tile.xy + (corner * 0.5 + 0.5) * tile.zw;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV);
            if (c.a < 0.5)
                discard;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;
}
