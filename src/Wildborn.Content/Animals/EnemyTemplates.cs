using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>The wild animals' templates under "Prefab/Enemy", one per species.</summary>
internal static class EnemyTemplates
{
    public const string Folder = "Prefab/Enemy";

    public static string PathOf(WildSpecies species) => Folder + "/" + species.Name;

    /// <summary>The model, with its skin and its animator, as the template's first child holds it.</summary>
    public static GameObject BuildModel(WildSpecies species)
    {
        Animal animal = species.Build();
        animal.Rig.Finish();
        animal.Rig.Model.AddComponent<Animator>().Controller = AnimalControllers.Wild(animal);
        return animal.Rig.Model;
    }

    public static Template Build(WildSpecies species)
    {
        var root = new GameObject(species.Name) { Layer = Layers.Enemy };
        GameObject model = BuildModel(species);
        model.Transform.SetParent(root.Transform, false);

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = species.Mass;
        body.FreezeRotation = true;
        // Solid while the animal lives; the enemy logic turns it into a trigger on the carcass.
        BoxCollider box = root.AddComponent<BoxCollider>();
        (Vector3 min, Vector3 max) = model.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        box.Size = max - min;
        box.Center = (min + max) / 2f;

        EnemyManager enemy = root.AddComponent<EnemyManager>();
        enemy.enemyType = species.Type;
        enemy.sightRange = species.SightRange;
        enemy.attackRange = species.AttackRange;
        enemy.hp = species.Hp;

        // The health bar floats a little above the animal; the enemy logic finds its value model at "HPCanvas/HPSlider".
        // Drawing it (a world-space bar facing the camera) comes with the interface.
        var canvas = new GameObject("HPCanvas") { Layer = Layers.Enemy };
        canvas.Transform.SetParent(root.Transform, false);
        canvas.Transform.LocalPosition = new Vector3(0f, max.Y + 0.4f, (min.Z + max.Z) / 2f);
        var slider = new GameObject("HPSlider") { Layer = Layers.Enemy };
        slider.Transform.SetParent(canvas.Transform, false);
        slider.AddComponent<Slider>().Value = 1f;
        return new Template(root);
    }
}
