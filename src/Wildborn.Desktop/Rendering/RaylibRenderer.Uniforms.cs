/*
 * Finds the renderer's shader uniforms by name and sends them their values. The constructor looks
 * the locations up once for a shader and keeps them in a Locations struct; the setters skip a
 * negative location, so one struct serves shaders that declare different uniforms. Values go to
 * whichever shader is enabled, so enable it before calling the setters. Frame-wide values,
 * per-item skin data and the pose texture are sent separately, and the code that binds a texture
 * to another unit makes unit 0 active again afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// A name the shader does not use comes back as -1. The two fallback locations start at -1 too,
    /// and the constructor looks them up only when raylib's default shader is in use.
    /// </summary>
    private static Locations FindLocations(Shader s) => new()
    {
        ViewProjection = Raylib.GetShaderLocation(s, "viewProjection"),
        Model = Raylib.GetShaderLocation(s, "model"),
        NormalMatrix = Raylib.GetShaderLocation(s, "normalMatrix"),
        Skinned = Raylib.GetShaderLocation(s, "skinned"),
        Poses = Raylib.GetShaderLocation(s, "poses"),
        InstanceBlocks = Raylib.GetShaderLocation(s, "instanceBlocks"),
        Tint = Raylib.GetShaderLocation(s, "tint"),
        Unlit = Raylib.GetShaderLocation(s, "unlit"),
        LightDirection = Raylib.GetShaderLocation(s, "lightDirection"),
        LightColor = Raylib.GetShaderLocation(s, "lightColor"),
        Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
        FogColor = Raylib.GetShaderLocation(s, "fogColor"),
        FogRange = Raylib.GetShaderLocation(s, "fogRange"),
        Camera = Raylib.GetShaderLocation(s, "cameraPosition"),
        Shadowed = Raylib.GetShaderLocation(s, "shadowed"),
        LightView = Raylib.GetShaderLocation(s, "lightView"),
        ShadowAtlas = Raylib.GetShaderLocation(s, "shadowAtlas"),
        ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset"),
        AtlasTexel = Raylib.GetShaderLocation(s, "atlasTexel"),
        NearTile = Raylib.GetShaderLocation(s, "nearTile"),
        FarTile = Raylib.GetShaderLocation(s, "farTile"),
        NearScale = Raylib.GetShaderLocation(s, "nearScale"),
        NearOffset = Raylib.GetShaderLocation(s, "nearOffset"),
        FarScale = Raylib.GetShaderLocation(s, "farScale"),
        FarOffset = Raylib.GetShaderLocation(s, "farOffset"),
        FarLookup = Raylib.GetShaderLocation(s, "farLookup"),
        FallbackMvp = -1,
        FallbackColor = -1,
    };

    /// <summary>Logs when rlgl bound the attribute names to other slots than the mesh buffers use (meshes would draw garbled).</summary>
    private static void CheckAttributeSlots(Shader s)
    {
        foreach ((string name, int slot) in new[]
                 {
                     ("vertexPosition", GpuMesh.PositionSlot), ("vertexNormal", GpuMesh.NormalSlot),
                     ("vertexColor", GpuMesh.ColorSlot), ("vertexTexCoord2", GpuMesh.JointSlot),
                 })
        {
            // A name that is not an active attribute gives -1, which is logged here as a mismatch
            // as well.
            int found = Raylib.GetShaderLocationAttrib(s, name);
            if (found != slot)
                Log.Error($"Renderer: rlgl put the attribute {name} in slot {found}, not {slot}; meshes will draw wrongly.");
        }
    }

    /// <summary>
    /// The world shader must be enabled first. The shadows flag must be true only when a shadow map
    /// exists, as Render ensures through ShadowMapInUse.
    /// </summary>
    private void SetFrameUniforms(Light? sun, bool shadows)
    {
        if (_fallback)
        {
            // raylib's own shader samples its texture: the default white one.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            return;
        }
        SetMatrix(_loc.ViewProjection, _viewProjection);
        SetVector(_loc.Camera, _cameraPosition);
        if (sun == null)
        {
            // Without a sun, black light and white ambient leave ambient as the sole light. The
            // fog colour is not sent, since the zero range means no fog.
            SetVector(_loc.LightDirection, -Vector3.UnitY);
            SetVector(_loc.LightColor, Vector3.Zero);
            SetVector(_loc.Ambient, Vector3.One);
            SetVector(_loc.FogRange, Vector2.Zero);
        }
        else
        {
            SetVector(_loc.LightDirection, LightDirection(sun));
            // Intensity scales the colour without clamping: a channel of 0.5 at intensity 3 is
            // sent as 1.5.
            SetVector(_loc.LightColor, Rgb(sun.Color) * sun.Intensity);
            SetVector(_loc.Ambient, Rgb(sun.Ambient));
            SetVector(_loc.FogColor, Rgb(sun.FogColor));
            // A zero range cannot be confused with real fog: HasFog demands an end above 0, and
            // FogRange keeps it so.
            SetVector(_loc.FogRange, HasFog(sun) ? FogRange(sun) : Vector2.Zero);
        }

        SetInt(_loc.Shadowed, shadows ? 1 : 0);
        SetInt(_loc.ShadowAtlas, ShadowTextureUnit);
        if (!shadows)
            return;
        ShadowMap map = _shadowMap!;
        SetMatrix(_loc.LightView, _lightView);
        SetVector(_loc.AtlasTexel, new Vector2(1f / map.Width, 1f / map.Height));
        SetVector(_loc.NearScale, map.Near.Scale);
        SetVector(_loc.NearOffset, map.Near.Offset);
        SetVector(_loc.NearTile, map.TileRect(map.Near));
        // These describe the box the wide map was last drawn with, not the camera's present one:
        // SetUpView changes them only along with a redraw, so lookups match the kept depths.
        SetVector(_loc.FarScale, map.Far.Scale);
        SetVector(_loc.FarOffset, map.Far.Offset);
        SetVector(_loc.FarTile, map.TileRect(map.Far));
        // Both maps span the same depth along the light, so one bias in their depth units serves both.
        SetVector(_loc.FarLookup, new Vector3(ShadowLook.FadeStart, ShadowLook.DepthBias / (ShadowCascade.TowardsSun + ShadowCascade.AwayFromSun),
            map.Far.Cascade.TexelSize / map.Near.Cascade.TexelSize));
        SetFloat(_loc.ShadowNormalOffset, ShadowLook.NormalOffset);
        // Binding acts on the active unit, so switch back to 0 or later texture binds would
        // replace the shadow atlas.
        Rlgl.ActiveTextureSlot(ShadowTextureUnit);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetSkin(in Locations loc, in DrawItem item)
    {
        // Sent for plain meshes too, because a uniform keeps its value between draws and would
        // otherwise carry over from the last skin.
        SetInt(loc.Skinned, item.InstanceCount > 0 ? 1 : 0);
        if (item.InstanceCount > 0 && loc.InstanceBlocks >= 0)
        {
            // Sends only this item's slice: offset 12 and count 3 send elements 12, 13 and 14.
            fixed (int* blocks = &_instanceBlocks[item.InstanceOffset])
                Rlgl.SetUniform(loc.InstanceBlocks, blocks, (int)ShaderUniformDataType.Int, item.InstanceCount);
        }
    }

    /// <summary>Binds this frame's poses for the shader just enabled.</summary>
    private void BindPoses(in Locations loc)
    {
        // The sampler takes the unit's number, not the texture's id. Poses and shadow atlas have
        // separate units, so both can stay bound.
        SetInt(loc.Poses, PoseTextureUnit);
        Rlgl.ActiveTextureSlot(PoseTextureUnit);
        Rlgl.EnableTexture(_poses.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindPoses()
    {
        Rlgl.ActiveTextureSlot(PoseTextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetMatrix(int location, in Matrix4x4 m)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, GlSpace.ToShader(m));
    }

    private static void SetInt(int location, int value)
    {
        // The value is a by-value parameter on the stack, so its address can be taken without
        // pinning.
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVector(int location, Vector2 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    private static void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVector(int location, Vector4 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }
}
