using System.Numerics;

namespace Wildborn.Desktop.Tests;

/// <summary>Normals packed into GL's signed 2-10-10-10 form come back, read as the GL reads them, in the same direction.</summary>
public class VertexPackingTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.577f, -0.577f, 0.577f)]
    [InlineData(0.1f, 0.98f, -0.17f)]
    [InlineData(0f, 3f, 4f)] // not of unit length: its direction is what counts
    public void APackedNormalKeepsItsDirectionWithinATenthOfADegree(float x, float y, float z)
    {
        Vector3 n = Vector3.Normalize(new Vector3(x, y, z));
        Vector3 read = Unpack(GpuMesh.PackNormal(new Vector3(x, y, z)));
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(n, Vector3.Normalize(read)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 0.1f, $"{n} came back as {read}, {degrees} degrees off");
        Assert.Equal(0u, GpuMesh.PackNormal(new Vector3(x, y, z)) >> 30);
    }

    [Fact]
    public void ANormalWithNoDirectionPacksAsZero()
    {
        Assert.Equal(0u, GpuMesh.PackNormal(Vector3.Zero));
        Assert.Equal(0u, GpuMesh.PackNormal(new Vector3(float.NaN, 1f, 0f)));
    }

    /// <summary>The GL's reading of a signed normalised 10-bit field: max(c / 511, -1).</summary>
    private static Vector3 Unpack(uint packed)
    {
        static float Field(uint bits) => Math.Max(((int)(bits << 22) >> 22) / 511f, -1f);
        return new Vector3(Field(packed), Field(packed >> 10), Field(packed >> 20));
    }
}
