/*
 * Runs the game's scene headless and compares the minimap with the scene's own state: mark
 * positions, the player's heading, the north letter, draw order and name clashes. The menu hides
 * the minimap, so tests of its marks activate it and then step a frame before reading them. OnMap
 * repeats the world-to-map arithmetic and supplies the expected positions. Each test opens its own
 * host, and Dispose also resets the game's static state, which would otherwise carry over to the
 * next test.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Testing;

namespace Wildborn.Content.Tests;

/// <summary>
/// The game keeps state in statics, and xUnit runs the test classes of one collection one after
/// another, so they do not disturb each other.
/// </summary>
[Collection("Framework statics")]
public class MiniMapTests : IDisposable
{
    private readonly HeadlessHost _host;

    public MiniMapTests()
    {
        _host = ContentWorld.Open();
        _host.Engine.ScreenWidth = 1920;
        _host.Engine.ScreenHeight = 1080;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void The_minimap_marks_the_player_and_every_animal_where_they_stand()
    {
        GameObject miniMap = _host.Scene.Find("MiniMapCircle")!;
        _host.Step();
        // The menu hides it; a run shows it.
        miniMap.SetActive(true);
        Transform group = _host.Scene.Find("InitEnemyPosition")!.Transform.Find("InitEnemy")!;
        group.GameObject.SetActive(true);
        _host.Step();

        Transform map = miniMap.Transform.Find("Map")!;
        Vector3 player = _host.Scene.Find("Player")!.Transform.Position;
        Assert.Equal(OnMap(player), map.Find("PlayerMark")!.GameObject.GetComponent<UIRect>()!.AnchoredPosition);

        Transform marks = map.Find("Marks")!;
        // Spare marks stay in the list as inactive objects, so only active ones are counted. The
        // n-th active mark must belong to the n-th child of the group.
        var shown = Enumerable.Range(0, marks.ChildCount).Select(marks.GetChild).Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(group.ChildCount, shown.Count);
        for (int i = 0; i < group.ChildCount; i++)
        {
            EnemyManager animal = group.GetChild(i).GameObject.GetComponent<EnemyManager>()!;
            Assert.Equal(OnMap(animal.Transform.Position), shown[i].GameObject.GetComponent<UIRect>()!.AnchoredPosition);
            // Hunters and grazers differ at a glance.
            Assert.Equal(animal.enemyType == EnemyType.Invasive, shown[i].GameObject.GetComponent<UIImage>()!.Color.G < 0.5f);
        }

        // Marks of animals that are gone are put away, not left where they last stood.
        group.GameObject.SetActive(false);
        _host.Step();
        Assert.All(Enumerable.Range(0, marks.ChildCount), i => Assert.False(marks.GetChild(i).GameObject.ActiveSelf));
    }

    /// <summary>
    /// The headings divide the circle into 32 steps of 11.25 degrees: 90 / 11.25 = 8, 180 / 11.25 =
    /// 16, and -45 wraps to 315, which gives 28.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 8)]
    [InlineData(180f, 16)]
    [InlineData(-45f, 28)]
    public void The_players_mark_points_where_its_animal_faces(float yaw, int heading)
    {
        GameObject miniMap = _host.Scene.Find("MiniMapCircle")!;
        // These frames let PlayerManager get its characterModel; the yaw is set on that model, not
        // on the manager's object.
        _host.StepFrames(3);
        miniMap.SetActive(true);
        PlayerManager player = _host.Scene.Find("GameManager")!.GetComponent<PlayerManager>()!;
        Assert.NotNull(player.characterModel);
        player.characterModel!.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        _host.Step();
        UIImage mark = miniMap.Transform.Find("Map/PlayerMark")!.GameObject.GetComponent<UIImage>()!;
        // The colon after the number ends the match, so a longer number that begins with the same
        // digits does not pass.
        Assert.StartsWith($"look:heading:{heading}:", mark.Sprite!.Key);
    }

    [Fact]
    public void North_is_written_inside_the_rim_clear_of_the_ring()
    {
        GameObject miniMap = _host.Scene.Find("MiniMapCircle")!;
        miniMap.SetActive(true);
        ScreenRect disc = miniMap.Transform.Find("Map")!.GameObject.GetComponent<UIRect>()!.ScreenRect;
        ScreenRect north = miniMap.Transform.Find("Map/North")!.GameObject.GetComponent<UIRect>()!.ScreenRect;
        var centre = new Vector2(disc.X + disc.Width / 2f, disc.Y + disc.Height / 2f);
        // The rim is painted over the disc's outer 9 of 280 units.
        float inside = disc.Width / 2f * (1f - 9f / 140f);
        // A disc 280 wide has a radius of 140 and allows 131 from the centre. A circle is convex,
        // so four corners inside it put the whole letter box inside.
        foreach (Vector2 corner in new[] { new Vector2(north.X, north.Y), new Vector2(north.Right, north.Y), new Vector2(north.X, north.Bottom), new Vector2(north.Right, north.Bottom) })
            Assert.True(Vector2.Distance(corner, centre) <= inside, $"the corner {corner} of 北 lies on the rim");
    }

    [Fact]
    public void The_minimap_draws_under_the_interface_and_takes_no_pointer()
    {
        GameObject miniMap = _host.Scene.Find("MiniMapCircle")!;
        GameObject root = _host.Scene.Instantiate(_host.Engine.Resources.Load<Template>("UI/UIRoot")!);

        Assert.True(miniMap.GetComponent<Canvas>()!.SortOrder < root.GetComponent<Canvas>()!.SortOrder);
        Assert.All(miniMap.GetComponentsInChildren<UIGraphic>(includeInactive: true), g => Assert.False(g.RaycastTarget, g.GameObject.Name));
        Sprite disc = miniMap.Transform.Find("Map")!.GameObject.GetComponent<UIImage>()!.Sprite!;
        // Round: the corners are clear, the middle is ground.
        Assert.Equal(0f, disc.Pixels[0].A);
        // Pixels is indexed row by row: in a 4 by 4 image the middle is 2 * 4 + 2 = 10.
        Assert.Equal(1f, disc.Pixels[disc.Height / 2 * disc.Width + disc.Width / 2].A);
    }

    /// <summary>Names the game finds anywhere in the scene: an interface element of the same name would be found instead.</summary>
    public static TheoryData<string> SceneWideNames => new()
    {
        "Player", "GameManager", "EnemyPoint", "ENV", "InitEnemyPosition", "GameMain", "MiniMapCircle", "UIRoot",
    };

    [Theory]
    [MemberData(nameof(SceneWideNames))]
    public void No_interface_element_takes_a_name_the_game_looks_up_across_the_scene(string name)
    {
        var trees = UiContent.PanelNames.Append("UIRoot").Select(p => _host.Engine.Resources.Load<Template>("UI/" + p)!.Root)
            .Append(_host.Scene.Find("MiniMapCircle")!);

        // Below leaves out the tree's own root, so UIRoot and MiniMapCircle may themselves bear
        // the names looked up.
        foreach (GameObject tree in trees)
            Assert.DoesNotContain(name, Below(tree.Transform).Select(t => t.GameObject.Name));
    }

    private static IEnumerable<Transform> Below(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            yield return t.GetChild(i);
            foreach (Transform deeper in Below(t.GetChild(i)))
                yield return deeper;
        }
    }

    private static Vector2 OnMap(Vector3 world)
    {
        // World Z grows upwards on the map while the map is measured from its top left, so Z is
        // flipped. A point more than 124 units from the centre is pulled back onto that circle in
        // the same direction: X = 0 with Z = Size gives (0, 0), about 198 away, and lands near
        // (52.3, 52.3). The centre itself has length 0 and so does not reach Normalize.
        const float d = 280f;
        var p = new Vector2(world.X / MapTerrain.Size * d, (1f - world.Z / MapTerrain.Size) * d);
        Vector2 off = p - new Vector2(d / 2f);
        return off.Length() > d / 2f - 16f ? new Vector2(d / 2f) + Vector2.Normalize(off) * (d / 2f - 16f) : p;
    }
}
