/*
 * Checks the wild animals' templates against a species table and against the components, triggers
 * and children that an enemy needs. The folder test compares everything loaded from Prefab/Enemy
 * with WildSpecies, and the two theories then run once for each name in WildNames.
 * Template_HoldsWhatTheEnemyControllerLooksUp reads the template's own objects, while the animator
 * test instantiates a copy in the scene and drives it by triggers and frames.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using static Wildborn.Content.Tests.AnimalFixture;

namespace Wildborn.Content.Tests;

/// <summary>What the enemy controller and the spawner take from the wild animals' templates.</summary>
public class WildTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EnemyFolder_HoldsEverySpecies_GentleAndInvasive()
    {
        Template[] all = _host.Engine.Resources.LoadAll<Template>("Prefab/Enemy");
        // Sorting both sides makes the load order irrelevant; a missing, extra or doubled template
        // still fails.
        Assert.Equal(WildSpecies.Select(s => s.Name).Order(), all.Select(t => t.Name).Order());
        Assert.Equal(WildSpecies.Select(s => s.Type), WildSpecies.Select(s => Wild(_host, s.Name).Root.GetComponent<EnemyManager>()!.enemyType));
        Assert.Contains(all, t => t.Root.GetComponent<EnemyManager>()!.enemyType == EnemyType.Gentle);
        Assert.Contains(all, t => t.Root.GetComponent<EnemyManager>()!.enemyType == EnemyType.Invasive);
    }

    [Theory]
    [MemberData(nameof(WildNames), MemberType = typeof(AnimalFixture))]
    public void Template_HoldsWhatTheEnemyControllerLooksUp(string name)
    {
        GameObject root = Wild(_host, name).Root;
        Assert.Equal(name, root.Name);
        Assert.Equal(Layers.NameToLayer("Enemy"), root.Layer);

        EnemyManager enemy = root.GetComponent<EnemyManager>()!;
        // The upper bound moves with the sight range: a sight range of 12 admits attack ranges
        // from 2 to 7, and one below 7 admits none.
        Assert.InRange(enemy.attackRange, 2f, enemy.sightRange - 5f);
        Assert.True(enemy.hp > 0f);
        Assert.True(root.GetComponent<Rigidbody>()!.FreezeRotation);

        // The model is taken by position, so it has to stay the root's first child.
        GameObject model = root.Transform.GetChild(0).GameObject;
        AnimatorController controller = model.GetComponent<Animator>()!.Controller!;
        foreach (string trigger in new[] { "Idle", "Run", "Attack", "Death" })
            Assert.Equal(AnimatorParameterType.Trigger, controller.ParameterType(trigger));
        Assert.NotNull(model.GetComponent<SkinnedMeshRenderer>());
        Assert.True(model.ActiveSelf);

        // The body's box: solid, standing on the ground, around the whole model at rest.
        BoxCollider box = root.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        (Vector3 min, Vector3 max) = model.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        // The box's corners are compared with the mesh's bounds with no transform in between, so
        // the model has to sit unscaled and unturned at the root's origin.
        Vector3 boxMin = box.Center - box.Size / 2f, boxMax = box.Center + box.Size / 2f;
        Assert.Equal(0f, boxMin.Y, 2);
        Assert.True(Vector3.Distance(min, boxMin) < 0.05f && Vector3.Distance(max, boxMax) < 0.05f, $"box {boxMin}..{boxMax} for a model of {min}..{max}");

        // The health bar hangs above the animal, full.
        Transform slider = root.Transform.Find("HPCanvas/HPSlider")!;
        Assert.True(slider.Position.Y > max.Y);
        Assert.InRange(slider.Position.Z, min.Z, max.Z);
        Assert.Equal(1f, slider.GameObject.GetComponent<Slider>()!.Value);
    }

    [Theory]
    [MemberData(nameof(WildNames), MemberType = typeof(AnimalFixture))]
    public void Animator_FollowsTheEnemyStates_AndACarcassStaysDown(string name)
    {
        GameObject enemy = _host.Scene.Instantiate(Wild(_host, name), new Vector3(0, 0, 0), Quaternion.Identity);
        // Without gravity the body does not drop while the frames run, as only the animator
        // matters here.
        enemy.GetComponent<Rigidbody>()!.UseGravity = false;
        Animator animator = enemy.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);

        // As the enemy states do it: each entry sets its trigger, each exit resets its own.
        (string Reset, string Set, string Expect)[] steps =
        {
            ("Idle", "Run", "Run"), ("Run", "Attack", "Attack"), ("Attack", "Run", "Run"), ("Run", "Idle", "Idle"),
            ("Idle", "Attack", "Attack"), ("Attack", "Death", "Death"),
        };
        // The rows form a chain: each one resets the trigger of the state the row before ended in.
        // Death comes last because the loop below expects nothing to lead out of it.
        foreach ((string reset, string set, string expect) in steps)
        {
            animator.ResetTrigger(reset);
            animator.SetTrigger(set);
            // Twenty frames leave time for the transition to finish before the state is read.
            _host.StepFrames(20);
            Assert.Equal(expect, animator.CurrentStateInfo.Name);
        }

        // These triggers are not reset between rounds, so by the last one Idle, Run and Attack
        // have all been set on the dead animal.
        foreach (string trigger in new[] { "Idle", "Run", "Attack" })
        {
            animator.SetTrigger(trigger);
            _host.StepFrames(20);
            Assert.Equal("Death", animator.CurrentStateInfo.Name);
        }
    }
}
