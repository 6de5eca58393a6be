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
                gpu = GpuMesh.Upload(mesh, joints, alwaysSplit);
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

    private readonly List<(MeshKey Key, bool AlwaysSplit)> _toPack = new();

    /// <summary>Meshes packed at once: each holds its vertices twice (packed and on the GPU) only until its batch is sent.</summary>
    private const int PackBatch = 8;

    /// <summary>
    /// Uploads every mesh the frame's renderers will draw that is not on the GPU yet, its vertices packed on the
    /// thread pool a few at a time, so the gather that follows finds them there: the first frame meets all the map's
    /// chunks and the animals at once, 80 ms of packing and sending on one thread.
    /// </summary>
    /// <remarks>A skin's coarser model goes up with it, as the gather picks one by distance.</remarks>
    private void UploadNewMeshes()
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
        if (mesh.Released || _meshes.ContainsKey(key))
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
        var packs = new GpuMesh.Packed[PackBatch];
        for (int from = 0; from < _toPack.Count; from += PackBatch)
        {
            int count = Math.Min(PackBatch, _toPack.Count - from);
            Parallel.For(0, count, i => packs[i] = GpuMesh.Plan(_toPack[from + i].Key.Mesh, _toPack[from + i].Key.Joints, _toPack[from + i].AlwaysSplit));
            for (int i = 0; i < count; i++)
                packs[i].Allocate();
            Parallel.For(0, count, i => packs[i].Fill());
            for (int i = 0; i < count; i++)
            {
                MeshKey key = _toPack[from + i].Key;
                GpuMesh gpu = GpuMesh.Upload(packs[i]);
                packs[i] = null!;
                // As Acquire does: the GPU copy is the only one that counts now, but a skin's mesh may be shared.
                if (key.Joints == null)
                    key.Mesh.ReleaseArrays();
                gpu.LastSeenFrame = _frame;
                _meshes.Add(key, gpu);
            }
        }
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
