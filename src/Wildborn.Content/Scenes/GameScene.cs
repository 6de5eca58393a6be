using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>The start-up scene: the camera host object, the entry object, the sun, the ground and a few rocks.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        // The host object of the managers is also the main camera.
        GameObject host = scene.CreateObject("GameManager");
        host.Transform.Position = new Vector3(0f, 9f, -18f);
        host.Transform.LookAt(new Vector3(0f, 1f, 0f));
        host.AddComponent<Camera>();

        // The entry object: starts the framework on its first frame.
        scene.CreateObject("GameMain").AddComponent<GameMain>();

        GameObject sun = scene.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        GameObject ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<MeshRenderer>().Mesh = GroundMesh.Create(400f, 80, seed: 7);

        var rocks = new MeshBuilder();
        rocks.Box(new Vector3(-4f, 1f, 3f), new Vector3(2f, 2f, 2f), Color.FromBytes(128, 124, 118));
        rocks.Box(new Vector3(5f, 0.75f, 6f), new Vector3(3f, 1.5f, 2f), Color.FromBytes(112, 108, 104));
        GameObject rock = scene.CreateObject("Rocks");
        rock.AddComponent<MeshRenderer>().Mesh = rocks.Build("Rocks");
    }
}
