using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Where one of the sun's shadow maps looks: a square box seen from the sun that follows the camera.</summary>
/// <remarks>
/// <para>The box covers <see cref="BoxSize"/> metres across, centred a little ahead of the camera and a little below
/// it (a third-person camera rides above the ground it looks at). Everything in it, from <see cref="TowardsSun"/>
/// metres towards the sun to <see cref="AwayFromSun"/> beyond its centre, can cast a shadow into it.</para>
/// <para>The sun's view only turns, never moves, so the box's bounds in it are fixed to the world; snapping them to
/// whole texels keeps every world point on the same spot of its texel while the camera moves, and shadow edges
/// do not crawl.</para>
/// </remarks>
internal readonly record struct ShadowCascade(int Resolution, float BoxSize, float AheadOfCamera, float BelowCamera)
{
    /// <summary>How far towards the sun from the box's centre casters are still taken in (hills, tall trees).</summary>
    public const float TowardsSun = 300f;

    /// <summary>How far beyond the box's centre, away from the sun, shadows are still received.</summary>
    public const float AwayFromSun = 200f;

    /// <summary>Size of one texel, in metres across the sun's view.</summary>
    public float TexelSize => BoxSize / Resolution;

    /// <summary>The sun's view for light travelling along <paramref name="lightDirection"/> (normalised): a rotation only.</summary>
    /// <remarks>Light-space x and y run across the sun's view, and -z along its light, all in metres.</remarks>
    public static Matrix4x4 LightView(Vector3 lightDirection)
    {
        Vector3 d = lightDirection;
        Vector3 right = Vector3.Normalize(Vector3.Cross(MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, d));
        Vector3 up = Vector3.Cross(d, right);
        return GlSpace.View(Vector3.Zero, right, up, d);
    }

    /// <summary>Fits the box to a camera at <paramref name="cameraPosition"/> facing <paramref name="cameraForward"/>.</summary>
    /// <param name="lightView">The sun's view from <see cref="LightView"/>.</param>
    /// <returns>The world-to-clip matrix for drawing the map, and the scale and offset that take a light-space point
    /// to the map's texture coordinates and depth, all in [0, 1] inside the box.</returns>
    public (Matrix4x4 ViewProjection, Vector3 Scale, Vector3 Offset) Fit(Vector3 cameraPosition, Vector3 cameraForward, in Matrix4x4 lightView)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        Vector3 centre = cameraPosition + flat * AheadOfCamera - new Vector3(0f, BelowCamera, 0f);
        Vector3 light = Vector3.Transform(centre, lightView);

        float texel = TexelSize, half = BoxSize * 0.5f;
        float cx = MathF.Round(light.X / texel) * texel, cy = MathF.Round(light.Y / texel) * texel;
        // Light-space z is minus the distance along the light, so "near" lies towards the sun.
        float near = -light.Z - TowardsSun, far = -light.Z + AwayFromSun;
        Matrix4x4 projection = GlSpace.Orthographic(cx - half, cx + half, cy - half, cy + half, near, far);
        var scale = new Vector3(1f / BoxSize, 1f / BoxSize, -1f / (far - near));
        var offset = new Vector3(0.5f - cx / BoxSize, 0.5f - cy / BoxSize, -near / (far - near));
        return (lightView * projection, scale, offset);
    }

    /// <summary>The box's centre across the sun's view, in metres, from the offset <see cref="Fit"/> gave it.</summary>
    public static Vector2 CentreOf(Vector3 offset, float boxSize) => new((0.5f - offset.X) * boxSize, (0.5f - offset.Y) * boxSize);
}

/// <summary>How the sun's shadows look: the two maps' boxes and texels, and how a surface looks itself up in them.</summary>
internal static class ShadowLook
{
    /// <summary>The sharp shadow map close around the player's animal: 4 cm texels.</summary>
    public static readonly ShadowCascade Near = new(1024, 40f, 10f, 3f);

    /// <summary>The wide shadow map for the rest of the view: 10 cm texels over 200 m.</summary>
    public static readonly ShadowCascade Far = new(2048, 200f, 70f, 8f);

    /// <summary>Depth bias of the shadow lookup, in metres along the light.</summary>
    public const float DepthBias = 0.03f;

    /// <summary>How far along its normal a surface is lifted before it looks itself up in the shadow maps: 1.5 texels of the sharp map.</summary>
    public static readonly float NormalOffset = Near.TexelSize * 1.5f;

    /// <summary>Where, as a fraction of the way from the wide map's centre to its edge, shadows start to fade out.</summary>
    public const float FadeStart = 0.8f;

    /// <summary>The depth pass's polygon offset: steep faces get pushed back more than flat ones, which keeps the lit side of a slope clear of acne.</summary>
    /// <remarks>The units are steps of the depth texture's 16 bits (7.6 mm each): a small fraction of one keeps the constant push below a tenth of a millimetre, as it was with the driver's deeper default format.</remarks>
    public const float OffsetFactor = 1.5f, OffsetUnits = 2f / 256f;
}

/// <summary>One cascade's square in the shadow atlas, and where its box is this frame.</summary>
internal sealed class ShadowTile
{
    public ShadowTile(ShadowCascade cascade, int x, int y)
    {
        Cascade = cascade;
        X = x;
        Y = y;
    }

    public ShadowCascade Cascade { get; }

    /// <summary>The tile's corner in the atlas, in texels.</summary>
    public int X { get; }

    public int Y { get; }

    /// <summary>This frame's fit (see <see cref="ShadowCascade.Fit"/>) and the frustum of its box, for culling casters.</summary>
    public Matrix4x4 ViewProjection;
    public Vector3 Scale, Offset;
    public Frustum Frustum;

    public void Fit(Vector3 cameraPosition, Vector3 cameraForward, in Matrix4x4 lightView) =>
        Set(Cascade.Fit(cameraPosition, cameraForward, lightView));

    /// <summary>Takes a fit worked out beforehand.</summary>
    public void Set((Matrix4x4 ViewProjection, Vector3 Scale, Vector3 Offset) fit)
    {
        (ViewProjection, Scale, Offset) = fit;
        Frustum = Frustum.FromViewProjection(ViewProjection);
    }
}

/// <summary>
/// The sun's shadow maps on the GPU: one depth texture holding a sharp map close around the player and a wide one
/// for the rest of the view side by side, compared and filtered when sampled, and the framebuffer that draws into it.
/// </summary>
/// <remarks>
/// One texture, so a pixel looks up one map or the other by its coordinates alone: a software GPU runs both sides of
/// a branch, and choosing between two textures would cost every pixel both lookups.
/// </remarks>
internal sealed class ShadowMap
{
    private uint _framebuffer;
    private uint _depthTexture;

    private ShadowMap(ShadowCascade near, ShadowCascade far)
    {
        // The wide map on the left, the sharp one in the bottom right corner.
        Far = new ShadowTile(far, 0, 0);
        Near = new ShadowTile(near, far.Resolution, 0);
        Width = far.Resolution + near.Resolution;
        Height = Math.Max(far.Resolution, near.Resolution);
    }

    public ShadowTile Near { get; }

    public ShadowTile Far { get; }

    /// <summary>The atlas's size in texels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The depth texture's GL name, to bind for sampling.</summary>
    public uint DepthTexture => _depthTexture;

    public uint Framebuffer => _framebuffer;

    /// <summary>Where <paramref name="tile"/> lies in the atlas's texture coordinates: corner, then size.</summary>
    public Vector4 TileRect(ShadowTile tile) =>
        new(tile.X / (float)Width, tile.Y / (float)Height, tile.Cascade.Resolution / (float)Width, tile.Cascade.Resolution / (float)Height);

    /// <summary>Makes the depth texture and its framebuffer. Null, after one log line, when the GPU cannot.</summary>
    public static ShadowMap? Create(ShadowCascade near, ShadowCascade far)
    {
        // The renderer has reported it if the entry points are missing.
        if (!GlNative.Loaded)
            return null;

        var map = new ShadowMap(near, far) { _framebuffer = Rlgl.LoadFramebuffer() };
        if (map._framebuffer == 0)
        {
            Log.Warning("Renderer: no framebuffer for the shadow map; drawing without shadows.");
            return null;
        }
        map._depthTexture = GlNative.CreateDepthTexture(map.Width, map.Height);
        if (map._depthTexture == 0)
        {
            Log.Warning("Renderer: no depth texture for the shadow map; drawing without shadows.");
            map.Unload();
            return null;
        }
        Rlgl.FramebufferAttach(map._framebuffer, map._depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Depth only: the framebuffer has no colour buffer to draw into or read from.
        Rlgl.EnableFramebuffer(map._framebuffer);
        GlNative.DrawBuffer(GlNative.None);
        GlNative.ReadBuffer(GlNative.None);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(map._framebuffer))
        {
            Log.Warning("Renderer: the GPU cannot draw into a depth-only framebuffer; drawing without shadows.");
            map.Unload();
            return null;
        }

        // Compare in the sampler, filtered: each lookup then blends four texels' verdicts, the base of soft edges.
        Rlgl.EnableTexture(map._depthTexture);
        GlNative.TexParameter(GlNative.Texture2D, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
        GlNative.TexParameter(GlNative.Texture2D, GlNative.TextureCompareFunc, GlNative.Lequal);
        GlNative.TexParameter(GlNative.Texture2D, GlNative.TextureMinFilter, GlNative.Linear);
        GlNative.TexParameter(GlNative.Texture2D, GlNative.TextureMagFilter, GlNative.Linear);
        Rlgl.DisableTexture();
        return map;
    }

    public void Unload()
    {
        if (_depthTexture != 0)
            Rlgl.UnloadTexture(_depthTexture);
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        _depthTexture = _framebuffer = 0;
    }
}
