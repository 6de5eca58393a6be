using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>A pass's skins of one mesh, drawn by one instanced call (or more, past <see cref="WorldShader.MaxInstances"/>).</summary>
    private struct SkinBatch
    {
        public GpuMesh Gpu;
        public bool Unlit;
        public Vector4 Tint;
        public int Count, Offset, Filled;
        // The member nearest the camera, which places the batch in the front-to-back order.
        public int Nearest;
        public float NearestKey;
    }

    /// <summary>Replaces a pass's skins by instanced items, one for each mesh, tint and lighting they share.</summary>
    /// <remarks>The animals of a kind share one GPU copy (<see cref="MeshKeyComparer"/>), so a herd of them is a
    /// handful of calls whatever its size. Each pass batches its own members: one culled out of the camera's view may
    /// still cast into the sharp shadow map.</remarks>
    private void BatchSkins(ref int[] list, ref int count)
    {
        int batches = 0;
        EnsureCapacity(ref _batchOf, count);
        for (int i = 0; i < count; i++)
        {
            _batchOf[i] = -1;
            ref DrawItem item = ref _items[list[i]];
            if (item.InstanceCount == 0)
                continue;
            int b = 0;
            while (b < batches && !(ReferenceEquals(_batches[b].Gpu, item.Gpu) && _batches[b].Unlit == item.Unlit && _batches[b].Tint == item.Tint))
                b++;
            float key = Vector3.Distance(item.Centre, _cameraPosition) - item.Radius;
            if (b == batches)
            {
                EnsureCapacity(ref _batches, batches + 1);
                _batches[batches++] = new SkinBatch { Gpu = item.Gpu, Unlit = item.Unlit, Tint = item.Tint, Nearest = list[i], NearestKey = key };
            }
            else if (key < _batches[b].NearestKey)
            {
                _batches[b].Nearest = list[i];
                _batches[b].NearestKey = key;
            }
            _batches[b].Count++;
            _batchOf[i] = b;
        }
        if (batches == 0)
            return;

        for (int b = 0; b < batches; b++)
        {
            _batches[b].Offset = _instanceCount;
            _instanceCount += _batches[b].Count;
        }
        EnsureCapacity(ref _instanceBlocks, _instanceCount);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int b = _batchOf[i];
            if (b < 0)
            {
                list[kept++] = list[i];
                continue;
            }
            ref SkinBatch batch = ref _batches[b];
            _instanceBlocks[batch.Offset + batch.Filled++] = _instanceBlocks[_items[list[i]].InstanceOffset];
        }
        // No more batch items than members, so they fit where the members were.
        for (int b = 0; b < batches; b++)
        {
            SkinBatch batch = _batches[b];
            for (int first = 0; first < batch.Count; first += WorldShader.MaxInstances)
            {
                EnsureCapacity(ref _items, _itemCount + 1);
                DrawItem item = _items[batch.Nearest];
                item.InstanceOffset = batch.Offset + first;
                item.InstanceCount = Math.Min(WorldShader.MaxInstances, batch.Count - first);
                _items[_itemCount] = item;
                list[kept++] = _itemCount++;
            }
        }
        count = kept;
    }
}
