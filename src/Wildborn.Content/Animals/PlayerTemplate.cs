using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>The player's template "Prefab/Player": one body with the eight animals it can become, and the camera's points.</summary>
internal static class PlayerTemplate
{
    public const string Path = "Prefab/Player";

    /// <summary>Kilograms: heavy enough that a wolf does not shove the player about.</summary>
    public const float Mass = 80f;

    /// <summary>
    /// One capsule for every level: wide and tall enough that the bigger animals do not sink into rocks and trees
    /// with most of their body, low enough that the rabbit still fits between them. The capsule stands on the
    /// root's origin, where every model's feet are.
    /// </summary>
    public const float CapsuleRadius = 0.5f;

    public const float CapsuleHeight = 1.8f;

    /// <summary>The camera's points, relative to the player. The follow camera sits at the follow offset; it aims at the eye point.</summary>
    public static readonly (string Name, Vector3 Position)[] CameraPoints =
    {
        ("CameraPoint", GameScene.FollowOffset),
        ("EyePoint", new Vector3(0f, 1.2f, 0f)),
        ("FirstPoint", new Vector3(4f, 2.5f, 5f)),
        ("SecondPoint", new Vector3(-4f, 3.5f, 2f)),
        ("ThirdlyPoint", GameScene.FollowOffset),
    };

    public static Template Build()
    {
        var root = new GameObject("Player") { Layer = GameLayers.Player };
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.FreezeRotation = true;
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);

        // The models in level order: the controller takes the first child as the starting animal and shows one
        // model per level; the others wait hidden.
        for (int level = 1; level <= PlayerAnimals.ModelNames.Length; level++)
        {
            GameObject model = PlayerAnimals.Build(level);
            model.Transform.SetParent(root.Transform, false);
            model.SetActive(level == 1);
        }

        // Turned each frame to the model's heading, for whatever should face where the animal faces.
        GameObject point = Child(root, "point", Vector3.Zero);
        Child(point, "rorationPoint", Vector3.Zero);
        foreach ((string name, Vector3 position) in CameraPoints)
            Child(root, name, position);
        return new Template(root);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
