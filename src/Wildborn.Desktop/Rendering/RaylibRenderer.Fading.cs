using System.Numerics;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Takes the faded parts (<see cref="_faded"/>, in vertex order) out of the item's runs of the camera's pass, the last ones added; returns a bit for each part that was in them.</summary>
    private int CutFadedParts(GpuMesh gpu, int firstRun, int faded)
    {
        int count = _worldRunCount - firstRun;
        EnsureCapacity(ref _runScratch, count);
        Array.Copy(_worldRuns, firstRun, _runScratch, 0, count);
        _worldRunCount = firstRun;
        ReadOnlySpan<GpuMesh.Part> parts = gpu.Parts;
        int cut = 0;
        for (int r = 0; r < count; r++)
        {
            int cursor = _runScratch[r].FirstVertex, end = cursor + _runScratch[r].VertexCount;
            for (int k = 0; k < faded; k++)
            {
                GpuMesh.Part part = parts[_faded[k].Part];
                int from = Math.Max(part.FirstVertex, cursor), to = Math.Min(part.FirstVertex + part.VertexCount, end);
                if (to <= from)
                    continue;
                cut |= 1 << k;
                if (from > cursor)
                    AppendWorldRun(cursor, from - cursor);
                cursor = to;
            }
            if (end > cursor)
                AppendWorldRun(cursor, end - cursor);
        }
        return cut;
    }

    private void AppendWorldRun(int firstVertex, int vertexCount)
    {
        EnsureCapacity(ref _worldRuns, _worldRunCount + 1);
        _worldRuns[_worldRunCount++] = new Run(firstVertex, vertexCount);
    }

    /// <summary>A faded part as an item of its own, drawn see-through with the blended ones.</summary>
    private void AddFadedPart(GpuMesh gpu, in Matrix4x4 world, EngineColor tint, bool unlit, in GpuMesh.Part part, float alpha)
    {
        int runOffset = _worldRunCount;
        AppendWorldRun(part.FirstVertex, part.VertexCount);
        (Vector3 centre, float radius) = Frustum.BoundingSphere(part.Min, part.Max, world);
        EnsureCapacity(ref _items, _itemCount + 1);
        int index = _itemCount++;
        _items[index] = new DrawItem
        {
            Gpu = gpu,
            World = world,
            Tint = new Vector4(tint.R, tint.G, tint.B, tint.A * alpha),
            Centre = centre,
            Radius = radius,
            Unlit = unlit,
            WorldRunOffset = runOffset,
            WorldRunCount = 1,
        };
        Append(ref _transparent, ref _transparentCount, index);
    }

    /// <summary>The middle of the player's animal (its skin on the player's layer) in its bind pose, or null when there is none.</summary>
    private Vector3? PlayerMiddle()
    {
        for (int i = 0; i < _skinned.Count; i++)
        {
            SkinnedMeshRenderer r = _skinned[i];
            if (r.Enabled && r.Mesh != null && r.GameObject.Layer == Wildborn.Game.GameLayers.Player)
                return Vector3.Transform((r.Mesh.Bounds.Min + r.Mesh.Bounds.Max) * 0.5f, r.Transform.WorldMatrix);
        }
        return null;
    }
}
