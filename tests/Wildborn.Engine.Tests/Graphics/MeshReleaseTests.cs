using System.Numerics;

namespace Wildborn.Engine.Tests;

/// <summary>Dropping a drawn mesh's arrays: the renderer still needs its size and place, and nothing may edit it after.</summary>
public class MeshReleaseTests
{
    private static Mesh Quad(bool releasable) => new("quad",
        new[] { new Vector3(-1, 0, -2), new Vector3(3, 0, -2), new Vector3(3, 1, 4), new Vector3(-1, 1, 4) },
        new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        new[] { Color.White, Color.White, Color.White, Color.White },
        new[] { 0, 1, 2, 0, 2, 3 }) { ReleaseAfterUpload = releasable };

    [Fact]
    public void ReleasingKeepsTheCountAndBounds_AndEditsAfterwardLeaveTheVersionAlone()
    {
        Mesh mesh = Quad(releasable: true);
        mesh.ReleaseArrays();

        Assert.True(mesh.Released);
        Assert.Empty(mesh.Positions);
        Assert.Empty(mesh.Indices);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal((new Vector3(-1, 0, -2), new Vector3(3, 1, 4)), mesh.Bounds);
        // A re-upload from empty arrays would make the mesh vanish.
        mesh.MarkChanged();
        Assert.Equal(0, mesh.Version);
        Assert.Equal((new Vector3(-1, 0, -2), new Vector3(3, 1, 4)), mesh.Bounds);
    }

    [Fact]
    public void AMeshNotMarkedKeepsItsArrays()
    {
        Mesh mesh = Quad(releasable: false);
        mesh.ReleaseArrays();

        Assert.False(mesh.Released);
        Assert.Equal(4, mesh.Positions.Length);
        Assert.Equal(6, mesh.Indices.Length);
    }
}
