using Wildborn.Engine;
using EngineMesh = Wildborn.Engine.Mesh;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    private GpuMesh Acquire(EngineMesh mesh, byte[]? joints, bool alwaysSplit = false)
    {
        // A skin's joint indices are part of its vertex buffer, so each skin gets its own copy of a shared mesh.
        var key = new MeshKey(mesh, joints);
        if (!_meshes.TryGetValue(key, out GpuMesh? gpu))
        {
            gpu = mesh.Released ? Unpark(mesh) : null;
            if (gpu == null)
            {
                if (mesh.Released)
                    Log.Warning($"Renderer: mesh '{mesh.Name}' has no arrays left to upload; it is not drawn.");
                gpu = _packed.Remove(key, out GpuMesh.Packed? packed) ? GpuMesh.Upload(packed) : GpuMesh.Upload(mesh, joints, alwaysSplit);
                // The GPU copy is now the only one that counts; a skin's mesh may be shared, so it keeps its arrays.
                if (joints == null)
                    mesh.ReleaseArrays();
            }
            _meshes.Add(key, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Reload(mesh, joints);
        }
        gpu.LastSeenFrame = _frame;
        return gpu;
    }

    /// <summary>Meshes of this frame's renderers that are not on the GPU yet, packed side by side (<see cref="PackNewMeshes"/>).</summary>
    private readonly Dictionary<MeshKey, GpuMesh.Packed> _packed = new(MeshKeyComparer.Instance);

    private readonly List<(MeshKey Key, bool AlwaysSplit)> _toPack = new();

    /// <summary>
    /// Packs the vertices of every mesh the frame's renderers will upload, on the thread pool at once, so the gather
    /// that follows only sends them: the first frame meets all the map's chunks and the animals at once, 40 ms of
    /// packing on one thread.
    /// </summary>
    /// <remarks>A skin's coarser model is packed with it, as the gather picks one by distance; what the gather does not
    /// take is freed after it (<see cref="FreeUnusedPacks"/>).</remarks>
    private void PackNewMeshes()
    {
        _toPack.Clear();
        for (int i = 0; i < _plain.Count; i++)
        {
            MeshRenderer r = _plain[i];
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh)
                continue;
            if (mesh.Coarser == null)
            {
                ToPack(mesh, null, false);
                continue;
            }
            for (EngineMesh? level = mesh; level != null; level = level.Coarser)
            {
                if (level.TriangleCount > 0)
                    ToPack(level, null, true);
            }
        }
        for (int i = 0; i < _skinned.Count; i++)
        {
            SkinnedMeshRenderer r = _skinned[i];
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh)
                continue;
            ToPack(mesh, r.JointIndices, false);
            if (r.CoarserMesh != null)
                ToPack(r.CoarserMesh, r.CoarserJointIndices, false);
        }
        // A lone new mesh (a panel's, one spawned animal) is packed as it is uploaded.
        if (_toPack.Count > 1)
            PackSideBySide();
    }

    private void ToPack(EngineMesh mesh, byte[]? joints, bool alwaysSplit)
    {
        var key = new MeshKey(mesh, joints);
        if (mesh.Released || _meshes.ContainsKey(key) || _packed.ContainsKey(key))
            return;
        for (int i = 0; i < _toPack.Count; i++)
        {
            if (MeshKeyComparer.Instance.Equals(_toPack[i].Key, key))
                return;
        }
        _toPack.Add((key, alwaysSplit));
    }

    private void PackSideBySide()
    {
        var packs = new GpuMesh.Packed[_toPack.Count];
        Parallel.For(0, _toPack.Count, i => packs[i] = GpuMesh.Pack(_toPack[i].Key.Mesh, _toPack[i].Key.Joints, _toPack[i].AlwaysSplit));
        for (int i = 0; i < packs.Length; i++)
            _packed[_toPack[i].Key] = packs[i];
    }

    private void FreeUnusedPacks()
    {
        if (_packed.Count == 0)
            return;
        foreach (GpuMesh.Packed packed in _packed.Values)
            packed.Dispose();
        _packed.Clear();
    }

    private void EvictUnused()
    {
        // Removing while enumerating is allowed for Dictionary and keeps this free of a scratch list.
        foreach (KeyValuePair<MeshKey, GpuMesh> entry in _meshes)
        {
            if (_frame - entry.Value.LastSeenFrame > EvictAfterFrames)
            {
                // A released mesh could not be uploaded again, so its copy waits for as long as the mesh lives.
                if (entry.Key.Mesh.Released)
                    _parked.Add((new WeakReference<EngineMesh>(entry.Key.Mesh), entry.Value));
                else
                    entry.Value.Unload();
                _meshes.Remove(entry.Key);
            }
        }
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            if (!_parked[i].Mesh.TryGetTarget(out _))
            {
                _parked[i].Gpu.Unload();
                _parked.RemoveAt(i);
            }
        }
    }

    private GpuMesh? Unpark(EngineMesh mesh)
    {
        for (int i = 0; i < _parked.Count; i++)
        {
            if (_parked[i].Mesh.TryGetTarget(out EngineMesh? parked) && ReferenceEquals(parked, mesh))
            {
                GpuMesh gpu = _parked[i].Gpu;
                _parked.RemoveAt(i);
                return gpu;
            }
        }
        return null;
    }
}
