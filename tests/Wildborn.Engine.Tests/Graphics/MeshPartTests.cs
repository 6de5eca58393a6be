/*
 * Checks that SetParts takes runs of triangles that follow one another inside the mesh, refuses
 * other lists as a whole, and that accepted parts outlive the release of the mesh's arrays.
 */
using System.Numerics;

namespace Wildborn.Engine.Tests;

/// <summary>A merged mesh's parts: runs of its triangles that the renderer draws on their own, which must lie inside it, one after another.</summary>
public class MeshPartTests
{
    // Four triangles in a row.
    private static Mesh Strip() => new("strip",
        Enumerable.Range(0, 12).Select(i => new Vector3(i, i % 3 == 1 ? 1 : 0, 0)).ToArray(),
        Enumerable.Repeat(Vector3.UnitZ, 12).ToArray(),
        Enumerable.Repeat(Color.White, 12).ToArray(),
        Enumerable.Range(0, 12).ToArray()) { ReleaseAfterUpload = true };

    /// <summary>
    /// Counts in triangles, not indices. The vectors are the same for each part, as only the ranges
    /// matter here.
    /// </summary>
    private static MeshPart Part(int first, int count) => new(first, count, Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>
    /// Each row is first and count for two parts: 3 and 2 would end at triangle 5 of 4, and 0, 2
    /// with 1, 2 share triangle 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int> BadParts => new()
    {
        { "an empty part", 0, 0, 2, 1 },
        { "a part running past the last triangle", 0, 1, 3, 2 },
        { "parts overlapping", 0, 2, 1, 2 },
        { "parts out of order", 2, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void PartsOutsideTheMeshOrOverlappingAreRefused(string what, int first1, int count1, int first2, int count2)
    {
        Mesh mesh = Strip();
        Assert.True(Assert.Throws<ArgumentException>(() => mesh.SetParts(new[] { Part(first1, count1), Part(first2, count2) })) != null, what);
        // Nothing is kept, even where the first part was valid by itself.
        Assert.Empty(mesh.Parts);
    }

    [Fact]
    public void PartsSideBySideAreKeptWhenTheArraysGo()
    {
        Mesh mesh = Strip();
        mesh.SetParts(new[] { Part(0, 2), Part(2, 2) });
        mesh.ReleaseArrays();

        Assert.Equal(new[] { Part(0, 2), Part(2, 2) }, mesh.Parts);
    }
}
