using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>The sun's shadow map: a depth texture seen from the sun through a square box that follows the camera.</summary>
/// <remarks>
/// The box covers <see cref="BoxSize"/> metres across, centred a little ahead of the camera, so the ground the player
/// looks at gets every shadow and the far distance, hidden in fog anyway, gets none (they fade out towards the box's
/// edge). The box moves in whole texels of the map, so a moving camera does not make shadow edges crawl.
/// </remarks>
internal sealed class ShadowMap
{
    /// <summary>Width and height of the depth texture in texels.</summary>
    public const int Resolution = 2048;

    /// <summary>Width and height of the shadowed area, seen from the sun, in metres.</summary>
    public const float BoxSize = 200f;

    /// <summary>How far ahead of the camera, along the ground, the box is centred.</summary>
    public const float AheadOfCamera = 70f;

    /// <summary>Where the box is centred below the camera: a third-person camera rides a few metres above the ground.</summary>
    public const float BelowCamera = 8f;

    /// <summary>How far towards the sun from the box's centre casters are still taken in (hills, tall trees).</summary>
    public const float TowardsSun = 300f;

    /// <summary>How far beyond the box's centre, away from the sun, shadows are still received.</summary>
    public const float AwayFromSun = 200f;

    /// <summary>Size of one texel on the ground, in metres (seen from the sun).</summary>
    public const float TexelSize = BoxSize / Resolution;

    private uint _framebuffer;
    private uint _depthTexture;

    private ShadowMap()
    {
    }

    /// <summary>The depth texture's GL name, to bind for sampling.</summary>
    public uint DepthTexture => _depthTexture;

    public uint Framebuffer => _framebuffer;

    /// <summary>Makes the depth texture and its framebuffer. Null, after one log line, when the GPU cannot.</summary>
    public static ShadowMap? Create()
    {
        // The renderer has reported it if the entry points are missing.
        if (!GlNative.Loaded)
            return null;

        var map = new ShadowMap { _framebuffer = Rlgl.LoadFramebuffer() };
        if (map._framebuffer == 0)
        {
            Log.Warning("Renderer: no framebuffer for the shadow map; drawing without shadows.");
            return null;
        }
        map._depthTexture = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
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

    /// <summary>
    /// The sun's view-projection for a camera at <paramref name="cameraPosition"/> facing <paramref name="cameraForward"/>,
    /// with the light travelling along <paramref name="lightDirection"/> (normalised).
    /// </summary>
    public static Matrix4x4 Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 lightDirection)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        Vector3 centre = cameraPosition + flat * AheadOfCamera - new Vector3(0f, BelowCamera, 0f);

        Vector3 d = lightDirection;
        Vector3 right = Vector3.Cross(MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, d);
        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(d, right);

        // The view turns but never moves, so the box's bounds in it are fixed to the world, and snapping them to whole
        // texels puts every world point on the same texel as long as the sun stands still.
        Matrix4x4 view = GlSpace.View(Vector3.Zero, right, up, d);
        float cx = Snap(Vector3.Dot(centre, right)), cy = Snap(Vector3.Dot(centre, up));
        float depth = Vector3.Dot(centre, d);
        const float half = BoxSize * 0.5f;
        Matrix4x4 projection = GlSpace.Orthographic(cx - half, cx + half, cy - half, cy + half, depth - TowardsSun, depth + AwayFromSun);
        return view * projection;
    }

    private static float Snap(float v) => MathF.Round(v / TexelSize) * TexelSize;

    /// <summary>From world space to the map's texture coordinates and depth, all in [0, 1].</summary>
    public static Matrix4x4 TextureMatrix(in Matrix4x4 lightViewProjection) =>
        lightViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    public void Unload()
    {
        if (_depthTexture != 0)
            Rlgl.UnloadTexture(_depthTexture);
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        _depthTexture = _framebuffer = 0;
    }
}
