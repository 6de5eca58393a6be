using System.Numerics;
using Wildborn.Engine;
using EngineMesh = Wildborn.Engine.Mesh;

namespace Wildborn.Desktop.Tests;

/// <summary>What the renderer throws away before drawing: spheres outside a view, the parts of a big mesh out of sight.</summary>
public class CullingTests
{
    // A camera at the origin looking along +Z, 60° high, 16:9, from 0.3 to 2000 m; and the sun's box around a
    // camera there, seen along the sun's direction.
    private static readonly Frustum Camera = Frustum.FromViewProjection(
        GlSpace.View(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 2000f));

    /// <summary>
    /// The way the light travels, so it points down; subtracting a multiple of it from a point
    /// moves towards the sun.
    /// </summary>
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.75f, 0.55f));

    // The wide shadow map: 200 m across, centred 70 m ahead.
    private static readonly ShadowCascade Wide = new(2048, 200f, 70f, 8f);

    /// <summary>
    /// Static fields initialise in textual order: this one reads SunDirection, and SunBox reads
    /// this one and Wide. Moving one above what it reads would hand it a default value.
    /// </summary>
    private static readonly Matrix4x4 LightView = ShadowCascade.LightView(SunDirection);

    private static readonly Frustum SunBox = Frustum.FromViewProjection(Wide.Fit(Vector3.Zero, Vector3.UnitZ, LightView).ViewProjection);

    /// <summary>
    /// At 50 m ahead the right edge of the view lies at x = 50 · tan 30° · 16/9, about 51.3. A
    /// centre at x = 53 is about 1.2 m outside that slanted plane, within its 5 m radius, so it is
    /// kept; at x = 60 the distance is about 6.1 m, so it is culled. The far-plane cases work
    /// alike: 2003 is 3 m past with radius 2, 2001 only 1 m past.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> CameraCases => new()
    {
        { "straight ahead", new Vector3(0, 0, 50), 1f, true },
        { "behind", new Vector3(0, 0, -50), 1f, false },
        { "behind, but big enough to reach past the camera", new Vector3(0, 0, -5), 6f, true },
        { "just past the far plane", new Vector3(0, 0, 2003), 2f, false },
        { "straddling the far plane", new Vector3(0, 0, 2001), 2f, true },
        { "far out to the left", new Vector3(-200, 0, 50), 5f, false },
        { "far out to the right", new Vector3(200, 0, 50), 5f, false },
        { "above the view", new Vector3(0, 100, 50), 5f, false },
        { "poking in at the right edge of the view", new Vector3(53, 0, 50), 5f, true },
        { "just outside the right edge of the view", new Vector3(60, 0, 50), 5f, false },
        { "a chunk the camera stands in", new Vector3(60, -10, -60), 180f, true },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void TheCameraKeepsWhatItCanSee(string what, Vector3 centre, float radius, bool kept)
    {
        Assert.True(Camera.Intersects(centre, radius) == kept, $"{what}: expected {(kept ? "kept" : "culled")}");
    }

    /// <summary>
    /// The box isn't symmetric along the light: a caster 250 m up-sun must stay, since its shadow
    /// can still land in view, while something 400 m down-sun can't shade anything inside.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SunCases => new()
    {
        { "a tree ahead of the camera", new Vector3(0, 0, 60), 4f, true },
        { "a hill high up towards the sun, whose shadow falls into the box", new Vector3(0, 0, 60) - SunDirection * 250f, 10f, true },
        { "a rock far beyond the box, away from the sun", new Vector3(0, 0, 60) + SunDirection * 400f, 2f, false },
        { "a tree 300 m off to the side", new Vector3(300, 0, 60), 4f, false },
        { "a tree 300 m behind the camera", new Vector3(0, 0, -300), 4f, false },
    };

    [Theory]
    [MemberData(nameof(SunCases))]
    public void TheSunsBoxTakesInTheCastersOfTheShadowsNearTheCamera(string what, Vector3 centre, float radius, bool kept)
    {
        Assert.True(SunBox.Intersects(centre, radius) == kept, $"{what}: expected {(kept ? "kept" : "culled")}");
    }

    /// <summary>
    /// The scale is uneven and applied before the rotation, so a radius that ignored the scale, or
    /// used the wrong axis of it, would leave a corner outside.
    /// </summary>
    [Fact]
    public void ABoundingSphereHoldsTheBoundsCornersUnderRotationAndScale()
    {
        Vector3 min = new(-1f, 0f, -2f), max = new(3f, 5f, 1f);
        Matrix4x4 world = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(4f, -1f, 6f);

        (Vector3 centre, float radius) = Frustum.BoundingSphere(min, max, world);

        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the index choose max or min per axis: corner 5 is binary 101,
            // so max X, min Y, max Z, giving (3, 0, 1).
            var local = new Vector3((corner & 1) != 0 ? max.X : min.X, (corner & 2) != 0 ? max.Y : min.Y, (corner & 4) != 0 ? max.Z : min.Z);
            float d = Vector3.Distance(Vector3.Transform(local, world), centre);
            Assert.True(d <= radius + 1e-3f, $"corner {local} lies {d} from the centre, outside the radius {radius}");
        }
    }

    public static TheoryData<int, float, float> Cascades => new()
    {
        { 2048, 200f, 70f }, // the wide map
        { 1024, 40f, 10f },  // the sharp one around the player
    };

    /// <summary>
    /// Compares one fixed world point's texel position under several cameras. If the box followed
    /// the camera smoothly, the point would slide within its texel and shadow edges would shimmer.
    /// One texel covers 200 / 2048, about 0.098 m, on the wide map and 40 / 1024, about 0.039 m, on
    /// the sharp one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cascades))]
    public void AShadowBoxMovesInWholeTexelsSoShadowEdgesStayPut(int resolution, float size, float ahead)
    {
        var cascade = new ShadowCascade(resolution, size, ahead, 5f);
        // A world point keeps its place inside its texel wherever the camera goes: only whole texels shift.
        Vector3 point = new(510.37f, 3.2f, 305.81f);
        Vector2 Texel(Vector3 cameraPosition, Vector3 cameraForward)
        {
            (_, Vector3 scale, Vector3 offset) = cascade.Fit(cameraPosition, cameraForward, LightView);
            Vector3 p = Vector3.Transform(point, LightView) * scale + offset;
            // Scale and offset give coordinates from 0 to 1 across the map, so multiplying by the
            // resolution turns them into texels.
            return new Vector2(p.X, p.Y) * resolution;
        }

        Vector2 first = Texel(new Vector3(500f, 8f, 300f), Vector3.UnitZ);
        // The cameras cover a move smaller than a texel, a move of several metres, and a turn,
        // which swings the box's centre around because it lies ahead of the camera.
        foreach ((Vector3 position, Vector3 forward) in new[]
                 {
                     (new Vector3(500.013f, 8f, 300.004f), Vector3.UnitZ),
                     (new Vector3(503.7f, 9.1f, 302.2f), Vector3.UnitZ),
                     (new Vector3(495.2f, 7.3f, 298.9f), Vector3.Normalize(new Vector3(1f, -0.2f, 0.4f))),
                 })
        {
            Vector2 moved = Texel(position, forward);
            Vector2 shift = moved - first;
            // Only the fractional part matters, so any whole shift passes, zero included; 0.02
            // texel allows for float rounding.
            Assert.True(MathF.Abs(shift.X - MathF.Round(shift.X)) < 0.02f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) < 0.02f,
                $"camera at {position}: the point moved {shift} texels, not a whole number");
        }
    }

    [Theory]
    [MemberData(nameof(Cascades))]
    public void TheMapsTextureCoordinatesAgreeWithWhereItsDrawingPutsAPoint(int resolution, float size, float ahead)
    {
        // What the depth pass writes at a point must be what the lookup reads there, or shadows slide off their casters.
        var cascade = new ShadowCascade(resolution, size, ahead, 5f);
        (Matrix4x4 viewProjection, Vector3 scale, Vector3 offset) = cascade.Fit(new Vector3(500f, 8f, 300f), Vector3.UnitZ, LightView);

        foreach (Vector3 point in new[] { new Vector3(500f, 0f, 300f + ahead), new Vector3(503f, 12f, 311f), new Vector3(490f, -2f, 304f) })
        {
            Vector4 clip = GlSpace.Clip(viewProjection, point);
            // The divide by w gives -1 to 1 on each axis; halving and adding 0.5 brings that to
            // the lookup's 0 to 1, depth included.
            var drawn = new Vector3(clip.X, clip.Y, clip.Z) / clip.W * 0.5f + new Vector3(0.5f);
            Vector3 looked = Vector3.Transform(point, LightView) * scale + offset;
            Assert.True(Vector3.Distance(drawn, looked) < 1e-4f, $"{point}: drawn at {drawn}, looked up at {looked}");
            // The points were chosen to lie within both maps, so the comparison is made where a
            // lookup really happens.
            Assert.InRange(looked.X, 0f, 1f);
            Assert.InRange(looked.Y, 0f, 1f);
        }
    }

    [Fact]
    public void ABigMeshSplitsIntoColumnsThatHoldEveryTriangleOnce()
    {
        // A 300 x 120 m sheet of 1 m triangles with a 40 m tower at one end, like a map chunk with a tree on it.
        EngineMesh mesh = Grid(300, 120, towerAt: new Vector3(290f, 0f, 10f));

        // Entry i of the order is the mesh's own index of the triangle drawn in place i; clusters
        // are ranges of vertices in that new order.
        int[]? order = GpuMesh.ClusterOrder(mesh, out GpuMesh.Cluster[] clusters);

        Assert.NotNull(order);
        // One cluster per ground column, rounded up on each axis. The tower stands over the sheet,
        // so it adds no column of its own.
        Assert.Equal((int)MathF.Ceiling(300f / GpuMesh.ClusterSize) * (int)MathF.Ceiling(120f / GpuMesh.ClusterSize), clusters.Length);
        var seen = new bool[mesh.TriangleCount];
        int expectedFirst = 0;
        foreach (GpuMesh.Cluster c in clusters)
        {
            // Each cluster must begin where the previous one ended, so the ranges leave no gap and
            // no overlap; the running sum must finally equal all the vertices.
            Assert.Equal(expectedFirst, c.FirstVertex);
            Assert.True(c.VertexCount > 0 && c.VertexCount % 3 == 0, $"cluster at {c.FirstVertex} holds {c.VertexCount} vertices");
            expectedFirst += c.VertexCount;
            for (int i = c.FirstVertex / 3; i < (c.FirstVertex + c.VertexCount) / 3; i++)
            {
                int t = order![i];
                Assert.False(seen[t], $"triangle {t} is in two places");
                seen[t] = true;
                for (int k = 0; k < 3; k++)
                {
                    Vector3 v = mesh.Positions[mesh.Indices[t * 3 + k]];
                    Assert.True(v.X >= c.Min.X && v.Y >= c.Min.Y && v.Z >= c.Min.Z && v.X <= c.Max.X && v.Y <= c.Max.Y && v.Z <= c.Max.Z,
                        $"vertex {v} of triangle {t} lies outside its cluster's box {c.Min}..{c.Max}");
                }
            }
            // Triangles stay whole, so one that starts in a column may reach up to its 1 m width
            // beyond it; the extra 0.01 is for rounding.
            Assert.True(c.Max.X - c.Min.X <= GpuMesh.ClusterSize + 1.01f && c.Max.Z - c.Min.Z <= GpuMesh.ClusterSize + 1.01f,
                $"cluster {c.Min}..{c.Max} is wider than a column");
        }
        Assert.Equal(mesh.TriangleCount * 3, expectedFirst);
        Assert.DoesNotContain(false, seen);
        // The sheet is flat at height 0, so only a box that took in the tower's tip can reach 40.
        Assert.Contains(clusters, c => c.Max.Y >= 40f);
    }

    [Theory]
    [InlineData(50, 50)]   // many triangles, but on one column of ground
    [InlineData(300, 4)]   // wide but too few triangles to be worth more calls
    public void SmallOrFewMeshesAreDrawnWhole(int width, int depth)
    {
        EngineMesh mesh = Grid(width, depth, towerAt: null);

        // A null order with no clusters is the answer for a mesh that isn't split. The inputs come
        // to 5000 and 2400 triangles.
        Assert.Null(GpuMesh.ClusterOrder(mesh, out GpuMesh.Cluster[] clusters));
        Assert.Empty(clusters);
    }

    [Fact]
    public void APosedSkinLiesInsideTheSphereItIsCulledBy()
    {
        // An arm swung out and a leg lifted: a sphere that misses a vertex would cull a model still on screen.
        var positions = new List<Vector3>();
        var joints = new List<byte>();
        void Part(Vector3 centre, float size, byte joint)
        {
            foreach (Vector3 corner in new[] { new Vector3(-1, -1, -1), new Vector3(1, 1, 1), new Vector3(1, -1, 1), new Vector3(-1, 1, -1) })
            {
                positions.Add(centre + corner * size);
                joints.Add(joint);
            }
        }
        Part(new Vector3(0f, 1f, 0f), 0.5f, 0);   // body
        Part(new Vector3(0.8f, 1.4f, 0f), 0.2f, 1); // arm
        Part(new Vector3(-0.3f, 0.3f, 0f), 0.2f, 2); // leg; joint 3 carries nothing
        int n = positions.Count;
        var mesh = new EngineMesh("Skin", positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, n).ToArray(),
            Enumerable.Repeat(Color.White, n).ToArray(), Enumerable.Range(0, n - n % 3).ToArray());
        byte[] jointOf = joints.ToArray();
        var pose = new[]
        {
            Matrix4x4.CreateRotationY(0.3f),
            Matrix4x4.CreateTranslation(-0.6f, -1.4f, 0f) * Matrix4x4.CreateRotationZ(1.4f) * Matrix4x4.CreateTranslation(0.6f, 1.4f, 0f),
            Matrix4x4.CreateTranslation(0.3f, -0.6f, 0f) * Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(-0.3f, 0.6f, 0.2f),
            Matrix4x4.CreateTranslation(50f, 0f, 0f),
        };
        Vector3 centre = (mesh.Bounds.Min + mesh.Bounds.Max) * 0.5f;
        float whole = (mesh.Bounds.Max - mesh.Bounds.Min).Length() * 0.5f;

        float reach = RaylibRenderer.PosedReach(GpuMesh.JointSpheresOf(mesh, jointOf), pose, pose.Length, centre, whole);

        for (int v = 0; v < n; v++)
        {
            float d = Vector3.Distance(Vector3.Transform(positions[v], pose[jointOf[v]]), centre);
            Assert.True(d <= reach + 1e-4f, $"vertex {v} on joint {jointOf[v]} lies {d} from the centre, beyond {reach}");
        }
        // The joint without vertices, moved far away, does not stretch the sphere; and it is no looser than the old one.
        Assert.True(reach < 5f, $"reach {reach}");
        Assert.True(reach <= RaylibRenderer.PosedReach(ReadOnlySpan<Vector4>.Empty, pose, 3, centre, whole));
    }

    public static TheoryData<string, Vector3, int, int, float> GroundDistances => new()
    {
        { "standing in the column", new Vector3(120f, 30f, 80f), 2, 1, 0f },
        { "high above the column: height does not count", new Vector3(120f, 400f, 80f), 2, 1, 0f },
        { "beside it, across x", new Vector3(20f, 5f, 80f), 2, 1, 80f },
        { "beside it, across z", new Vector3(120f, 5f, 0f), 2, 1, 50f },
        { "off a corner", new Vector3(70f, 5f, 20f), 2, 1, MathF.Sqrt(1800f) },
        { "a column at negative coordinates", new Vector3(10f, 0f, 10f), -1, -1, MathF.Sqrt(200f) },
    };

    [Theory]
    [MemberData(nameof(GroundDistances))]
    public void ALevelOfDetailIsChosenByTheDistanceAcrossTheGroundToTheNearestPointOfAColumn(string what, Vector3 eye, int cellX, int cellZ, float expected)
    {
        Assert.True(MathF.Abs(RaylibRenderer.LodBand.GroundDistance(eye, cellX, cellZ) - expected) < 1e-3f, what);
    }

    [Fact]
    public void EachColumnIsDrawnByExactlyOneLevel()
    {
        // Bands as the renderer makes them from a chain of levels: a gap would leave a hole, an overlap draws twice.
        var random = new GameRandom(11);
        for (int i = 0; i < 500; i++)
        {
            var eye = new Vector3(random.Range(-100f, 1100f), random.Range(0f, 200f), random.Range(-100f, 1100f));
            RaylibRenderer.LodBand[] bands =
            {
                new(eye, 0f, 200f), new(eye, 200f, 400f), new(eye, 400f, float.PositiveInfinity),
            };
            var cluster = new GpuMesh.Cluster(0, 3, Vector3.Zero, Vector3.One, random.Range(-2, 22), random.Range(-2, 22));
            Assert.Equal(1, bands.Count(b => b.Keeps(cluster)));
        }
    }

    [Fact]
    public void ALevelLeftOffTheGpu_HasNoColumnInItsBand()
    {
        // A level whose bounds are judged out of its band is not uploaded that frame: a column of it in the band would
        // be a hole in the map. Checked against every column the mesh's triangles could be sorted into.
        var random = new GameRandom(23);
        for (int i = 0; i < 2000; i++)
        {
            var min = new Vector3(random.Range(-30f, 900f), 0f, random.Range(-30f, 900f));
            var max = min + new Vector3(random.Range(1f, 260f), 20f, random.Range(1f, 260f));
            var eye = new Vector3(random.Range(-200f, 1200f), 50f, random.Range(-200f, 1200f));
            float from = random.Value < 0.3f ? 0f : random.Range(0f, 500f);
            float to = random.Value < 0.3f ? float.PositiveInfinity : from + random.Range(1f, 400f);
            var band = new RaylibRenderer.LodBand(eye, from, to);
            if (band.MayKeep(min, max))
                continue;
            int x0 = (int)MathF.Floor(min.X / GpuMesh.ClusterSize), z0 = (int)MathF.Floor(min.Z / GpuMesh.ClusterSize);
            int x1 = Math.Max(x0 + 1, (int)MathF.Ceiling(max.X / GpuMesh.ClusterSize)), z1 = Math.Max(z0 + 1, (int)MathF.Ceiling(max.Z / GpuMesh.ClusterSize));
            for (int x = x0; x < x1; x++)
            {
                for (int z = z0; z < z1; z++)
                    Assert.False(band.Keeps(new GpuMesh.Cluster(0, 3, min, max, x, z)), $"column {x},{z} of {min}-{max} from {eye}, band {from}-{to}");
            }
        }
    }

    [Fact]
    public void AMeshAndItsCoarserVersionSplitIntoTheSameColumns()
    {
        // The coarse copy has too few triangles to be split on its own merits and other bounds (the detailed one has
        // a tree leaning over its edge), and must still name each column as the detailed one does.
        EngineMesh fine = Grid(300, 120, towerAt: new Vector3(-3f, 0f, 10f));
        EngineMesh coarse = Grid(300, 120, towerAt: null, cell: 10);

        int[]? fineOrder = GpuMesh.ClusterOrder(fine, out GpuMesh.Cluster[] fineClusters);
        int[]? coarseOrder = GpuMesh.ClusterOrder(coarse, out GpuMesh.Cluster[] coarseClusters, always: true);

        Assert.NotNull(fineOrder);
        Assert.NotNull(coarseOrder);
        Assert.Null(GpuMesh.ClusterOrder(coarse, out _));
        Assert.Equal(18, coarseClusters.Length);
        foreach (GpuMesh.Cluster c in coarseClusters)
        {
            GpuMesh.Cluster twin = Assert.Single(fineClusters, f => f.CellX == c.CellX && f.CellZ == c.CellZ);
            Assert.True(MathF.Abs(twin.Min.X - c.Min.X) < 1.01f && MathF.Abs(twin.Min.Z - c.Min.Z) < 1.01f,
                $"column ({c.CellX}, {c.CellZ}) starts at {c.Min} coarse and at {twin.Min} detailed");
        }
    }

    /// <summary>A flat grid of 1 m cells, two triangles each, every corner its own vertex (as the game's builder makes them).</summary>
    private static EngineMesh Grid(int width, int depth, Vector3? towerAt, int cell = 1)
    {
        var positions = new List<Vector3>();
        void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            positions.Add(a);
            positions.Add(b);
            positions.Add(c);
        }
        for (int z = 0; z < depth; z += cell)
        {
            for (int x = 0; x < width; x += cell)
            {
                Triangle(new(x, 0, z), new(x, 0, z + cell), new(x + cell, 0, z + cell));
                Triangle(new(x, 0, z), new(x + cell, 0, z + cell), new(x + cell, 0, z));
            }
        }
        if (towerAt is { } t)
            Triangle(t, t + new Vector3(0.5f, 40f, 0f), t + new Vector3(1f, 0f, 0f));
        int n = positions.Count;
        return new EngineMesh("Grid", positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, n).ToArray(),
            Enumerable.Repeat(Color.White, n).ToArray(), Enumerable.Range(0, n).ToArray());
    }
}
