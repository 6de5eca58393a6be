using Wildborn.Engine;
using System.Numerics;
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
                _uploads++;
                // The GPU copy is now the only one that counts; a skin's mesh may be shared, so it keeps its arrays.
                if (joints == null)
                    mesh.ReleaseArrays();
            }
            _meshes.Add(key, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Reload(mesh, joints);
            _uploads++;
        }
        gpu.LastSeenFrame = _frame;
        return gpu;
    }

    /// <summary>Meshes sent to the GPU so far (new or changed): a frame that sends one is a first use, not steady state.</summary>
    private long _uploads;

    private readonly List<(MeshKey Key, bool AlwaysSplit)> _toPack = new();

    /// <summary>Meshes packed at once: each holds its vertices twice (packed and on the GPU) only until its batch is sent.</summary>
    private const int PackBatch = 8;

    /// <summary>Map levels not on the GPU yet whose band this frame's columns miss sent up in a frame after the first,
    /// so that they are there before the camera comes near (or far) enough for them.</summary>
    private const int LaterUploadsPerFrame = 2;

    private int _laterUploads;

    /// <summary>
    /// Whether a level of detail that is not on the GPU yet is left for a later frame: none of its columns can fall
    /// in its band from where the camera is, so this frame draws nothing of it (counted culled, as drawing it would
    /// have counted it). From the menu, the far chunks' detailed levels and the near ones' coarsest.
    /// </summary>
    private bool LeftForLater(EngineMesh level, in LodBand band)
    {
        if (band.MayKeep(level.Bounds.Min, level.Bounds.Max) || level.Released || _meshes.ContainsKey(new MeshKey(level, null)))
            return false;
        CulledMeshes++;
        return true;
    }

    /// <summary>
    /// Uploads every mesh the frame's renderers will draw that is not on the GPU yet, its vertices packed on the
    /// thread pool a few at a time, so the gather that follows finds them there: the first frame meets all the map's
    /// chunks and the animals at once, 80 ms of packing and sending on one thread.
    /// </summary>
    /// <remarks>A skin's coarser model goes up with it, as the gather picks one by distance.</remarks>
    private void UploadNewMeshes()
    {
        _toPack.Clear();
        _laterUploads = _frame > 1 ? LaterUploadsPerFrame : 0;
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
            Vector3 eye = EyeIn(r.Transform.WorldMatrix);
            float from = 0f;
            for (EngineMesh? level = mesh; level != null; level = level.Coarser)
            {
                float to = level.Coarser != null ? level.CoarserFrom : float.PositiveInfinity;
                if (level.TriangleCount > 0 && new LodBand(eye, from, to).MayKeep(level.Bounds.Min, level.Bounds.Max))
                    ToPack(level, null, true);
                else if (level.TriangleCount > 0 && _laterUploads > 0 && ToPack(level, null, true))
                    _laterUploads--;
                from = to;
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
        if (_toPack.Count > 0)
            PackSideBySide();
    }

    /// <returns>Whether it was not on the GPU nor in the list yet.</returns>
    private bool ToPack(EngineMesh mesh, byte[]? joints, bool alwaysSplit)
    {
        var key = new MeshKey(mesh, joints);
        if (mesh.Released || _meshes.ContainsKey(key))
            return false;
        for (int i = 0; i < _toPack.Count; i++)
        {
            if (MeshKeyComparer.Instance.Equals(_toPack[i].Key, key))
                return false;
        }
        _toPack.Add((key, alwaysSplit));
        return true;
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
                _uploads++;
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
