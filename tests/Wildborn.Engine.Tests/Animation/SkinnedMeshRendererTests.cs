/*
 * Skins a small model with one vertex per joint and checks where the joint matrices carry those
 * vertices. Skin attaches the renderer while the model is at rest, and that pose is the reference:
 * unmoved joints give identity matrices, and a moved joint shows up as the displacement of its
 * vertex. The tests pose joints directly or through an animator, then ask for the matrices again,
 * since the buffer holds only the values of the last call. The remaining cases feed SetSkin data
 * that does not fit and expect it to refuse.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Rigid skinning data: joint matrices relative to the model's root, and the checks on the skin's data.</summary>
public class SkinnedMeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // One vertex on the root, one on the body, one at the tip of the front-left leg (body at y 1, leg at its origin).
    private static readonly Vector3 LegTip = new(0f, 0.5f, 0.2f);

    /// <summary>
    /// The vertex order matters: vertex 0, 1 and 2 belong to joint 0, 1 and 2 in Skin, so
    /// matrices[2] is the one to apply to LegTip.
    /// </summary>
    private static Mesh ThreeVertices() => new(
        "wolf",
        new[] { Vector3.Zero, new Vector3(0, 1, 0), LegTip },
        new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        new[] { Color.White, Color.White, Color.White },
        new[] { 0, 1, 2 });

    /// <summary>
    /// Call this before posing any joint, because the expected positions in the tests are worked
    /// out from the rest pose.
    /// </summary>
    private static SkinnedMeshRenderer Skin(GameObject model)
    {
        SkinnedMeshRenderer skin = model.AddComponent<SkinnedMeshRenderer>();
        Transform[] joints = { model.Transform, model.Transform.Find("body")!, model.Transform.Find(AnimalRig.Leg)! };
        skin.SetSkin(ThreeVertices(), new byte[] { 0, 1, 2 }, joints);
        return skin;
    }

    /// <summary>
    /// Compares by the largest absolute difference of the 16 elements, so an error in rotation or
    /// translation cannot be averaged away by the rest.
    /// </summary>
    private static void NearIdentity(Matrix4x4 m)
    {
        Matrix4x4 d = m - Matrix4x4.Identity;
        float worst = 0f;
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                worst = MathF.Max(worst, MathF.Abs(d[r, c]));
        }
        Assert.True(worst < 1e-5f, $"not the identity: {m}");
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void JointMatrices_AreTheIdentityInBindPose_AndFollowAMovedJoint_InTheModelsOwnSpace()
    {
        GameObject model = AnimalRig.BuildModel(_host.Scene, "wolf");
        // The model is moved and turned before it is skinned. If its world placement leaked into
        // the matrices, they would not be the identity below.
        model.Transform.Position = new Vector3(5, 0, -3);
        model.Transform.RotateY(90f);
        SkinnedMeshRenderer skin = Skin(model);
        var matrices = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];

        Assert.Equal(3, skin.GetJointMatrices(matrices));
        for (int j = 0; j < 3; j++)
            NearIdentity(matrices[j]);

        // Pitch the leg by 90° about its joint at (0, 1, 0): the tip, 0.5 below and 0.2 ahead, swings back and up.
        // Moving the whole model in the world changes nothing relative to its root.
        model.Transform.Find(AnimalRig.Leg)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        model.Transform.Position = new Vector3(-40, 2, 7);
        skin.GetJointMatrices(matrices);

        // The tip's offset from the joint is (0, -0.5, 0.2). A quarter turn about X maps y to -z
        // and z to y, giving (0, -0.2, -0.5); adding the joint at (0, 1, 0) yields (0, 0.8, -0.5).
        Near(new Vector3(0f, 0.8f, -0.5f), Vector3.Transform(LegTip, matrices[2]));
        Near(new Vector3(0, 1, 0), Vector3.Transform(new Vector3(0, 1, 0), matrices[1]));
    }

    [Fact]
    public void JointMatrices_FollowTheAnimator()
    {
        var rig = new AnimalRig();
        Animator a = rig.Spawn(_host, "wolf");
        // Skinned before the first step, while the animator has not yet pitched the leg.
        SkinnedMeshRenderer skin = Skin(a.GameObject);
        var matrices = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];
        a.SetFloat("Forwad", 1f); // walk: the leg pitches 30°
        _host.Step();
        skin.GetJointMatrices(matrices);

        float pitch = 30f * MathUtil.Deg2Rad;
        Vector3 tipFromJoint = LegTip - new Vector3(0, 1, 0);
        // Rotates the tip about the joint rather than the origin: take the offset from the joint,
        // turn it, add the joint back. At 30° the result is about (0, 0.467, -0.077).
        Vector3 expected = new Vector3(0, 1, 0) + Vector3.Transform(tipFromJoint, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
        Near(expected, Vector3.Transform(LegTip, matrices[2]));
    }

    [Fact]
    public void CopiesOfATemplate_SkinTheirOwnJoints_AndAJointThatIsGoneStaysInBindPose()
    {
        GameObject root = AnimalRig.BuildModel(null, "wolf");
        Skin(root);
        var template = new Template(root);
        SkinnedMeshRenderer first = _host.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        SkinnedMeshRenderer second = _host.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var matrices = new Matrix4x4[3];

        // Only the first copy's leg is moved, by 1 along Z. The second copy is read first and must
        // still leave the tip in place, which shows that each copy refers to its own joints.
        first.Transform.Find(AnimalRig.Leg)!.LocalPosition = new Vector3(0, 0, 1);
        second.GetJointMatrices(matrices);
        Near(LegTip, Vector3.Transform(LegTip, matrices[2]));
        first.GetJointMatrices(matrices);
        Near(LegTip + new Vector3(0, 0, 1), Vector3.Transform(LegTip, matrices[2]));

        // The leg was displaced by 1 when it was destroyed, so an identity matrix proves a return
        // to the bind pose and not a frozen last pose.
        _host.Scene.Destroy(first.Transform.Find(AnimalRig.Leg)!.GameObject);
        first.GetJointMatrices(matrices);
        NearIdentity(matrices[2]);
    }

    /// <summary>
    /// A new byte[3] assigns all three vertices to joint 0, which keeps the indices valid where the
    /// joint list is the thing at fault. In "an index past the joints" the highest index is 2 while
    /// two joints allow only 0 and 1.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Mesh, (byte[], Transform[])>> BadSkins => new()
    {
        { "too many joints", (m, mesh) => (new byte[3], Enumerable.Repeat(m.Transform, SkinnedMeshRenderer.MaxJoints + 1).ToArray()) },
        { "no joints", (m, mesh) => (new byte[3], Array.Empty<Transform>()) },
        { "an index past the joints", (m, mesh) => (new byte[] { 0, 1, 2 }, new[] { m.Transform, m.Transform }) },
        { "fewer indices than vertices", (m, mesh) => (new byte[] { 0, 0 }, new[] { m.Transform }) },
        { "a joint outside the model", (m, mesh) => (new byte[3], new[] { m.Transform, m.Scene!.CreateObject("elsewhere").Transform }) },
    };

    [Theory]
    [MemberData(nameof(BadSkins))]
    public void SetSkin_RejectsDataThatDoesNotFit(string what, Func<GameObject, Mesh, (byte[], Transform[])> make)
    {
        GameObject model = AnimalRig.BuildModel(_host.Scene, what);
        SkinnedMeshRenderer skin = model.AddComponent<SkinnedMeshRenderer>();
        Mesh mesh = ThreeVertices();
        (byte[] indices, Transform[] joints) = make(model, mesh);
        Assert.Throws<ArgumentException>(() => skin.SetSkin(mesh, indices, joints));
        // The mesh must still be unset, so a rejected call leaves no half-assigned skin behind.
        Assert.Null(skin.Mesh);
    }
}
