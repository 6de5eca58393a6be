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
        Ui.Label(north.GameObject, "Label", Place.Inset(0, 0, 0, 3), TextKey.MiniMapNorth, 32, color: UiLook.Cream);
        MiniMapMarks tracker = root.AddComponent<MiniMapMarks>();
        tracker.Map = map.GetComponent<UIRect>();
        tracker.Marks = marks.GetComponent<UIRect>();
        tracker.PlayerMark = player.GetComponent<UIRect>();
        return new Template(root);
    }

    /// <summary>The map from above, square, for the map page; painted when first drawn.</summary>
    public static Sprite MapSprite() => Cache.GetOrAdd("square", _ => new Sprite("Map", 512, 512, pixels => Paint(GameContent.Map, 512, round: false, pixels), "map:square"));

    /// <summary>The map from above in a disc with a rim, for the minimap; painted when first drawn.</summary>
    /// <remarks>Its key names no terrain: the game has one map, built by code, so the build names it.</remarks>
    public static Sprite RoundMap(MapTerrain terrain) => Cache.GetOrAdd("round", _ => new Sprite("Minimap", 280, 280, pixels => Paint(terrain, 280, round: true, pixels), "map:round"));

    /// <summary>Colours by height as the ground is painted, water blue, slopes lit from the north-west.</summary>
    private static void Paint(MapTerrain terrain, int size, bool round, Span<Color> pixels)
    {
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
    }
}
