using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Scenes other than the game's that <c>--test-scene</c> starts: small ones for the window tests, each showing one thing of the renderer where a test can find it, and the animal catalog for looking at the animals.</summary>
internal static class TestScenes
{
    public const string Skinning = "skinning";

    /// <summary>The player's animal behind a tree, with a tree beside the line of sight and a plain one to compare them with.</summary>
    public const string SightLine = "sightline";

    /// <summary>Every animal on a flat ground, playing its clips (<see cref="CatalogScene"/>).</summary>
    public const string Catalog = "catalog";

    /// <summary>Every kind of interface element, and a health bar over a box (<see cref="UiTestScene"/>).</summary>
    public const string Ui = "ui";

    public static bool Exists(string name) => name is Skinning or SightLine or Catalog or Ui;

    /// <summary>Builds the named scene into <paramref name="engine"/>'s scene.</summary>
    public static void Build(string name, GameEngine engine)
    {
        switch (name)
        {
            case Skinning:
                BuildSkinning(engine.Scene);
                break;
            case SightLine:
                BuildSightLine(engine.Scene);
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
        Stage(scene, CameraPosition, CameraTarget, SunAngles);

        var b = new MeshBuilder();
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

    // The sight-line scene: the player's animal (a red block on the player's layer) at the origin, seen from behind
    // and above; two trees (tall green blocks) of one merged mesh, each its own part, one halfway along the line of
    // sight and one 5 m beside it; and a third, plain tree as far to the other side, in a mesh of its own.
    public static readonly Vector3 SightCamera = new(0f, 2.5f, -12f);
    public static readonly Vector3 SightTarget = new(0f, 1f, 0f);
    public static readonly Color PlayerColor = Color.FromBytes(220, 40, 40);
    public static readonly Color TreeColor = Color.FromBytes(40, 140, 50);

    /// <summary>The middle of the player's block's face towards the camera: behind the tree on the line.</summary>
    public static readonly Vector3 PlayerFace = new(0f, 0.8f, -0.8f);

    /// <summary>Points on the faces towards the camera: the tree on the line, above where the player shows through it; the one beside the line; the plain one.</summary>
    public static readonly Vector3 TreeOnTheLine = new(0f, 4f, -7f);
    public static readonly Vector3 TreeBeside = new(5f, 1.65f, -7f);
    public static readonly Vector3 PlainTree = new(-5f, 1.65f, -7f);

    private static void BuildSightLine(Scene scene)
    {
        // The sun high and off to one side: the trees' shadows fall short of the player.
        Stage(scene, SightCamera, SightTarget, new Vector3(50f, 20f, 0f));

        var b = new MeshBuilder();
        foreach (float x in new[] { 0f, 5f })
        {
            b.Transform = Matrix4x4.CreateTranslation(x, 0f, -6f);
            b.BeginPart();
            b.Box(new Vector3(0f, 2.5f, 0f), new Vector3(2f, 5f, 2f), TreeColor);
            b.EndPart();
        }
        b.Transform = Matrix4x4.Identity;
        AddMesh(scene, "Trees", b.Build("Trees"));

        b.Clear();
        b.Box(new Vector3(-5f, 2.5f, -6f), new Vector3(2f, 5f, 2f), TreeColor);
        AddMesh(scene, "Plain tree", b.Build("Plain tree"));

        GameObject player = scene.CreateObject("Player");
        player.Layer = Wildborn.Game.GameLayers.Player;
        b.Clear();
        b.Box(new Vector3(0f, 0.8f, 0f), new Vector3(1.6f, 1.6f, 1.6f), PlayerColor);
        byte[] joints = new byte[b.VertexCount];
        player.AddComponent<SkinnedMeshRenderer>().SetSkin(b.Build("Player"), joints, new[] { player.Transform });
    }

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="target"/>, the sun, and a plain ground 80 m across.</summary>
    private static void Stage(Scene scene, Vector3 eye, Vector3 target, Vector3 sunAngles)
    {
        GameObject cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(target);
        cameraObject.AddComponent<Camera>();

        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = sunAngles;
        sun.AddComponent<Light>();

        var b = new MeshBuilder();
        b.Quad(new Vector3(-40f, 0f, -40f), new Vector3(-40f, 0f, 40f), new Vector3(40f, 0f, 40f), new Vector3(40f, 0f, -40f), GroundColor);
        AddMesh(scene, "Ground", b.Build("Ground"));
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
