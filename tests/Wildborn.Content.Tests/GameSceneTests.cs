/*
 * Opens the whole game world headless through ContentWorld and checks how the scene is put
 * together: the framework on the camera's object, the player and first enemies in place, and
 * something lit and visible to look at. Only the first test steps a frame, because it needs the
 * managers running; the others read the scene as it was opened.
 */
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Testing;

namespace Wildborn.Content.Tests;

/// <summary>
/// The name must match the collection definition below, which keeps these tests from running in
/// parallel with other collections while they use the static MainFacade.Instance.
/// </summary>
[Collection("Framework statics")]
public class GameSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public GameSceneTests()
    {
        _host = ContentWorld.Open();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Static state outlives the host, so it is reset after each test, once the host has been
        // disposed.
        GameStatics.Reset();
    }

    [Fact]
    public void FirstFrame_StartsTheFrameworkOnTheCameraHostObject()
    {
        _host.Step();
        GameObject host = _host.Scene.Find("GameManager")!;
        Assert.Same(host, _host.Scene.MainCamera!.GameObject);
        Assert.Same(host, MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager)!.GameObject);
        Assert.NotNull(MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager));
        // Find returns a single object, so a duplicate would only show by counting the roots.
        Assert.Equal(1, Enumerable.Range(0, _host.Scene.RootCount).Count(i => _host.Scene.GetRoot(i).Name == "GameManager"));
    }

    [Fact]
    public void Scene_PlacesThePlayerOnTheFirstSpawnPoint_AndHidesTheFirstRunGroup()
    {
        GameObject player = _host.Scene.Find("Player")!;
        Assert.Equal(_host.Scene.Find("ENV/InitPoint")!.Transform.GetChild(0).Position, player.Transform.Position);
        Assert.NotNull(player.Transform.Find("RABBIT"));
        Assert.NotNull(player.Transform.Find("CameraPoint"));

        Transform group = _host.Scene.Find("InitEnemyPosition")!.Transform.Find("InitEnemy")!;
        Assert.False(group.GameObject.ActiveSelf);
        Assert.True(group.ChildCount >= 5);
        for (int i = 0; i < group.ChildCount; i++)
        {
            GameObject enemy = group.GetChild(i).GameObject;
            Assert.Equal(GameLayers.Enemy, enemy.Layer);
            Assert.NotNull(enemy.GetComponent<EnemyManager>());
            Assert.True(enemy.Transform.Position.Y > GameContent.Map.HeightAt(enemy.Transform.Position.X, enemy.Transform.Position.Z));
        }
    }

    [Fact]
    public void Scene_HasALightAndVisibleMeshesInFrontOfTheCamera()
    {
        Assert.NotEmpty(_host.Scene.FindAll<Light>());
        MeshRenderer[] meshes = _host.Scene.FindAll<MeshRenderer>();
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(m.Mesh!.TriangleCount > 0));
        Camera camera = _host.Scene.MainCamera!;
        // The camera starts at the follow offset from the first spawn point, looking at it.
        System.Numerics.Vector3 spawn = _host.Scene.Find("ENV/InitPoint")!.Transform.GetChild(0).Position;
        // A positive dot product only says that the spawn point is less than 90 degrees off the
        // viewing direction.
        Assert.True(System.Numerics.Vector3.Dot(camera.Transform.Forward, spawn - camera.Transform.Position) > 0);
        Assert.Equal(spawn + GameScene.FollowOffset, camera.Transform.Position);
    }
}

/// <summary>
/// Empty because xUnit only reads the attribute.
/// </summary>
[CollectionDefinition("Framework statics", DisableParallelization = true)]
public sealed class FrameworkStaticsCollection
{
}
