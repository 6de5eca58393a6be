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
