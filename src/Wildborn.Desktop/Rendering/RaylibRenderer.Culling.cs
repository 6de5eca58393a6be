using System.Numerics;
using Wildborn.Engine;
using ShadowQuality = Wildborn.Game.ShadowQuality;
using EngineColor = Wildborn.Engine.Color;
using EngineMesh = Wildborn.Engine.Mesh;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>How far from the bind pose's centre, in the skin's own space, the posed mesh can reach.</summary>
    /// <remarks>Each joint's own part (<see cref="GpuMesh.JointSpheres"/>) where the joint carries it: the posed mesh lies
    /// inside the union of those spheres. Without parts, the whole mesh's sphere carried by every joint.</remarks>
    internal static float PosedReach(ReadOnlySpan<Vector4> parts, Matrix4x4[] pose, int joints, Vector3 localCentre, float localRadius)
    {
        if (joints == 0)
            return localRadius;
        float reach = 0f;
        for (int j = 0; j < joints; j++)
        {
            bool own = parts.Length > 0;
            if (own && (j >= parts.Length || parts[j].W < 0f))
                continue;
            Vector3 part = own ? new Vector3(parts[j].X, parts[j].Y, parts[j].Z) : localCentre;
            float partRadius = own ? parts[j].W : localRadius;
            Vector3 moved = Vector3.Transform(part, pose[j]);
            reach = MathF.Max(reach, Vector3.Distance(moved, localCentre) + partRadius * Frustum.MaxAxisScale(pose[j]));
        }
        return reach;
    }

    /// <summary>Turns the renderers into draw items and sorts them into the camera's opaque and transparent lists and the shadow casters.</summary>
    private void Gather(bool shadows)
    {
        _itemCount = _instanceCount = 0;
        _poses.Clear();
        _sight.Begin(_cameraPosition, PlayerMiddle(), _frameSeconds);
        _opaqueCount = _transparentCount = _worldRunCount = 0;
        _nearCasters.Clear();
        _farCasters.Clear();

        for (int i = 0; i < _plain.Count; i++)
        {
            MeshRenderer r = _plain[i];
            EngineMesh? mesh = r.Mesh;
            if (!r.Enabled || mesh == null || mesh.TriangleCount == 0)
                continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            if (mesh.Coarser == null)
            {
                (Vector3 centre, float radius) = Frustum.BoundingSphere(mesh.Bounds.Min, mesh.Bounds.Max, world);
                Add(Acquire(mesh, null), world, r.Tint, r.Unlit, centre, radius, -1, shadows, LodBand.All);
                continue;
            }
            // Each level of detail draws the columns of ground whose distance falls in its own band.
            Vector3 eye = EyeIn(world);
            float from = 0f;
            for (EngineMesh? level = mesh; level != null; level = level.Coarser)
            {
                float to = level.Coarser != null ? level.CoarserFrom : float.PositiveInfinity;
                var band = new LodBand(eye, from, to);
                if (level.TriangleCount > 0 && !LeftForLater(level, band))
                {
                    (Vector3 centre, float radius) = Frustum.BoundingSphere(level.Bounds.Min, level.Bounds.Max, world);
                    Add(Acquire(level, null, alwaysSplit: true), world, r.Tint, r.Unlit, centre, radius, -1, shadows, band);
                }
                from = to;
            }
        }

        for (int i = 0; i < _skinned.Count; i++)
        {
            SkinnedMeshRenderer r = _skinned[i];
            EngineMesh? mesh = r.Mesh;
            if (!r.Enabled || mesh == null || mesh.TriangleCount == 0)
                continue;
            Matrix4x4 world = r.Transform.WorldMatrix;
            int joints = _fallback ? 0 : r.GetJointMatrices(_jointScratch);
            Vector3 min = mesh.Bounds.Min, max = mesh.Bounds.Max;
            Vector3 localCentre = (min + max) * 0.5f;
            Vector3 centre = Vector3.Transform(localCentre, world);
            // Far off, the coarser model on the same joints.
            bool coarse = r.CoarserMesh != null && Vector3.Distance(centre, _cameraPosition) >= r.CoarserFrom;
            GpuMesh gpu = coarse ? Acquire(r.CoarserMesh!, r.CoarserJointIndices) : Acquire(mesh, r.JointIndices);

            float reach = PosedReach(gpu.JointSpheres, _jointScratch, joints, localCentre, (max - min).Length() * 0.5f);
            float radius = reach * Frustum.MaxAxisScale(world);

            int instance = -1;
            if (joints > 0)
            {
                EnsureCapacity(ref _instanceBlocks, _instanceCount + 1);
                instance = _instanceCount;
                _instanceBlocks[_instanceCount++] = _poses.Add(_jointScratch.AsSpan(0, joints), world);
            }
            Add(gpu, world, r.Tint, r.Unlit, centre, radius, instance, shadows, LodBand.All);
        }

        BatchSkins(ref _opaque, ref _opaqueCount);
        BatchSkins(ref _nearCasters.Items, ref _nearCasters.Count);
        _poses.Upload();
        SortOpaqueFrontToBack();
        SortTransparentBackToFront();
    }

    private void Add(GpuMesh gpu, in Matrix4x4 world, EngineColor tint, bool unlit, Vector3 centre, float radius, int instance, bool shadows, in LodBand band)
    {
        bool transparent = tint.A < 1f;
        // Glass-like and self-lit things (water, effects) let the sun through.
        bool mayCast = shadows && !transparent && !unlit;
        bool visible = _cameraFrustum.Intersects(centre, radius);
        bool castsNear = mayCast && _shadowMap!.Near.Frustum.Intersects(centre, radius);
        // Animals cast into the sharp map only: the wide one is kept from frame to frame, and what moves in it would
        // keep it from being kept.
        bool castsFar = mayCast && _redrawFar && instance < 0 && _shadowQuality == ShadowQuality.Full && _shadowMap!.Far.Frustum.Intersects(centre, radius);
        int worldRunOffset = _worldRunCount, nearRunOffset = _nearCasters.RunCount, farRunOffset = _farCasters.RunCount;
        if ((visible || castsNear || castsFar) && gpu.Clusters.Length > 0)
        {
            // Only the clusters in view: a chunk the camera stands in is mostly behind it or off to the side.
            ReadOnlySpan<GpuMesh.Cluster> clusters = gpu.Clusters;
            float scale = Frustum.MaxAxisScale(world);
            for (int c = 0; c < clusters.Length; c++)
            {
                GpuMesh.Cluster cluster = clusters[c];
                if (!band.Keeps(cluster))
                    continue;
                Vector3 clusterCentre = Vector3.Transform((cluster.Min + cluster.Max) * 0.5f, world);
                float clusterRadius = (cluster.Max - cluster.Min).Length() * 0.5f * scale;
                if (visible && _cameraFrustum.Intersects(clusterCentre, clusterRadius))
                    AddWorldRun(worldRunOffset, cluster);
                if (castsNear && _shadowMap!.Near.Frustum.Intersects(clusterCentre, clusterRadius))
                    _nearCasters.AddRun(nearRunOffset, cluster);
                if (castsFar && _shadowMap!.Far.Frustum.Intersects(clusterCentre, clusterRadius))
                    _farCasters.AddRun(farRunOffset, cluster);
            }
            visible = _worldRunCount > worldRunOffset;
            castsNear = _nearCasters.RunCount > nearRunOffset;
            castsFar = _farCasters.RunCount > farRunOffset;
        }
        int faded = 0, cut = 0;
        if (visible && !transparent && !unlit && _sight.MayConcern(gpu, centre, radius))
        {
            _sight.Pick(gpu, world, _worldRuns.AsSpan(worldRunOffset, _worldRunCount - worldRunOffset));
            faded = _sight.Faded(gpu, world, _faded);
            if (faded > 0)
            {
                if (gpu.Clusters.Length == 0)
                    AddWorldRun(worldRunOffset, new GpuMesh.Cluster(0, gpu.Triangles * 3, default, default));
                cut = CutFadedParts(gpu, worldRunOffset, faded);
                visible = _worldRunCount > worldRunOffset;
            }
        }
        if (!visible)
            CulledMeshes++;
        if (visible || castsNear || castsFar)
        {
            EnsureCapacity(ref _items, _itemCount + 1);
            int index = _itemCount++;
            _items[index] = new DrawItem
            {
                Gpu = gpu,
                World = world,
                Tint = new Vector4(tint.R, tint.G, tint.B, tint.A),
                Centre = centre,
                Radius = radius,
                Unlit = unlit,
                InstanceOffset = Math.Max(instance, 0),
                InstanceCount = instance >= 0 ? 1 : 0,
                WorldRunOffset = worldRunOffset,
                WorldRunCount = _worldRunCount - worldRunOffset,
                NearRunOffset = nearRunOffset,
                NearRunCount = _nearCasters.RunCount - nearRunOffset,
                FarRunOffset = farRunOffset,
                FarRunCount = _farCasters.RunCount - farRunOffset,
            };
            if (visible && transparent)
                Append(ref _transparent, ref _transparentCount, index);
            else if (visible)
                Append(ref _opaque, ref _opaqueCount, index);
            if (castsNear)
                _nearCasters.Append(index);
            if (castsFar)
                _farCasters.Append(index);
        }
        // After the item, whose runs are the last ones added until here.
        for (int k = 0; k < faded; k++)
        {
            if ((cut & (1 << k)) != 0)
                AddFadedPart(gpu, world, tint, unlit, gpu.Parts[_faded[k].Part], _faded[k].Alpha);
        }
    }

    /// <summary>Which columns of a mesh one level of detail draws: those whose ground lies from <see cref="From"/> to short of <see cref="To"/> metres from the eye, across the ground.</summary>
    internal readonly record struct LodBand(Vector3 Eye, float From, float To)
    {
        public static readonly LodBand All = new(Vector3.Zero, 0f, float.PositiveInfinity);

        public bool Keeps(in GpuMesh.Cluster cluster)
        {
            if (From <= 0f && float.IsPositiveInfinity(To))
                return true;
            float d = GroundDistance(Eye, cluster.CellX, cluster.CellZ);
            return d >= From && d < To;
        }

        /// <summary>Whether any column of a mesh with these bounds could fall in the band: the columns lie between the
        /// nearest and the farthest point of the cells round the bounds, across the ground.</summary>
        public bool MayKeep(Vector3 min, Vector3 max)
        {
            if (From <= 0f && float.IsPositiveInfinity(To))
                return true;
            // The cells ClusterOrder puts the triangles in: whole columns from the one the bounds start in.
            float x0 = MathF.Floor(min.X / GpuMesh.ClusterSize) * GpuMesh.ClusterSize, z0 = MathF.Floor(min.Z / GpuMesh.ClusterSize) * GpuMesh.ClusterSize;
            float x1 = MathF.Max(x0 + GpuMesh.ClusterSize, MathF.Ceiling(max.X / GpuMesh.ClusterSize) * GpuMesh.ClusterSize);
            float z1 = MathF.Max(z0 + GpuMesh.ClusterSize, MathF.Ceiling(max.Z / GpuMesh.ClusterSize) * GpuMesh.ClusterSize);
            float nx = MathF.Max(0f, MathF.Max(x0 - Eye.X, Eye.X - x1)), nz = MathF.Max(0f, MathF.Max(z0 - Eye.Z, Eye.Z - z1));
            float fx = MathF.Max(MathF.Abs(Eye.X - x0), MathF.Abs(Eye.X - x1)), fz = MathF.Max(MathF.Abs(Eye.Z - z0), MathF.Abs(Eye.Z - z1));
            return MathF.Sqrt(nx * nx + nz * nz) < To && MathF.Sqrt(fx * fx + fz * fz) >= From;
        }

        /// <summary>Distance across the ground (x and z) from <paramref name="eye"/> to the nearest point of a column.</summary>
        public static float GroundDistance(Vector3 eye, int cellX, int cellZ)
        {
            float x0 = cellX * GpuMesh.ClusterSize, z0 = cellZ * GpuMesh.ClusterSize;
            float dx = MathF.Max(0f, MathF.Max(x0 - eye.X, eye.X - (x0 + GpuMesh.ClusterSize)));
            float dz = MathF.Max(0f, MathF.Max(z0 - eye.Z, eye.Z - (z0 + GpuMesh.ClusterSize)));
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    /// <summary>The camera in a mesh's own space, where its bounds and columns are.</summary>
    private Vector3 EyeIn(in Matrix4x4 world) =>
        Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Vector3.Transform(_cameraPosition, inverse) : _cameraPosition;

    private void AddWorldRun(int itemFirstRun, GpuMesh.Cluster cluster)
    {
        if (_worldRunCount > itemFirstRun)
        {
            Run last = _worldRuns[_worldRunCount - 1];
            if (last.FirstVertex + last.VertexCount == cluster.FirstVertex)
            {
                _worldRuns[_worldRunCount - 1] = last with { VertexCount = last.VertexCount + cluster.VertexCount };
                return;
            }
        }
        EnsureCapacity(ref _worldRuns, _worldRunCount + 1);
        _worldRuns[_worldRunCount++] = new Run(cluster.FirstVertex, cluster.VertexCount);
    }
}
