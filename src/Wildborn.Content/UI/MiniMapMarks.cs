/*
 * Each LateUpdate finds the run's player and animals again, then turns their world positions into
 * points on the map disc through OnMap. The player has one fixed mark, which is also turned to
 * match the model's heading. Animals share a pool of marks: MarkAnimals runs once per group and
 * claims marks through the running count _used, so the count must be reset before the first group
 * and the leftovers hidden after the last.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>Puts the player's and the animals' marks where they stand on the minimap, every frame it is shown.</summary>
public sealed class MiniMapMarks : Component
{
    /// <summary>The map's disc; marks are placed in its rectangle.</summary>
    public UIRect? Map;

    /// <summary>Where the animals' marks live.</summary>
    public UIRect? Marks;

    public UIRect? PlayerMark;

    /// <summary>
    /// Parallel to _images: AddMark appends to both, so one index gives a mark's rectangle and its
    /// image. Neither list shrinks.
    /// </summary>
    private readonly List<UIRect> _pool = new();
    private readonly List<UIImage> _images = new();
    private readonly RunAnimals _animals = new();
    private PlayerManager? _players;
    /// <summary>
    /// A value no computed step can equal, so the first heading is always applied.
    /// </summary>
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
        // With 12 pooled marks and 9 animals this frame, marks 9 to 11 still show old positions
        // and are switched off here.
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
        // A model facing almost straight up or down has no usable compass direction, so the last
        // heading stays.
        if (f.X * f.X + f.Z * f.Z < 1e-6f)
            return;
        // North is +Z, up on the map; east is +X, to the right.
        float degrees = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        // Atan2 takes X first, so north is 0, east 90 and west -90 degrees; westward headings
        // therefore pass negative steps to HeadingMark.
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
        // Zero anchors and a centred pivot make AnchoredPosition the mark's centre measured from
        // the map's top left corner, as OnMap returns it.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Size = new Vector2(18f, 18f);
        UIImage image = obj.AddComponent<UIImage>();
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
        // With a diameter of 280 the limit is 124 from the centre. A map corner at (0, 0) lies
        // about 198 away and is pulled in to about (52, 52).
        float max = d / 2f - 16f;
        if (off.Length() > max)
            p = center + Vector2.Normalize(off) * max;
        return p;
    }
}
