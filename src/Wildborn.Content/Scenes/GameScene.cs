using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>The start-up scene: the map, its named objects, the camera host and the entry object.</summary>
public static class GameScene
{
    /// <summary>Where the follow camera sits relative to the animal; the intro flight ends there too.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 3.2f, -5.6f);

    /// <summary>Player spawn points in the meadows (their heights come from the ground).</summary>
    public static readonly Vector2[] SpawnPoints =
    {
        new(500, 300), new(300, 420), new(650, 560), new(250, 600),
        new(520, 700), new(400, 250), new(750, 470), new(600, 760),
    };

    public static void Build(Scene scene, MapTerrain terrain) => Build(scene, MapContent.Start(() => terrain));

    /// <summary>Builds the scene on map content that is being made (or was made) on the thread pool.</summary>
    internal static void Build(Scene scene, MapContent map)
    {
        MapTerrain terrain = map.Terrain;
        GameObject env = scene.CreateObject("ENV");
        GameObject ground = BuildWorld(scene, env, map);

        GameObject initPoint = scene.CreateObject("InitPoint", env.Transform);
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            Vector2 p = SpawnPoints[i];
            GameObject point = scene.CreateObject($"Point{i + 1}", initPoint.Transform);
            point.Transform.Position = new Vector3(p.X, terrain.HeightAt(p.X, p.Y) + 1f, p.Y);
        }

        scene.CreateObject("EnemyPoint");
        // The minimap display: the map from above with the animals on it, shown by the game manager during a run.
        UiContent.InstantiateMiniMap(scene, terrain);

        Vector3 start = initPoint.Transform.GetChild(0).Position;
        GameObject initEnemies = scene.CreateObject("InitEnemyPosition");
        GameObject group = scene.CreateObject("InitEnemy", initEnemies.Transform);
        group.SetActive(false);
        PlaceFirstRunGroup(scene, group, terrain, start);

        // The player's animal starts on the first spawn point, facing into the meadow.
        Template? playerTemplate = scene.Engine.Resources.Load<Template>("Prefab/Player");
        if (playerTemplate != null)
        {
            GameObject player = scene.Instantiate(playerTemplate, start, Quaternion.Identity);
            player.Name = "Player";
        }

        // The host object of the managers is also the main camera. It starts at the follow offset from the
        // animal, because the camera director measures its follow offset from there on its first frame.
        GameObject host = scene.CreateObject("GameManager");
        host.Transform.Position = start + FollowOffset;
        host.Transform.LookAt(start + new Vector3(0, 1, 0));
        Camera camera = host.AddComponent<Camera>();
        camera.FarClip = 2500f;
        camera.NearClip = 0.3f;

        // The entry object: starts the framework on its first frame, and sweeps up after the start-up on its second.
        GameObject main = scene.CreateObject("GameMain");
        main.AddComponent<GameMain>();
        main.AddComponent<StartUpCompaction>();

        GameObject sun = scene.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 228);
        light.Intensity = 1.05f;
        light.Ambient = Color.FromBytes(120, 130, 150);
        light.FogStart = 250f;
        light.FogEnd = 1500f;

        // The chunks are the install's longest part, so everything else is built before the scene waits for them.
        AddChunks(scene, ground, map);

        // Last: the ground's triangles go into the physics world on a thread of their own once the first frame is
        // drawn (the menu stops game time, so nothing steps for a while), and the world waits for them before anything
        // else touches it.
        var prepared = MapContent.Wait(map.Ground);
        ground.AddComponent<MeshCollider>().SetTriangles(prepared);
    }

    /// <summary>Offsets from the first spawn point and species of the animals met on the very first run.</summary>
    private static readonly (Vector2 Offset, string Species)[] FirstRunGroup =
    {
        (new Vector2(-14, 22), "Deer"), (new Vector2(-20, 27), "Deer"), (new Vector2(18, 24), "Goat"),
        (new Vector2(26, 40), "Bison"), (new Vector2(-34, 48), "Wolf"), (new Vector2(30, -18), "Boar"),
    };

    /// <summary>The species of <see cref="FirstRunGroup"/>: their templates are loaded while the scene is built.</summary>
    internal static readonly HashSet<string> FirstRunSpecies = FirstRunGroup.Select(a => a.Species).ToHashSet(StringComparer.Ordinal);

    /// <summary>A small herd and two hunters placed by hand near the first spawn point, hidden until the first run.</summary>
    private static void PlaceFirstRunGroup(Scene scene, GameObject group, MapTerrain terrain, Vector3 start)
    {
        foreach ((Vector2 offset, string species) in FirstRunGroup)
        {
            Template? template = scene.Engine.Resources.Load<Template>("Prefab/Enemy/" + species);
            if (template == null)
                continue;
            float x = start.X + offset.X, z = start.Z + offset.Y;
            // Turned to face the spawn point, so the first thing the player sees is the herd looking back.
            float yaw = MathF.Atan2(-offset.X, -offset.Y) * MathUtil.Rad2Deg;
            scene.Instantiate(template, new Vector3(x, terrain.HeightAt(x, z) + 0.3f, z), MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)), group.Transform);
        }
    }

    /// <summary>The ground (its chunks and collider come last) and the water with its shore; returns the ground.</summary>
    private static GameObject BuildWorld(Scene scene, GameObject env, MapContent map)
    {
        MapTerrain terrain = map.Terrain;
        GameObject ground = scene.CreateObject("Terrain", env.Transform);
        ground.Layer = GameLayers.Ground;

        GameObject water = scene.CreateObject("Water", env.Transform);
        water.Layer = GameLayers.Water;
        MeshRenderer waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = MapContent.Wait(map.Water);
        waterRenderer.Tint = new Color(1f, 1f, 1f, 0.82f);
        AddShore(scene, water, terrain);
        return ground;
    }

    /// <summary>The drawn ground and scenery under <paramref name="ground"/>, once the chunks are built.</summary>
    private static void AddChunks(Scene scene, GameObject ground, MapContent map)
    {
        foreach (MapMeshes.Chunk chunk in MapContent.Wait(map.Chunks))
        {
            GameObject c = scene.CreateObject(chunk.Name, ground.Transform);
            c.Layer = GameLayers.Ground;
            c.AddComponent<MeshRenderer>().Mesh = chunk.Mesh;
        }
    }

    /// <summary>
    /// The shore: a wall along every edge of the water, so no animal wades in, and outside it a band of drinking
    /// ground, one trigger on the layer "Water" (one, so that walking along the shore never leaves one piece for the
    /// next and loses the drink). Animals dropped into the water climb out at the nearest spot of it.
    /// </summary>
    private static void AddShore(Scene scene, GameObject water, MapTerrain terrain)
    {
        Shoreline shore = terrain.Shore;
        GameObject walls = scene.CreateObject("ShoreWall", water.Transform);
        for (int i = 0; i < shore.Pieces.Count; i++)
        {
            Shoreline.Piece p = shore.Pieces[i];
            Vector2 along = Vector2.Normalize(p.B - p.A);
            Vector2 middle = p.Middle - p.Land * (Shoreline.WallThickness / 2f);
            GameObject wall = scene.CreateObject($"Wall{i + 1}", walls.Transform);
            wall.Transform.Position = new Vector3(middle.X, Shoreline.Level + (Shoreline.WallAbove - Shoreline.WallBelow) / 2f, middle.Y);
            wall.Transform.EulerAngles = new Vector3(0, MathF.Atan2(along.X, along.Y) * MathUtil.Rad2Deg, 0);
            BoxCollider box = wall.AddComponent<BoxCollider>();
            // A little longer than the piece, so neighbours close the corner between them.
            box.Size = new Vector3(Shoreline.WallThickness, Shoreline.WallAbove + Shoreline.WallBelow, p.Length + Shoreline.WallThickness);
        }

        GameObject band = scene.CreateObject("Shore", water.Transform);
        band.Layer = GameLayers.Water;
        shore.BuildBand(out Vector3[] vertices, out int[] indices);
        MeshCollider trigger = band.AddComponent<MeshCollider>();
        trigger.SetTriangles(vertices, indices);
        trigger.IsTrigger = true;
        water.AddComponent<ShoreReturn>().Shore = shore;
    }
}
