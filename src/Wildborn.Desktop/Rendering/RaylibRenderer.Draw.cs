using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Issues the item's draw calls (one per run of clusters, or one for the whole mesh) and returns how many.</summary>
    private static int DrawMesh(in DrawItem item, Run[] runs, int runOffset, int runCount, ref int triangles)
    {
        if (item.InstanceCount > 0)
        {
            item.Gpu.DrawInstanced(item.InstanceCount);
            triangles += item.Gpu.Triangles * item.InstanceCount;
            return 1;
        }
        // A mesh drawn whole has no runs; a split one, or one with a part taken out, draws its runs.
        if (runCount == 0)
        {
            item.Gpu.Draw();
            triangles += item.Gpu.Triangles;
            return 1;
        }
        for (int r = runOffset; r < runOffset + runCount; r++)
        {
            item.Gpu.Draw(runs[r].FirstVertex, runs[r].VertexCount);
            triangles += runs[r].VertexCount / 3;
        }
        return runCount;
    }

    private void SortOpaqueFrontToBack()
    {
        EnsureCapacity(ref _sortKeys, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref DrawItem item = ref _items[_opaque[i]];
            // Nearest possible point first: the big chunk the camera stands in goes before the rock beyond it.
            _sortKeys[i] = Vector3.Distance(item.Centre, _cameraPosition) - item.Radius;
        }
        Array.Sort(_sortKeys, _opaque, 0, _opaqueCount);
    }

    private void SortTransparentBackToFront()
    {
        EnsureCapacity(ref _sortKeys, _transparentCount);
        for (int i = 0; i < _transparentCount; i++)
            _sortKeys[i] = -Vector3.DistanceSquared(_items[_transparent[i]].Centre, _cameraPosition);
        Array.Sort(_sortKeys, _transparent, 0, _transparentCount);
    }

    private void DrawWorld(Light? sun, bool shadows)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.WorldCullFace);
        // Opaque meshes replace what is behind them: blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(_worldShader.Id);
        SetFrameUniforms(sun, shadows);
        if (!_fallback)
            BindPoses(_loc);

        for (int i = 0; i < _opaqueCount; i++)
            DrawItemLit(ref _items[_opaque[i]]);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
            DrawItemLit(ref _items[_transparent[i]]);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (!_fallback)
            UnbindPoses();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(GlSpace.CullBack);
    }

    private void DrawItemLit(ref DrawItem item)
    {
        if (_fallback)
        {
            SetMatrix(_loc.FallbackMvp, item.World * _viewProjection);
            SetVector(_loc.FallbackColor, item.Tint);
        }
        else
        {
            if (item.InstanceCount == 0)
            {
                SetMatrix(_loc.Model, item.World);
                // The normal matrix is the inverse transpose; rlgl's own transpose (see GlSpace.ToShader) cancels the
                // transpose, so the inverse goes up as it is.
                Matrix4x4 normal = Matrix4x4.Invert(item.World, out Matrix4x4 inverse) ? inverse : Matrix4x4.Transpose(item.World);
                Rlgl.SetUniformMatrix(_loc.NormalMatrix, normal);
            }
            SetVector(_loc.Tint, item.Tint);
            SetInt(_loc.Unlit, item.Unlit ? 1 : 0);
            SetSkin(_loc, item);
        }
        int before = WorldTriangles;
        int triangles = before;
        WorldDrawCalls += DrawMesh(item, _worldRuns, item.WorldRunOffset, item.WorldRunCount, ref triangles);
        WorldTriangles = triangles;
        PaceGpu(triangles - before);
    }

    private void PaceGpu(int triangles)
    {
        _trianglesSinceFlush += triangles;
        if (_trianglesSinceFlush < FlushEveryTriangles)
            return;
        _trianglesSinceFlush = 0;
        GlNative.Flush();
    }
}
