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
    /// <summary>Instances one draw call may take: the length of the shader's block offset array.</summary>
    public const int MaxInstances = 64;

    /// <summary>Skinning shared by both vertex shaders: a vertex follows exactly one joint, its normal turns with it.</summary>
    /// <remarks>A skin is drawn instanced, every animal of one mesh in one call: instance i reads its block of the
    /// pose texture (<see cref="SkinPoses"/>) from <c>instanceBlocks[i]</c> on, three texels a joint, the columns of
    /// the joint's matrix already carried into the world. Three fetches a vertex, not four: a software GPU pays for
    /// each on every vertex. Skins are scaled uniformly, so that matrix turns the normal too.</remarks>
    private static readonly string Skin = $$"""
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;

        uniform mat4 viewProjection;
        uniform mat4 model;
        uniform int skinned;
        uniform sampler2D poses;
        uniform int instanceBlocks[{{MaxInstances}}];

        vec4 pose(int texel)
        {
            return texelFetch(poses, ivec2(texel & {{SkinPoses.Width - 1}}, texel >> {{SkinPoses.RowShift}}), 0);
        }

        // The vertex in the world; its normal in the world for a skin, in the mesh's own space otherwise.
        vec4 worldPosition(out vec3 normal)
        {
            normal = vertexNormal;
            vec4 p = vec4(vertexPosition, 1.0);
            if (skinned != 0)
            {
                int joint = instanceBlocks[gl_InstanceID] + int(vertexTexCoord2.x + 0.5) * 3;
                vec4 x = pose(joint), y = pose(joint + 1), z = pose(joint + 2);
                normal = vec3(dot(x.xyz, vertexNormal), dot(y.xyz, vertexNormal), dot(z.xyz, vertexNormal));
                return vec4(dot(x, p), dot(y, p), dot(z, p), 1.0);
            }
            return model * p;
        }
        """;

    public static readonly string Vertex = "#version 330\n" + Skin + """

        in vec4 vertexColor;

        uniform mat4 normalMatrix;
        uniform vec4 tint;
        uniform int unlit;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec2 fogRange;         // start, end; an end of 0 turns fog off
        uniform vec3 cameraPosition;
        uniform int shadowed;          // whether the sun casts shadows this frame
        uniform mat4 lightView;        // world to the sun's view, in metres (a rotation)
        uniform float shadowNormalOffset;

        out vec4 fragColor;
        out float fragSun;             // how squarely the sun falls on the face; below 0 for unlit meshes
        out float fragFog;
        out vec3 fragLight;            // the point in the sun's view, lifted a little off its face

        void main()
        {
            vec3 n;
            vec4 world = worldPosition(n);
            // Scaled normals (non-uniform object scale) come out of the normal matrix unnormalised.
            n = normalize(skinned != 0 ? n : mat3(normalMatrix) * n);
            fragColor = vertexColor * tint;
            fragSun = unlit != 0 ? -1.0 : max(dot(n, -lightDirection), 0.0);
            float d = distance(world.xyz, cameraPosition);
            fragFog = fogRange.y > 0.0 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            // Lifted along the normal so that a face never shadows itself (acne) while the depth bias can stay small
            // enough that shadows stay attached to their casters.
            fragLight = vec3(0.0);
            if (shadowed != 0)
                fragLight = mat3(lightView) * (world.xyz + n * shadowNormalOffset);
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        #version 330

        in vec4 fragColor;
        in float fragSun;
        in float fragFog;
        in vec3 fragLight;

        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform int shadowed;
        // One depth texture holding two maps: a sharp one close around the player and a wide one for the rest of
        // the view. Each takes a point of the sun's view to its own texture coordinates and depth by a scale and an
        // offset, and has a rectangle (corner, size) in the atlas.
        uniform sampler2DShadow shadowAtlas;
        uniform vec2 atlasTexel;
        uniform vec3 nearScale, nearOffset, farScale, farOffset;
        uniform vec4 nearTile, farTile;
        uniform vec3 farLookup;        // where fading out towards the map's edge starts; depth bias of both maps;
                                       // how many of the sharp map's texels make one of the wide map's

        out vec4 finalColor;

        // A 3x3-texel tent from four filtered lookups (each compares 2x2 texels and blends them by where the point
        // falls), half a texel out from the point on each diagonal: an edge moves smoothly across the ground instead
        // of in texel steps, and its blur hides the texels' staircase. Four lookups and not nine (a 5x5 filter): a
        // software GPU pays for each on every pixel of the ground, about a tenth of its frame's CPU for the other
        // five. With a spacing of more than one texel it blurs as a map of that coarser texel would.
        float filtered(vec3 c, vec2 spacing)
        {
            vec2 d = spacing * 0.5;
            float lit = texture(shadowAtlas, vec3(c.xy + vec2(-d.x, -d.y), c.z))
                      + texture(shadowAtlas, vec3(c.xy + vec2(d.x, -d.y), c.z))
                      + texture(shadowAtlas, vec3(c.xy + vec2(-d.x, d.y), c.z))
                      + texture(shadowAtlas, vec3(c.xy + vec2(d.x, d.y), c.z));
            return lit * 0.25;
        }

        float reach(vec3 c)
        {
            vec2 edge = abs(c.xy * 2.0 - 1.0);
            return max(edge.x, edge.y);
        }

        float sunlight()
        {
            if (shadowed == 0)
                return 1.0;
            vec3 near = fragLight * nearScale + nearOffset;
            vec3 far = fragLight * farScale + farOffset;
            float nearReach = reach(near), farReach = reach(far);
            // The sharp map where it reaches. Towards its edge it blurs more and more, until it blurs as the wide
            // map does, and there hands over to it pixel by pixel in a fixed scatter: its edge draws no line.
            // Chosen by coordinates, not by a branch: a software GPU works out both sides of a branch that its
            // pixels do not agree on.
            float scatter = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            bool useNear = near.z < 1.0 && scatter >= smoothstep(0.85, 0.95, nearReach);
            vec3 c = useNear ? near : far;
            vec4 tile = useNear ? nearTile : farTile;
            float spacing = useNear ? mix(1.0, farLookup.z, smoothstep(0.5, 0.85, nearReach)) : 1.0;
            // The wide map's shadows fade out towards its edge instead of ending on a line; past it, and past its
            // depth, there are none.
            float fade = useNear ? 0.0 : max(smoothstep(farLookup.x, 1.0, farReach), step(1.0, far.z));
            float lit = filtered(vec3(tile.xy + clamp(c.xy, 0.0, 1.0) * tile.zw, c.z - farLookup.y), atlasTexel * spacing);
            return mix(lit, 1.0, fade);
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
    public static readonly string DepthVertex = "#version 330\n" + Skin + """

        void main()
        {
            vec3 normal;
            gl_Position = viewProjection * worldPosition(normal);
        }
        """;

    public const string DepthFragment = """
        #version 330

        void main()
        {
        }
        """;
}
