using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content.Tests;

/// <summary>The animal templates in a headless engine, and what the tests read off them.</summary>
internal static class AnimalFixture
{
    /// <summary>The player's models in level order, as the player controller looks them up.</summary>
    public static readonly string[] PlayerModels =
    {
        "RABBIT", "SabertoothLP", "SabertoothLP_2", "Tiger", "Bear_Polar", "MooseLP", "MammothLP", "Dragon_actor",
    };

    /// <summary>The wild species and whether they attack.</summary>
    public static readonly (string Name, Game.EnemyType Type)[] WildSpecies =
    {
        ("Deer", Game.EnemyType.Gentle), ("Goat", Game.EnemyType.Gentle), ("Bison", Game.EnemyType.Gentle),
        ("Wolf", Game.EnemyType.Invasive), ("Boar", Game.EnemyType.Invasive), ("Crocodile", Game.EnemyType.Invasive),
    };

    public static TheoryData<string> PlayerModelNames => new(PlayerModels);

    public static TheoryData<string> WildNames => new(WildSpecies.Select(s => s.Name));

    /// <summary>Every animal model: "Player/RABBIT" ... and "Enemy/Deer" ...</summary>
    public static TheoryData<string> AllModels => new(PlayerModels.Select(m => "Player/" + m).Concat(WildSpecies.Select(s => "Enemy/" + s.Name)));

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Game.GameLayers.Name();
        AnimalContent.Register(host.Engine);
        return host;
    }

    public static Template Player(HeadlessHost host) => host.Engine.Resources.Load<Template>("Prefab/Player")!;

    public static Template Wild(HeadlessHost host, string name) => host.Engine.Resources.Load<Template>("Prefab/Enemy/" + name)!;

    /// <summary>The model of "Player/&lt;model&gt;" or "Enemy/&lt;species&gt;" in its template (detached, never run).</summary>
    public static GameObject TemplateModel(HeadlessHost host, string key)
    {
        string[] parts = key.Split('/');
        return parts[0] == "Player"
            ? Player(host).Root.Transform.Find(parts[1])!.GameObject
            : Wild(host, parts[1]).Root.Transform.GetChild(0).GameObject;
    }

    /// <summary>A live copy of the model of <paramref name="key"/> in the host's scene, shown, standing at the origin.</summary>
    public static Animator Spawn(HeadlessHost host, string key)
    {
        GameObject model = host.Scene.Instantiate(TemplateModel(host, key), null, Vector3.Zero, Quaternion.Identity);
        model.SetActive(true);
        return model.GetComponent<Animator>()!;
    }

    /// <summary>Where the skin puts every vertex now, in world space.</summary>
    public static Vector3[] SkinnedVertices(SkinnedMeshRenderer skin)
    {
        var matrices = new Matrix4x4[SkinnedMeshRenderer.MaxJoints];
        skin.GetJointMatrices(matrices);
        Matrix4x4 world = skin.Transform.WorldMatrix;
        Vector3[] positions = skin.Mesh!.Positions;
        var result = new Vector3[positions.Length];
        for (int v = 0; v < positions.Length; v++)
            result[v] = Vector3.Transform(Vector3.Transform(positions[v], matrices[skin.JointIndices[v]]), world);
        return result;
    }

    public static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<Vector3> points)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Pitch in degrees of a joint's local rotation about X (the swing of a leg).</summary>
    public static float Pitch(Quaternion q)
    {
        Vector3 down = Vector3.Transform(-Vector3.UnitY, q);
        return MathF.Atan2(-down.Z, -down.Y) * MathUtil.Rad2Deg;
    }
}
