/*
 * Builds the catalog scene on a headless host and checks how it is laid out, animated and viewed.
 * Each test calls CatalogScene.Build itself and works on the list it returns, with the player
 * models first and the wild species after them; the tests index by that order. Poses, animator
 * states and the camera's focus are read only after the host has stepped some frames.
 */
using System.Numerics;
using Wildborn.Engine;
using static Wildborn.Content.Tests.AnimalFixture;

namespace Wildborn.Content.Tests;

public class CatalogSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Catalog_LinesUpEveryAnimalApart_InFrontOfItsCamera()
    {
        IReadOnlyList<GameObject> animals = CatalogScene.Build(_host.Engine);
        // The wild animals all carry the name "Model", so for them only the count is checked,
        // while the player models must match by name and order.
        Assert.Equal(PlayerModels.Concat(WildSpecies.Select(_ => "Model")), animals.Select(a => a.Name));
        Assert.All(animals, a => Assert.True(a.ActiveInHierarchy));
        Assert.NotEmpty(_host.Scene.FindAll<Light>());

        _host.StepFrames(5);
        Camera camera = _host.Scene.MainCamera!;
        var boxes = animals.Select(a => Bounds(SkinnedVertices(a.GetComponent<SkinnedMeshRenderer>()!))).ToArray();
        for (int i = 0; i < boxes.Length; i++)
        {
            Vector3 center = (boxes[i].Min + boxes[i].Max) / 2f;
            // The dot product of two unit vectors is the cosine of their angle, so 0.6 lets a
            // centre lie up to about 53 degrees off the camera's axis.
            Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(center - camera.Transform.Position)) > 0.6f, $"{animals[i].Name} is out of view");
            for (int j = i + 1; j < boxes.Length; j++)
            {
                // One gap along X or Z is enough. Height is left out, and boxes that merely touch
                // count as overlapping.
                bool apart = boxes[i].Max.X < boxes[j].Min.X || boxes[j].Max.X < boxes[i].Min.X
                    || boxes[i].Max.Z < boxes[j].Min.Z || boxes[j].Max.Z < boxes[i].Min.Z;
                Assert.True(apart, $"animals {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Catalog_PlaysEveryStateOfEveryAnimal_OneAfterAnother()
    {
        IReadOnlyList<GameObject> animals = CatalogScene.Build(_host.Engine);
        Animator[] animators = animals.Select(a => a.GetComponent<Animator>()!).ToArray();
        var seen = animators.Select(_ => new HashSet<string>()).ToArray();
        // The player models' full programme plus a second of slack; the wild animals must get
        // through all their states in the same time.
        float cycle = ClipCycler.PlayerSteps().Sum(s => s.Seconds) + 1f;
        for (float t = 0f; t < cycle; t += 1f / 30f)
        {
            _host.Step(1f / 30f);
            for (int i = 0; i < animators.Length; i++)
                seen[i].Add(animators[i].CurrentStateInfo.Name);
        }
        for (int i = 0; i < animators.Length; i++)
        {
            string[] expected = i < PlayerModels.Length
                ? new[] { "Locomotion", "Jump", "Attack", "AttackPaw", "Eating", "Rest", "Death" }
                : new[] { "Idle", "Run", "Attack", "Death" };
            // Both sides are sorted, so the order of states is not checked, but a missing or an
            // extra state fails.
            Assert.Equal(expected.Order(), seen[i].Order());
        }
    }

    [Fact]
    public void Camera_StepsFromTheWholeLineToEachAnimal()
    {
        IReadOnlyList<GameObject> animals = CatalogScene.Build(_host.Engine);
        var view = _host.Scene.Find("CatalogCamera")!.GetComponent<CatalogCamera>()!;
        _host.StepFrames(2);
        // An index of -1 is the view of the whole line; 0 is the first animal.
        Assert.Equal(-1, view.FocusIndex);
        _host.Input.Press(Key.Right);
        _host.Step();
        _host.Input.Release(Key.Right);
        _host.StepFrames(120);
        Assert.Equal(0, view.FocusIndex);
        // Close up on the rabbit.
        Assert.True(Vector3.Distance(view.Transform.Position, animals[0].Transform.Position) < 3f);
        _host.Input.Press(Key.Left);
        _host.Step();
        Assert.Equal(-1, view.FocusIndex);
    }
}
