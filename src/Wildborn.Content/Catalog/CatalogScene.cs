using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// A scene for looking at the animals: every player animal and every wild species lined up on a flat, lit ground,
/// each playing its clips one after another, with a camera that frames the whole line or one animal at a time.
/// </summary>
public static class CatalogScene
{
    /// <summary>The player animals stand on this line, smallest first; the wild ones on a line in front of them.</summary>
    public const float PlayerRowZ = 0f;

    public const float WildRowZ = 7f;

    /// <summary>Builds the catalog into <paramref name="engine"/>'s scene (registering the animal templates if nobody has).</summary>
    /// <returns>The animals in line order: the player's by level, then the wild species.</returns>
    public static IReadOnlyList<GameObject> Build(GameEngine engine)
    {
        if (!engine.Resources.Contains(PlayerTemplate.Path))
            AnimalContent.Register(engine);
        Scene scene = engine.Scene;

        GameObject ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.AddComponent<MeshRenderer>().Mesh = Ground();

        GameObject sun = scene.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 228);
        light.Ambient = Color.FromBytes(120, 130, 150);
        light.FogStart = 150f;
        light.FogEnd = 600f;

        var animals = new List<GameObject>();
        // A three-quarter view towards the camera: the head and the flank show together.
        Quaternion facing = MathUtil.FromEulerDegrees(new Vector3(0f, -50f, 0f));

        Template player = engine.Resources.Load<Template>(PlayerTemplate.Path)!;
        var models = new List<GameObject>();
        for (int i = 0; i < player.Root.Transform.ChildCount && models.Count < PlayerAnimals.ModelNames.Length; i++)
        {
            GameObject child = player.Root.Transform.GetChild(i).GameObject;
            if (child.GetComponent<Animator>() != null)
                models.Add(child);
        }
        Place(scene, models, PlayerRowZ, facing, ClipCycler.PlayerSteps(), AnimalControllers.PlayerTriggers, animals);

        var wild = new List<GameObject>();
        foreach (WildSpecies species in WildAnimals.All)
        {
            Template? t = engine.Resources.Load<Template>(EnemyTemplates.PathOf(species));
            if (t != null)
                wild.Add(t.Root.Transform.GetChild(0).GameObject);
        }
        Place(scene, wild, WildRowZ, facing, ClipCycler.WildSteps(), AnimalControllers.WildTriggers, animals);

        GameObject eye = scene.CreateObject("CatalogCamera");
        Camera camera = eye.AddComponent<Camera>();
        camera.FarClip = 800f;
        eye.AddComponent<CatalogCamera>().Animals = animals.ToArray();
        return animals;
    }

    /// <summary>Stands copies of <paramref name="originals"/> side by side along the X axis, each as far from the next as their sizes need.</summary>
    private static void Place(Scene scene, List<GameObject> originals, float z, Quaternion facing, CycleStep[] steps, string[] triggers, List<GameObject> placed)
    {
        float[] widths = originals.Select(o => Footprint(o) + 1.2f).ToArray();
        // From +X to -X: the camera looks back along -Z, so the line reads left to right on screen.
        float x = widths.Sum() / 2f;
        for (int i = 0; i < originals.Count; i++)
        {
            x -= widths[i] / 2f;
            GameObject copy = scene.Instantiate(originals[i], null, new Vector3(x, 0f, z), facing);
            copy.SetActive(true);
            ClipCycler cycler = copy.AddComponent<ClipCycler>();
            cycler.Steps = steps;
            cycler.Triggers = triggers;
            placed.Add(copy);
            x -= widths[i] / 2f;
        }
    }

    /// <summary>The widest the animal gets seen from any side: its bounds' diagonal across the ground.</summary>
    private static float Footprint(GameObject model)
    {
        (Vector3 min, Vector3 max) = model.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        Vector3 size = max - min;
        return MathF.Sqrt(size.X * size.X + size.Z * size.Z) * 0.8f;
    }

    /// <summary>A flat meadow of two-tone two-metre tiles, so sizes can be read off the ground.</summary>
    private static Mesh Ground()
    {
        var b = new MeshBuilder();
        Color light = Color.FromBytes(120, 150, 86), dark = Color.FromBytes(108, 138, 78);
        const int half = 40;
        const float tile = 2f;
        for (int i = -half; i < half; i++)
        {
            for (int j = -half / 2; j < half / 2; j++)
            {
                float x0 = i * tile, z0 = j * tile;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z0 + tile), new Vector3(x0 + tile, 0, z0 + tile), new Vector3(x0 + tile, 0, z0),
                    ((i + j) & 1) == 0 ? light : dark);
            }
        }
        return b.Build("CatalogGround");
    }
}
