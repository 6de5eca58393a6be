using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using static Wildborn.Content.Tests.AnimalFixture;

namespace Wildborn.Content.Tests;

/// <summary>What the player controller and the camera director look up on the player's template.</summary>
public class PlayerTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Root_IsAnUprightBodyOnThePlayerLayer_StandingOnItsCapsule()
    {
        GameObject root = Player(_host).Root;
        Assert.Equal("Player", root.Name);
        Assert.Equal(Layers.NameToLayer("Player"), root.Layer);
        Rigidbody body = root.GetComponent<Rigidbody>()!;
        Assert.True(body.FreezeRotation);
        Assert.True(body.UseGravity);
        CapsuleCollider capsule = root.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.IsTrigger);
        // The models' feet are at the root's origin: a capsule hanging lower or higher makes every animal float or sink.
        Assert.Equal(0f, capsule.Center.Y - capsule.Height / 2f, 3);
        Assert.Equal(0f, capsule.Center.X);
        Assert.Equal(0f, capsule.Center.Z);
    }

    [Fact]
    public void Children_AreTheModelsByLevel_ThenTheRotationPointAndTheCameraPoints()
    {
        Transform root = Player(_host).Root.Transform;
        string[] names = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject.Name).ToArray();
        Assert.Equal(PlayerModels, names.Take(8));
        Assert.Equal(new[] { "point", "CameraPoint", "EyePoint", "FirstPoint", "SecondPoint", "ThirdlyPoint" }, names.Skip(8));
        Assert.NotNull(root.Find("point/rorationPoint"));

        // Only the rabbit shows at first; the controller shows the model of each level.
        Assert.True(root.GetChild(0).GameObject.ActiveSelf);
        Assert.All(Enumerable.Range(1, 7), i => Assert.False(root.GetChild(i).GameObject.ActiveSelf));
        Assert.All(Enumerable.Range(0, root.ChildCount), i => Assert.Equal(GameLayers.Player, root.GetChild(i).GameObject.Layer));
    }

    [Theory]
    [InlineData("CameraPoint", 0f, 3.2f, -5.6f)]
    [InlineData("FirstPoint", 4f, 2.5f, 5f)]
    [InlineData("SecondPoint", -4f, 3.5f, 2f)]
    [InlineData("ThirdlyPoint", 0f, 3.2f, -5.6f)]
    public void CameraPoints_SitWhereTheIntroAndTheFollowViewExpectThem(string name, float x, float y, float z)
    {
        Transform point = Player(_host).Root.Transform.Find(name)!;
        Assert.Equal(new Vector3(x, y, z), point.LocalPosition);
    }

    [Fact]
    public void EyePoint_IsAtTheHeadHeightOfAMidSizeAnimal()
    {
        Transform root = Player(_host).Root.Transform;
        Vector3 eye = root.Find("EyePoint")!.LocalPosition;
        Assert.Equal(0f, eye.X);
        Assert.Equal(0f, eye.Z);
        // Between the rabbit's ears and the moose's antlers: the tiger's head.
        (Vector3 _, Vector3 tiger) = root.Find("Tiger")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        Assert.InRange(eye.Y, tiger.Y * 0.7f, tiger.Y * 1.2f);
    }

    [Fact]
    public void Rabbit_HoldsFoodAtItsMouth()
    {
        GameObject rabbit = Player(_host).Root.Transform.GetChild(0).GameObject;
        Transform pickup = rabbit.Transform.Find("PickupPoint")!;
        Assert.Same(rabbit.Transform, pickup.Parent);
        (Vector3 min, Vector3 max) = rabbit.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        // At the front of the head, well above the ground.
        Assert.InRange(pickup.LocalPosition.Z, max.Z - 0.08f, max.Z + 0.05f);
        Assert.InRange(pickup.LocalPosition.Y, 0.2f, max.Y);
        Assert.Equal(0f, pickup.LocalPosition.X);
    }

    [Fact]
    public void Models_GrowWithTheLevel()
    {
        Transform root = Player(_host).Root.Transform;
        float[] sizes = PlayerModels.Select(name =>
        {
            (Vector3 min, Vector3 max) = root.Find(name)!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
            return (max - min).Length();
        }).ToArray();
        for (int i = 1; i < sizes.Length; i++)
            Assert.True(sizes[i] > sizes[i - 1] * 1.08f, $"{PlayerModels[i]} ({sizes[i]:0.00} m across) is not clearly bigger than {PlayerModels[i - 1]} ({sizes[i - 1]:0.00} m)");
    }

    [Theory]
    [MemberData(nameof(PlayerModelNames), MemberType = typeof(AnimalFixture))]
    public void Model_HasTheParametersAndClipNamesTheGameUses(string name)
    {
        Animator animator = Player(_host).Root.Transform.Find(name)!.GameObject.GetComponent<Animator>()!;
        AnimatorController controller = animator.Controller!;
        foreach (string trigger in new[] { "Idle", "Reset", "Jump", "Attack", "AttackPaw", "Eating", "Death" })
            Assert.Equal(AnimatorParameterType.Trigger, controller.ParameterType(trigger));
        Assert.Equal(AnimatorParameterType.Float, controller.ParameterType("Forwad"));

        // The game ends the jump and attack states half a second before the end of every clip whose name
        // contains "Jump" or "Attack": those must be exactly the action clips, and long enough for it.
        string[] actions = controller.AnimationClips.Where(c => c.Name.Contains("Jump") || c.Name.Contains("Attack")).Select(c => c.Name).ToArray();
        Assert.Single(actions, n => n.Contains("Jump"));
        Assert.Equal(2, actions.Count(n => n.Contains("Attack")));
        Assert.Equal(new[] { "Jump", "Attack", "AttackPaw" }.Select(s => controller.FindState(s)!.Clip.Name).Order(), actions.Order());
        Assert.All(controller.AnimationClips.Where(c => actions.Contains(c.Name)), c =>
        {
            Assert.False(c.IsLooping);
            Assert.True(c.Length >= 1f, $"{c.Name} is {c.Length} s");
        });
    }
}
