using System.Collections.Concurrent;
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The minimap "MiniMapCircle": the whole map seen from above in a disc at the top right corner, with the player and
/// every animal as marks. The game manager shows it while a run starts or is live and hides it otherwise.
/// </summary>
/// <remarks>Its canvas sorts below the interface root's, so a pause or game-over dimmer covers it too.</remarks>
internal static class MiniMapLayout
{
    public const string Name = "MiniMapCircle";
    public const float Diameter = 280f;
    public const float Margin = 24f;

    /// <summary>
    /// Keyed by picture shape alone, so once a picture is stored, later calls get it back whatever
    /// terrain they pass. This spares sampling the terrain for each pixel again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    public static Template Build(MapTerrain terrain)
    {
        var root = new GameObject(Name) { Layer = Layers.UI };
        root.AddComponent<Canvas>().SortOrder = -1;
        root.AddComponent<UIRect>().Stretch();
        UIImage map = Ui.Image(root, "Map", Place.At(1, 0, -Margin, Margin, Diameter, Diameter), RoundMap(terrain));
        GameObject marks = Ui.Node(map.GameObject, "Marks", Place.Stretch);
        UIImage player = Ui.Image(map.GameObject, "PlayerMark", Place.At(0, 0, 0, 0, 40, 40), UiLook.HeadingMark(0, UiLook.Amber, UiLook.Ink));
        player.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Inside the rim, on a plate of its own, so the ring's line runs clear of it.
        UIImage north = Ui.Image(map.GameObject, "North", Place.At(0.5f, 0, 0, 14, 46, 46), UiLook.Dot(new Color(0.05f, 0.07f, 0.06f, 0.6f), Color.Clear));
        north.RaycastTarget = false;
        Ui.Label(north.GameObject, "Label", Place.Inset(0, 0, 0, 3), "北", 32, color: UiLook.Cream);
        MiniMapMarks tracker = root.AddComponent<MiniMapMarks>();
        tracker.Map = map.GetComponent<UIRect>();
        tracker.Marks = marks.GetComponent<UIRect>();
        tracker.PlayerMark = player.GetComponent<UIRect>();
        return new Template(root);
    }

    /// <summary>The map from above, square, for the map page; painted when first drawn.</summary>
    public static Sprite MapSprite() => Cache.GetOrAdd("square", _ => new Sprite("Map", 512, 512, () => Paint(GameContent.Map, 512, round: false), "map:square"));

    /// <summary>The map from above in a disc with a rim, for the minimap; painted when first drawn.</summary>
    /// <remarks>Its key names no terrain: the game has one map, built by code, so the build names it.</remarks>
    public static Sprite RoundMap(MapTerrain terrain) => Cache.GetOrAdd("round", _ => new Sprite("Minimap", 280, 280, () => Paint(terrain, 280, round: true), "map:round"));

    /// <summary>Colours by height as the ground is painted, water blue, slopes lit from the north-west.</summary>
    private static Color[] Paint(MapTerrain terrain, int size, bool round)
    {
        var pixels = new Color[size * size];
        float step = MapTerrain.Size / size;
        Color water = Color.FromBytes(62, 132, 186), shore = Color.FromBytes(206, 190, 140);
        Color grass = Color.FromBytes(106, 160, 70), forest = Color.FromBytes(70, 122, 58);
        Color rock = Color.FromBytes(128, 118, 106), snow = Color.FromBytes(236, 240, 244);
        float radius = size / 2f;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) * step, z = MapTerrain.Size - (py + 0.5f) * step;
                float h = terrain.HeightAt(x, z);
                Color c;
                // The river is drawn a little wider than its water, to be seen at this scale; its fords stay dry.
                if (terrain.IsWater(x, z) || (terrain.DistanceToRiver(new Vector2(x, z)) < MapTerrain.RiverHalfWidth * 0.7f && h < Shoreline.Level))
                {
                    c = water;
                }
                else
                {
                    if (h < MapTerrain.WaterLevel + 0.9f)
                        c = shore;
                    else if (h < 30f)
                        c = Color.Lerp(grass, forest, MapTerrain.SmoothStep(10f, 26f, h));
                    else
                        c = Color.Lerp(forest, rock, MapTerrain.SmoothStep(30f, 40f, h));
                    if (h > 44f)
                        c = Color.Lerp(c, snow, MapTerrain.SmoothStep(44f, 50f, h));
                    float dx = terrain.HeightAt(x + step, z) - terrain.HeightAt(x - step, z);
                    float dz = terrain.HeightAt(x, z + step) - terrain.HeightAt(x, z - step);
                    float shade = Math.Clamp(1f + (dz - dx) / (2f * step) * 0.9f, 0.6f, 1.3f);
                    c = new Color(MathF.Min(1f, c.R * shade), MathF.Min(1f, c.G * shade), MathF.Min(1f, c.B * shade));
                }
                if (round)
                {
                    float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), new Vector2(radius));
                    if (d > radius - 9f)
                        c = d > radius - 4f ? UiLook.Ink : UiLook.Rim;
                    c = c.WithAlpha(Math.Clamp(radius - d, 0f, 1f));
                }
                pixels[py * size + px] = c;
            }
        }
        return pixels;
    }
}

/// <summary>Puts the player's and the animals' marks where they stand on the minimap, every frame it is shown.</summary>
public sealed class MiniMapMarks : Component
{
    /// <summary>The map's disc; marks are placed in its rectangle.</summary>
    public UIRect? Map;

    /// <summary>Where the animals' marks live.</summary>
    public UIRect? Marks;

    public UIRect? PlayerMark;

    private readonly List<UIRect> _pool = new();
    private readonly List<UIImage> _images = new();
    private readonly RunAnimals _animals = new();
    private PlayerManager? _players;
    private int _heading = int.MinValue;
    private int _used;

    private static readonly Color Hunter = Color.FromBytes(230, 64, 52);
    private static readonly Color Grazer = Color.FromBytes(240, 236, 220);

    protected override void LateUpdate()
    {
        if (Map == null || Marks == null)
            return;
        _animals.Find(Engine.Scene);
        GameObject? player = _animals.Player;

        if (PlayerMark != null)
        {
            PlayerMark.GameObject.SetActive(player != null);
            if (player != null)
            {
                PlayerMark.AnchoredPosition = OnMap(player.Transform.Position);
                ShowHeading();
            }
        }

        _used = 0;
        MarkAnimals(_animals.Spawned);
        MarkAnimals(_animals.FirstRunGroup);
        for (int i = _used; i < _pool.Count; i++)
            _pool[i].GameObject.SetActive(false);
    }

    /// <summary>Points the player's mark where its animal faces (the shown model turns, not the player object).</summary>
    private void ShowHeading()
    {
        if (!_players.IsAlive())
            _players = Engine.Scene.Find("GameManager")?.GetComponent<PlayerManager>();
        GameObject? model = _players?.characterModel;
        UIImage? image = PlayerMark!.GetComponent<UIImage>();
        if (!model.IsAlive() || image == null)
            return;
        Vector3 f = model!.Transform.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f)
            return;
        // North is +Z, up on the map; east is +X, to the right.
        float degrees = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        int step = (int)MathF.Round(degrees / (360f / UiLook.Headings));
        if (step == _heading && image.Sprite != null)
            return;
        _heading = step;
        image.Sprite = UiLook.HeadingMark(step, UiLook.Amber, UiLook.Ink);
    }

    private void MarkAnimals(Transform? root)
    {
        if (root == null)
            return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            GameObject animal = root.GetChild(i).GameObject;
            if (!animal.IsAlive() || !animal.ActiveInHierarchy)
                continue;
            EnemyManager? enemy = animal.GetComponent<EnemyManager>();
            if (enemy == null)
                continue;
            // _used advances only for animals that get a mark, so it never passes the pool's count
            // and a new mark lands exactly at index _used.
            if (_used == _pool.Count)
                AddMark();
            UIRect mark = _pool[_used];
            mark.GameObject.SetActive(true);
            mark.AnchoredPosition = OnMap(animal.Transform.Position);
            _images[_used].Color = enemy.enemyType == EnemyType.Invasive ? Hunter : Grazer;
            _used++;
        }
    }

    private void AddMark()
    {
        GameObject obj = Engine.Scene.CreateObject("Mark", Marks!.Transform);
        obj.Layer = Layers.UI;
        UIRect rect = obj.AddComponent<UIRect>();
        // Anchored to the top left corner, the origin OnMap measures from.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Size = new Vector2(18f, 18f);
        UIImage image = obj.AddComponent<UIImage>();
        // White, so that the colour set for each animal decides how the mark looks.
        image.Sprite = UiLook.Dot(Color.White, UiLook.Ink);
        image.RaycastTarget = false;
        _pool.Add(rect);
        _images.Add(image);
    }

    /// <summary>A world position as a point in the map's rectangle (north up), kept inside the disc.</summary>
    private Vector2 OnMap(Vector3 world)
    {
        float d = MiniMapLayout.Diameter;
        var p = new Vector2(world.X / MapTerrain.Size * d, (1f - world.Z / MapTerrain.Size) * d);
        var center = new Vector2(d / 2f);
        Vector2 off = p - center;
        // Keeps mark centres within 124 of the middle, so the player's 26-wide mark reaches 137 of
        // 140. A point halfway down the left edge, (0, 140), moves to (16, 140). Normalize never
        // sees a zero vector, as only longer offsets get there.
        float max = d / 2f - 16f;
        if (off.Length() > max)
            p = center + Vector2.Normalize(off) * max;
        return p;
    }
}
