/*
 * Checks the rules for linking a mesh to a coarser one with SetCoarser, and for giving a skinned
 * renderer a coarser skin with SetCoarserSkin. Valid links must be readable afterwards, and bad
 * distances, loops, empty bands and joint lists that don't fit must throw an ArgumentException.
 */
using System.Numerics;

namespace Wildborn.Engine.Tests;

/// <summary>Chains of coarser meshes: the renderer walks them each frame, so a loop or a band that ends before it starts must be refused.</summary>
public class LevelOfDetailTests
{
    /// <summary>
    /// Three vertices, so a skin on this mesh needs exactly three joint indices.
    /// </summary>
    private static Mesh Triangle(string name) => new(name, new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
        new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new[] { Color.White, Color.White, Color.White }, new[] { 0, 1, 2 });

    [Fact]
    public void AChainOfLevelsFromIncreasingDistancesIsTaken()
    {
        Mesh fine = Triangle("fine"), coarse = Triangle("coarse"), coarsest = Triangle("coarsest");
        coarse.SetCoarser(coarsest, 400f);
        fine.SetCoarser(coarse, 200f);

        Assert.Same(coarse, fine.Coarser);
        Assert.Same(coarsest, fine.Coarser!.Coarser);
        Assert.Equal(200f, fine.CoarserFrom);
    }

    public static TheoryData<string, float> BadDistances => new() { { "zero", 0f }, { "negative", -5f }, { "not a number", float.NaN }, { "infinite", float.PositiveInfinity } };

    [Theory]
    [MemberData(nameof(BadDistances))]
    public void ADistanceThatIsNoDistanceIsRefused(string what, float from)
    {
        // ThrowsAny also accepts types derived from ArgumentException. NaN has its own case
        // because every ordered comparison with it is false.
        Assert.ThrowsAny<ArgumentException>(() => Triangle("fine").SetCoarser(Triangle("coarse"), from));
        // The label only names the case in the test's output.
        _ = what;
    }

    [Fact]
    public void ALoopOrABandThatEndsBeforeItStartsIsRefused()
    {
        Mesh a = Triangle("a"), b = Triangle("b"), c = Triangle("c");
        Assert.Throws<ArgumentException>(() => a.SetCoarser(a, 100f));
        b.SetCoarser(c, 300f);
        // b gives way to c at 300, so reaching b only from 300 would leave it no band. From 200 it
        // has 200 to 300.
        Assert.Throws<ArgumentException>(() => a.SetCoarser(b, 300f));
        a.SetCoarser(b, 200f);
        // a already leads through b to c, so this link would close a loop of three meshes.
        Assert.Throws<ArgumentException>(() => c.SetCoarser(a, 500f));
    }

    [Fact]
    public void ACoarserSkinMustFitTheSkinsJoints()
    {
        var model = new GameObject("model");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(model.Transform, false);
        SkinnedMeshRenderer skin = model.AddComponent<SkinnedMeshRenderer>();
        Mesh coarse = Triangle("coarse");
        // No skin is set yet, so there are no joints for the indices to refer to.
        Assert.Throws<ArgumentException>(() => skin.SetCoarserSkin(coarse, new byte[3], 40f));

        skin.SetSkin(Triangle("fine"), new byte[] { 0, 0, 1 }, new[] { model.Transform, arm.Transform });
        // The skin has two joints. Refused in turn: two indices for three vertices, an index of 2
        // where 1 is the last joint, and a distance of zero.
        Assert.Throws<ArgumentException>(() => skin.SetCoarserSkin(coarse, new byte[] { 0, 1 }, 40f));
        Assert.Throws<ArgumentException>(() => skin.SetCoarserSkin(coarse, new byte[] { 0, 1, 2 }, 40f));
        Assert.Throws<ArgumentException>(() => skin.SetCoarserSkin(coarse, new byte[] { 0, 1, 1 }, 0f));
        skin.SetCoarserSkin(coarse, new byte[] { 0, 1, 1 }, 40f);
        Assert.Same(coarse, skin.CoarserMesh);
        Assert.Equal(new byte[] { 0, 1, 1 }, skin.CoarserJointIndices);
    }
}
