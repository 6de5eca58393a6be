using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.DevRunner;

/// <summary>Scenes other than the game's that <c>--test-scene</c> starts: small ones for the window tests, each showing one thing of the renderer where a test can find it, and the animal catalog for looking at the animals.</summary>
internal static class TestScenes
{
    public const string Skinning = "skinning";

    /// <summary>Every animal on a flat ground, playing its clips (<see cref="CatalogScene"/>).</summary>
    public const string Catalog = "catalog";

    /// <summary>Every kind of interface element, and a health bar over a box (<see cref="UiTestScene"/>).</summary>
    public const string Ui = "ui";

    public static bool Exists(string name) => name is Skinning or Catalog or Ui;

    /// <summary>Builds the named scene into <paramref name="engine"/>'s scene.</summary>
    public static void Build(string name, GameEngine engine)
    {
        switch (name)
        {
            case Skinning:
                BuildSkinning(engine.Scene);
                break;
            case Catalog:
                CatalogScene.Build(engine);
                break;
            case Ui:
                UiTestScene.Build(engine);
                break;
            default:
                throw new ArgumentException($"no test scene '{name}'", nameof(name));
        }
    }

    // The skinning scene: a flat ground, a box casting its shadow to the right, a two-part skinned model whose arm
    // has been swung out sideways since its bind pose, a transparent pane, and a rock far behind the camera.
    public static readonly Vector3 CameraPosition = new(0f, 9f, -14f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 0f);
    public static readonly Vector3 SunAngles = new(50f, 60f, 0f);

    public static readonly Color GroundColor = Color.FromBytes(150, 170, 120);
    public static readonly Color ArmColor = Color.FromBytes(40, 70, 230);
    public static readonly Color PaneColor = Color.FromBytes(60, 120, 220);

    public static readonly Vector3 BoxCentre = new(-3f, 1f, 0f);
    public static readonly Vector3 SkinnedPosition = new(3f, 0f, 0f);

    /// <summary>The arm's middle in bind pose (upright on the model's body) and after the swing (out to +X).</summary>
    public static readonly Vector3 ArmBindMiddle = SkinnedPosition + new Vector3(0f, 1.75f, 0f);
    public static readonly Vector3 ArmPosedMiddle = SkinnedPosition + new Vector3(0.75f, 1f, 0f);

    /// <summary>Ground points next to the box: one the box shades from the sun, one in full sun.</summary>
    public static readonly Vector3 ShadedGround = new(-1.4f, 0f, 0.3f);
    public static readonly Vector3 SunlitGround = new(-1.4f, 0f, -1.2f);

    /// <summary>A ground point seen through the transparent pane.</summary>
    public static readonly Vector3 UnderPane = new(0f, 0f, -4f);

    /// <summary>Meshes in the scene: the ground, the box, the skinned model, the pane, and the rock behind the camera.</summary>
    public const int MeshCount = 5;

    private static void BuildSkinning(Scene scene)
    {
        GameObject cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        cameraObject.AddComponent<Camera>();

        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = SunAngles;
        sun.AddComponent<Light>();

        var b = new MeshBuilder();
        b.Quad(new Vector3(-40f, 0f, -40f), new Vector3(-40f, 0f, 40f), new Vector3(40f, 0f, 40f), new Vector3(40f, 0f, -40f), GroundColor);
        AddMesh(scene, "Ground", b.Build("Ground"));

        b.Clear();
        b.Box(BoxCentre, new Vector3(2f, 2f, 2f), Color.FromBytes(128, 124, 118));
        AddMesh(scene, "Box", b.Build("Box"));

        b.Clear();
        b.Box(new Vector3(0f, 0.75f, 0f), new Vector3(1.5f, 1.5f, 1.5f), Color.FromBytes(120, 110, 100));
        AddMesh(scene, "Rock behind the camera", b.Build("Rock")).Transform.Position = new Vector3(0f, 0f, -200f);

        b.Clear();
        b.Quad(new Vector3(-1.5f, 0.05f, -5.5f), new Vector3(-1.5f, 0.05f, -2.5f), new Vector3(1.5f, 0.05f, -2.5f), new Vector3(1.5f, 0.05f, -5.5f), PaneColor);
        AddMesh(scene, "Pane", b.Build("Pane")).GetComponent<MeshRenderer>()!.Tint = new Color(1f, 1f, 1f, 0.5f);

        // Joint 0 is the model itself, joint 1 the arm, pivoting on top of the body.
        GameObject model = scene.CreateObject("Skinned");
        model.Transform.Position = SkinnedPosition;
        GameObject arm = scene.CreateObject("Arm", model.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        b.Clear();
        b.Joint = 0;
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f), Color.FromBytes(170, 90, 60));
        b.Joint = 1;
        b.Box(new Vector3(0f, 1.75f, 0f), new Vector3(0.5f, 1.5f, 0.5f), ArmColor);
        byte[] joints = Array.ConvertAll(b.BuildJoints(), j => (byte)j);
        SkinnedMeshRenderer skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.SetSkin(b.Build("Skinned"), joints, new[] { model.Transform, arm.Transform });
        // Swung after the bind pose was taken: only skinning puts the arm where it now shows.
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    }

    private static GameObject AddMesh(Scene scene, string name, Mesh mesh)
    {
        GameObject go = scene.CreateObject(name);
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        return go;
    }

    /// <summary>Where a world point of the skinning scene lands on a screen of the given size (pixels, y down).</summary>
    public static Vector2 ScreenPoint(Vector3 world, int width, int height) => ScreenPoint(CameraPosition, CameraTarget, world, width, height);

    /// <summary>Where a world point lands on a screen of the given size (pixels, y down) for a default camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static Vector2 ScreenPoint(Vector3 eye, Vector3 target, Vector3 world, int width, int height)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        Transform t = camera.Transform;
        var cameraDefaults = new Camera();
        Matrix4x4 viewProjection = GlSpace.View(t.Position, t.Right, t.Up, t.Forward)
            * GlSpace.Perspective(cameraDefaults.FieldOfView, width / (float)height, cameraDefaults.NearClip, RaylibRenderer.DefaultFarClip);
        return GlSpace.ToScreen(viewProjection, world, width, height);
    }
}
