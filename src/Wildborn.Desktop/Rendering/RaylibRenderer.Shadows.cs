using Raylib_cs;
using Wildborn.Engine;
using ShadowQuality = Wildborn.Game.ShadowQuality;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>A digest of the plain meshes that may cast into the wide map: which, where, and whether they cast.</summary>
    private int StaticCasterSignature()
    {
        _farSignatureScratch = new HashCode();
        for (int i = 0; i < _plain.Count; i++)
        {
            MeshRenderer r = _plain[i];
            bool casts = r.Enabled && r.Mesh is { TriangleCount: > 0 } && r.Tint.A >= 1f && !r.Unlit;
            if (!casts)
                continue;
            _farSignatureScratch.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh));
            _farSignatureScratch.Add(r.Mesh!.Version);
            _farSignatureScratch.Add(r.Transform.WorldMatrix);
        }
        return _farSignatureScratch.ToHashCode();
    }

    private void DrawShadowMap(ShadowMap map)
    {
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Width, map.Height);
        Rlgl.EnableDepthMask();
        if (!_redrawFar)
        {
            // The wide map is kept: clear the sharp one's square only.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(map.Near.X, map.Near.Y, map.Near.Cascade.Resolution, map.Near.Cascade.Resolution);
        }
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        // Both sides go into the map: the ground is a single sheet, and leaves and grass are open shapes.
        Rlgl.DisableBackfaceCulling();
        GlNative.Enable(GlNative.PolygonOffsetFill);
        GlNative.PolygonOffset(ShadowLook.OffsetFactor, ShadowLook.OffsetUnits);
        Rlgl.EnableShader(_depthShader.Id);
        BindPoses(_depthLoc);

        if (_redrawFar)
        {
            if (Shadows == ShadowQuality.Full)
            {
                DrawShadowTile(map.Far, _farCasters, far: true);
                FarShadowRedraws++;
            }
            _redrawFar = false;
        }
        DrawShadowTile(map.Near, _nearCasters, far: false);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        UnbindPoses();
        GlNative.Disable(GlNative.PolygonOffsetFill);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        // The window's framebuffer as it is now: rlgl's own record of its size goes stale when the window is resized
        // or goes fullscreen, and the frame would be drawn into the old corner.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawShadowTile(ShadowTile tile, PassList casters, bool far)
    {
        Rlgl.Viewport(tile.X, tile.Y, tile.Cascade.Resolution, tile.Cascade.Resolution);
        SetMatrix(_depthLoc.ViewProjection, tile.ViewProjection);
        for (int i = 0; i < casters.Count; i++)
        {
            ref DrawItem item = ref _items[casters.Items[i]];
            SetMatrix(_depthLoc.Model, item.World);
            SetSkin(_depthLoc, item);
            int before = ShadowTriangles;
            int triangles = before;
            ShadowDrawCalls += far
                ? DrawMesh(item, casters.Runs, item.FarRunOffset, item.FarRunCount, ref triangles)
                : DrawMesh(item, casters.Runs, item.NearRunOffset, item.NearRunCount, ref triangles);
            ShadowTriangles = triangles;
            PaceGpu(triangles - before);
        }
    }
}
