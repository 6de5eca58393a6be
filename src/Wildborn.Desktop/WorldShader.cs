namespace Wildborn.Desktop;

/// <summary>The one shader every mesh is drawn with: vertex colour × tint, sun and sky light, distance fog.</summary>
/// <remarks>
/// Kept as source text in the assembly so there is no shader file to go missing. Attribute and matrix names are
/// raylib's defaults, so raylib binds the mesh buffers and the model, normal and MVP matrices itself.
/// Lighting happens in the mirrored space the renderer hands to raylib; the renderer mirrors the light direction
/// and the camera position the same way, so dot products and distances come out as in the game's world.
/// </remarks>
internal static class WorldShader
{
    public const string Vertex = """
        #version 330

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330

        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 tint;
        uniform float unlit;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end; an end of 0 turns fog off
        uniform vec3 cameraPosition;

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * tint;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                // Scaled normals (non-uniform object scale) come out of the normal matrix unnormalised.
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb *= ambientColor + lightColor * diffuse;
            }
            if (fogRange.y > 0.0)
            {
                float d = distance(fragPosition, cameraPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
