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
    public static GameObject BuildModel(WildSpecies species) => BuildAnimal(species).Rig.Model;

    private static Animal BuildAnimal(WildSpecies species)
    {
        Animal animal = species.Build();
        animal.Rig.Finish();
        animal.Rig.Model.AddComponent<Animator>().Controller = AnimalControllers.Wild(animal);
        return animal;
    }

    public static Template Build(WildSpecies species)
    {
        var root = new GameObject(species.Name) { Layer = GameLayers.Enemy };
        Animal animal = BuildAnimal(species);
        GameObject model = animal.Rig.Model;
        model.Transform.SetParent(root.Transform, false);

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = species.Mass;
        body.FreezeRotation = true;
        // Solid while the animal lives; the enemy logic turns it into a trigger on the carcass.
        BoxCollider box = root.AddComponent<BoxCollider>();
        (Vector3 min, Vector3 max) = model.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Bounds;
        box.Size = max - min;
        box.Center = (min + max) / 2f;

        (Vector3 lyingMin, Vector3 lyingMax) = LyingBounds(model, AnimalClips.Death(animal, species.Name + "_Lying"));
        CarcassBox carcass = root.AddComponent<CarcassBox>();
        carcass.Center = (lyingMin + lyingMax) / 2f;
        carcass.Size = lyingMax - lyingMin;

        EnemyManager enemy = root.AddComponent<EnemyManager>();
        enemy.enemyType = species.Type;
        enemy.sightRange = species.SightRange;
        enemy.attackRange = species.AttackRange;
        enemy.hp = species.Hp;

        // The health bar floats a little above the animal; the enemy logic finds its value model at "HPCanvas/HPSlider".
        var canvas = new GameObject("HPCanvas") { Layer = GameLayers.Enemy };
        canvas.Transform.SetParent(root.Transform, false);
        canvas.Transform.LocalPosition = new Vector3(0f, max.Y + 0.4f, (min.Z + max.Z) / 2f);
        var slider = new GameObject("HPSlider") { Layer = GameLayers.Enemy };
        slider.Transform.SetParent(canvas.Transform, false);
        Slider value = slider.AddComponent<Slider>();
        value.Value = 1f;
        AddHealthBarLook(canvas, slider, value);
        return new Template(root);
    }

    /// <summary>The model's mesh bounds in the last pose of <paramref name="death"/>, in the model's space; the model is left as it was.</summary>
    private static (Vector3 Min, Vector3 Max) LyingBounds(GameObject model, AnimationClip death)
    {
        SkinnedMeshRenderer skin = model.GetComponent<SkinnedMeshRenderer>()!;
        var saved = new List<(Transform Joint, Quaternion Rotation, Vector3 Position)>();
        foreach (string path in death.JointPaths)
        {
            if (model.Transform.Find(path) is not { } joint)
                continue;
            saved.Add((joint, joint.LocalRotation, joint.LocalPosition));
            if (death.TrySampleRotation(path, death.Length, out Quaternion r))
                joint.LocalRotation = r;
            if (death.TrySamplePosition(path, death.Length, out Vector3 p))
                joint.LocalPosition = p;
        }
        var matrices = new Matrix4x4[skin.JointCount];
        skin.GetJointMatrices(matrices);
        Vector3[] positions = skin.Mesh!.Positions;
        byte[] joints = skin.JointIndices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 v = Vector3.Transform(positions[i], matrices[joints[i]]);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        foreach ((Transform joint, Quaternion rotation, Vector3 position) in saved)
        {
            joint.LocalRotation = rotation;
            joint.LocalPosition = position;
        }
        return positions.Length > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>The bar as drawn: a world canvas facing the camera, 1.2 m by 0.14 m, a dark back and a red fill the slider stretches to its value.</summary>
    private static void AddHealthBarLook(GameObject canvasObject, GameObject slider, Slider value)
    {
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.WorldUnitSize = 0.01f;
        canvas.WorldSize = new Vector2(120f, 14f);
        slider.AddComponent<UIRect>().Stretch();
        var back = new GameObject("Back") { Layer = GameLayers.Enemy };
        back.Transform.SetParent(slider.Transform, false);
        back.AddComponent<UIRect>().Stretch();
        UIImage backImage = back.AddComponent<UIImage>();
        backImage.Color = Color.FromBytes(24, 20, 20, 200);
        backImage.RaycastTarget = false;
        var fill = new GameObject("Fill") { Layer = GameLayers.Enemy };
        fill.Transform.SetParent(slider.Transform, false);
        UIRect fillRect = fill.AddComponent<UIRect>();
        fillRect.Stretch();
        UIImage fillImage = fill.AddComponent<UIImage>();
        fillImage.Color = Color.FromBytes(214, 48, 40);
        fillImage.RaycastTarget = false;
        value.FillRect = fillRect;
    }
}
