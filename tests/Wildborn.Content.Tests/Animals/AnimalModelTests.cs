/*
 * Checks the built shape of the animal models rather than their motion: one skin bound to joints
 * below the model, a coarser mesh that keeps the same binding, clip paths that resolve, and parts
 * that are closed and face outwards. Each theory takes a key from AllModels, gets the model
 * through TemplateModel on the instance's host, and inspects its components without stepping that
 * host. JointBounds gives the boxes the coarse vertices must stay in, and AssertClosedShells is
 * run on the fine and the coarse mesh in turn.
 */
using System.Numerics;
using Wildborn.Engine;
using static Wildborn.Content.Tests.AnimalFixture;

namespace Wildborn.Content.Tests;

/// <summary>Every model, player's and wild: one skin that draws in one call, joints the clips can find, faces the renderer keeps.</summary>
public class AnimalModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees a host that
    /// another has changed.
    /// </summary>
    private readonly HeadlessHost _host = Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(AllModels), MemberType = typeof(AnimalFixture))]
    public void Skin_IsOneMeshOverJointsUnderTheModel(string key)
    {
        GameObject model = TemplateModel(_host, key);
        SkinnedMeshRenderer[] skins = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        SkinnedMeshRenderer skin = Assert.Single(skins);
        Assert.Same(model, skin.GameObject);
        Assert.Empty(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.InRange(skin.JointCount, 8, SkinnedMeshRenderer.MaxJoints);
        Assert.All(skin.JointIndices, j => Assert.InRange(j, 0, skin.JointCount - 1));
        // The second condition rules out the model's own transform, whatever IsChildOf answers for
        // a transform asked about itself.
        Assert.All(skin.Joints, j => Assert.True(j!.IsChildOf(model.Transform) && j != model.Transform));
        // Every joint carries part of the animal; an empty one would be a part bound to the wrong joint.
        Assert.All(Enumerable.Range(0, skin.JointCount), j => Assert.Contains((byte)j, skin.JointIndices));
        // The feet stand on the model's origin.
        Assert.Equal(0f, skin.Mesh!.Bounds.Min.Y, 2);
    }

    [Theory]
    [MemberData(nameof(AllModels), MemberType = typeof(AnimalFixture))]
    public void TheCoarserModel_HasFewerTriangles_AndEachPartOnTheJointOfTheSamePart(string key)
    {
        // A part bound to another joint in the coarse model would fly off when it moves, seen only from afar.
        SkinnedMeshRenderer skin = TemplateModel(_host, key).GetComponent<SkinnedMeshRenderer>()!;
        Mesh fine = skin.Mesh!, coarse = Assert.IsType<Mesh>(skin.CoarserMesh);
        // Integer arithmetic with both ends included: a fine mesh of 1000 triangles allows 250 to
        // 900 coarse ones.
        Assert.InRange(coarse.TriangleCount, fine.TriangleCount / 4, fine.TriangleCount * 9 / 10);
        Assert.True(skin.CoarserFrom > 0f);
        for (int j = 0; j < skin.JointCount; j++)
        {
            (Vector3 lo, Vector3 hi) = JointBounds(fine, skin.JointIndices, j);
            // Fewer sides put corners where the detailed part has none, a little outside it.
            Vector3 slack = new(0.02f + 0.1f * MathF.Max(hi.X - lo.X, MathF.Max(hi.Y - lo.Y, hi.Z - lo.Z)));
            // A part 0.5 m along its longest side gets 0.02 + 0.05 = 0.07 m of slack on all sides.
            // If no fine vertex uses the joint, the inverted box from JointBounds makes the slack
            // minus infinity, and any coarse vertex on that joint then fails the test.
            lo -= slack;
            hi += slack;
            for (int v = 0; v < coarse.Positions.Length; v++)
            {
                // The coarse mesh has its own index array, parallel to its own positions, but the
                // joint numbers mean the same joints as in the fine one.
                if (skin.CoarserJointIndices[v] != j)
                    continue;
                Vector3 p = coarse.Positions[v];
                Assert.True(p.X >= lo.X && p.Y >= lo.Y && p.Z >= lo.Z && p.X <= hi.X && p.Y <= hi.Y && p.Z <= hi.Z,
                    $"{key}: coarse vertex {p} on joint {j} lies outside that joint's parts {lo}..{hi}");
            }
        }
    }

    /// <summary>
    /// Box around the vertices bound to one joint, in the mesh's own space. The joints array must
    /// run parallel to the mesh's positions. With no match the result stays inverted, lo above hi.
    /// </summary>
    private static (Vector3, Vector3) JointBounds(Mesh mesh, byte[] joints, int joint)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            if (joints[v] == joint)
            {
                lo = Vector3.Min(lo, mesh.Positions[v]);
                hi = Vector3.Max(hi, mesh.Positions[v]);
            }
        }
        return (lo, hi);
    }

    [Theory]
    [MemberData(nameof(AllModels), MemberType = typeof(AnimalFixture))]
    public void Clips_AnimateOnlyJointsTheModelHas(string key)
    {
        GameObject model = TemplateModel(_host, key);
        AnimatorController controller = model.GetComponent<Animator>()!.Controller!;
        Assert.NotEmpty(controller.AnimationClips);
        foreach (AnimationClip clip in controller.AnimationClips)
        {
            Assert.All(clip.JointPaths, path => Assert.True(model.Transform.Find(path) != null, $"{clip.Name} animates '{path}', which {model.Name} does not have"));
            // The key has the form folder/model, so "Player/RABBIT" requires clip names that begin
            // with "RABBIT_".
            Assert.StartsWith(key.Split('/')[1] + "_", clip.Name);
        }
    }

    [Theory]
    [MemberData(nameof(AllModels), MemberType = typeof(AnimalFixture))]
    public void Mesh_IsMadeOfClosedShellsThatFaceOutwards(string key)
    {
        SkinnedMeshRenderer skin = TemplateModel(_host, key).GetComponent<SkinnedMeshRenderer>()!;
        AssertClosedShells(key, skin.Mesh!);
        AssertClosedShells(key + " (coarse)", skin.CoarserMesh!);
    }

    private static void AssertClosedShells(string key, Mesh mesh)
    {
        // Triangles that share an edge belong to one shell (a leg, an ear); each shell must be closed, wound the
        // same way throughout, and enclose a positive volume. A part turned inside out is culled by the renderer.
        int triangles = mesh.TriangleCount;
        // Welds vertices by position: a mesh may repeat a corner for different normals, and
        // without shared ids neighbouring triangles would seem to have no edge in common.
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            // Rounds to steps of 0.00001, so 0.123456 and 0.123457 both become 12346 and get the
            // same id.
            var k = ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));
            if (!ids.TryGetValue(k, out int id))
                ids[k] = id = ids.Count;
            return id;
        }
        var corners = new int[triangles, 3];
        for (int t = 0; t < triangles; t++)
        {
            for (int c = 0; c < 3; c++)
                corners[t, c] = Id(mesh.Positions[mesh.Indices[t * 3 + c]]);
        }

        var parent = Enumerable.Range(0, triangles).ToArray();
        // Union-find: follows parents to the shell's representative and repoints the visited
        // triangles straight at it, which keeps later lookups short.
        int Root(int t) => parent[t] == t ? t : parent[t] = Root(parent[t]);
        var edgeOwner = new Dictionary<(int, int), int>();
        var directed = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles; t++)
        {
            for (int c = 0; c < 3; c++)
            {
                int a = corners[t, c], b = corners[t, (c + 1) % 3];
                // Keeps the winding: triangle 0, 1, 2 adds (0,1), (1,2) and (2,0), so a neighbour
                // wound the same way must supply (1,0).
                directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
                var undirected = (Math.Min(a, b), Math.Max(a, b));
                if (edgeOwner.TryGetValue(undirected, out int other))
                    parent[Root(t)] = Root(other);
                else
                    edgeOwner[undirected] = t;
            }
        }
        // Compares counts rather than mere presence, because shells that touch along an edge use
        // it several times. An open border shows as 1 against 0.
        foreach (((int a, int b), int count) in directed)
            Assert.True(directed.GetValueOrDefault((b, a)) == count, $"{key}: edge {a}-{b} is not closed by a face wound the other way");

        var volume = new Dictionary<int, double>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t * 3]], b = mesh.Positions[mesh.Indices[t * 3 + 1]], c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            int shell = Root(t);
            // Signed volume of the tetrahedron from the origin to the triangle; corners (1,0,0),
            // (0,1,0), (0,0,1) give +1/6, and the reverse winding gives -1/6. The sum does not
            // depend on where the origin lies only because the shells were shown to be closed
            // above.
            volume[shell] = volume.GetValueOrDefault(shell) + Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.True(volume.Count >= 10, $"{key} has only {volume.Count} parts");
        Assert.All(volume, v => Assert.True(v.Value > 0, $"{key}: the shell of triangle {v.Key} faces inwards"));
    }
}
