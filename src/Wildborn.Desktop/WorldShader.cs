namespace Wildborn.Desktop;

/// <summary>The shaders every mesh is drawn with: the lit, shadowed, fogged world shader and the sun's depth shader.</summary>
/// <remarks>
/// <para>Kept as source text in the assembly so there is no shader file to go missing. Attribute names are rlgl's
/// defaults, because rlgl binds those names to fixed slots when it links a program, and the mesh buffers are laid
/// out for those slots (<see cref="GpuMesh"/>). The joint index of a rigidly skinned vertex rides in the second
/// texture coordinate's slot; meshes without a skin leave it 0 and draw with <c>skinned</c> off.</para>
/// <para>Everything is in the game's world space: the renderer hands over model matrices, the light direction and
/// the camera position unmirrored; only the view-projection matrix turns the world into OpenGL's clip space.</para>
/// <para>The game's meshes are flat-shaded and made of big triangles, and a software GPU spends most of a frame on
/// vertices, so all that is constant over a face is worked out per vertex (the sun's angle, the fog) and the
/// vertex shader hands the fragment shader as little as it can.</para>
/// </remarks>
internal static class WorldShader
{
    /// <summary>Size of the joint matrix array; the engine's skins have at most as many joints.</summary>
    public const int MaxJoints = 32;

    /// <summary>Skinning shared by both vertex shaders: a vertex follows exactly one joint, its normal turns with it.</summary>
    private const string Skin = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;

        uniform mat4 viewProjection;
        uniform mat4 model;
        uniform int skinned;
        uniform mat4 joints[32];

        vec4 worldPosition(out vec3 localNormal)
        {
            vec4 p = vec4(vertexPosition, 1.0);
            localNormal = vertexNormal;
            if (skinned != 0)
            {
                mat4 joint = joints[int(vertexTexCoord2.x + 0.5)];
                p = joint * p;
                localNormal = mat3(joint) * localNormal;
            }
            return model * p;
        }
        """;

    public const string Vertex = "#version 330\n" + Skin + """

        in vec4 vertexColor;

        uniform mat4 normalMatrix;
        uniform vec4 tint;
        uniform int unlit;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec2 fogRange;         // start, end; an end of 0 turns fog off
        uniform vec3 cameraPosition;
        uniform int shadowed;          // whether the sun casts shadows this frame
        uniform mat4 shadowMatrix;     // world to shadow map: xy in [0, 1], depth in [0, 1]
        uniform float shadowNormalOffset;

        out vec4 fragColor;
        out float fragSun;             // how squarely the sun falls on the face; below 0 for unlit meshes
        out float fragFog;
        out vec3 fragShadow;

        void main()
        {
            vec3 localNormal;
            vec4 world = worldPosition(localNormal);
            // Scaled normals (non-uniform object scale) come out of the normal matrix unnormalised.
            vec3 n = normalize(mat3(normalMatrix) * localNormal);
            fragColor = vertexColor * tint;
            fragSun = unlit != 0 ? -1.0 : max(dot(n, -lightDirection), 0.0);
            float d = distance(world.xyz, cameraPosition);
            fragFog = fogRange.y > 0.0 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            // Looked up a little off the surface, along its normal, so a face never shadows itself (acne) while
            // the depth bias can stay small enough that shadows stay attached to their casters.
            fragShadow = vec3(0.0);
            if (shadowed != 0)
                fragShadow = (shadowMatrix * vec4(world.xyz + n * shadowNormalOffset, 1.0)).xyz;
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        #version 330

        in vec4 fragColor;
        in float fragSun;
        in float fragFog;
        in vec3 fragShadow;

        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform int shadowed;
        uniform sampler2DShadow shadowMap;
        uniform vec3 shadowFilter;     // one texel in map units, depth bias, where fading towards the edge starts

        out vec4 finalColor;

        float sunlight()
        {
            if (shadowed == 0)
                return 1.0;
            vec2 edge = abs(fragShadow.xy * 2.0 - 1.0);
            float reach = max(edge.x, edge.y);
            if (reach >= 1.0 || fragShadow.z >= 1.0)
                return 1.0;
            // A 5x5-texel filter from nine filtered lookups (each compares 2x2 texels): the lookups sit and weigh
            // by where the point falls inside its texel, so an edge moves smoothly across the ground instead of
            // in texel steps, and its blur hides the texels' staircase.
            float z = fragShadow.z - shadowFilter.y;
            vec2 texels = fragShadow.xy / shadowFilter.x;
            vec2 centre = floor(texels + 0.5);
            vec2 f = texels + 0.5 - centre;
            vec2 base = (centre - 0.5) * shadowFilter.x;
            vec3 wx = vec3(4.0 - 3.0 * f.x, 7.0, 1.0 + 3.0 * f.x);
            vec3 wy = vec3(4.0 - 3.0 * f.y, 7.0, 1.0 + 3.0 * f.y);
            vec3 ox = vec3((3.0 - 2.0 * f.x) / wx.x - 2.0, (3.0 + f.x) / 7.0, f.x / wx.z + 2.0) * shadowFilter.x;
            vec3 oy = vec3((3.0 - 2.0 * f.y) / wy.x - 2.0, (3.0 + f.y) / 7.0, f.y / wy.z + 2.0) * shadowFilter.x;
            float lit = 0.0;
            for (int j = 0; j < 3; j++)
            {
                for (int i = 0; i < 3; i++)
                    lit += wx[i] * wy[j] * texture(shadowMap, vec3(base + vec2(ox[i], oy[j]), z));
            }
            // Shadows fade out towards the edge of the map instead of ending on a line.
            return mix(lit / 144.0, 1.0, smoothstep(shadowFilter.z, 1.0, reach));
        }

        void main()
        {
            vec3 rgb = fragColor.rgb;
            if (fragSun >= 0.0)
            {
                float sun = fragSun;
                if (sun > 0.0)
                    sun *= sunlight();
                rgb *= ambientColor + lightColor * sun;
            }
            finalColor = vec4(mix(rgb, fogColor, fragFog), fragColor.a);
        }
        """;

    /// <summary>The sun's depth pass: positions only, into the shadow map's depth buffer.</summary>
    public const string DepthVertex = "#version 330\n" + Skin + """

        void main()
        {
            vec3 localNormal;
            gl_Position = viewProjection * worldPosition(localNormal);
        }
        """;

    public const string DepthFragment = """
        #version 330

        void main()
        {
        }
        """;
}
