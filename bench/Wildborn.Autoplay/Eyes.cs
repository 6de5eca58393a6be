using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Autoplay;

/// <summary>One animal as the player saw it on screen.</summary>
internal readonly record struct SeenAnimal(GameObject Body, Vector3 Position, bool Hunter, bool Dead, float Reach);

/// <summary>Everything the player took in at one moment: the picture (animals in view, own animal) and the HUD.</summary>
internal sealed class Sight
{
    public double At;
    public bool InMenu, InfoPage, GameOver, Prompt, LevelUp, Hud;
    public string DeathText = "";
    public Vector3 Position, Heading, CameraForward;
    public float Health = 1f, Water = 1f, Food = 1f;
    public int Level;
    public bool EatShown, DrinkShown;
    public readonly List<SeenAnimal> Animals = new();

    /// <summary>Whether an animal standing at a point would be in this picture (to notice that one is gone).</summary>
    public Func<Vector3, bool> CouldSee = _ => false;
}

/// <summary>
/// What a player can know: animals inside the main camera's view volume (the renderer's projection, the window's
/// aspect) that the ground does not hide and that are near enough to make out, the own animal, the HUD's bars, texts
/// and controls, and the panels on top. Water seen is remembered.
/// </summary>
internal sealed class Eyes
{
    /// <summary>Beyond this an animal is a few pixels in the fog: a player does not pick it out.</summary>
    public const float SightDistance = 120f;

    private const float WaterCell = 6f;
    private readonly GameEngine _engine;
    private readonly HashSet<(int, int)> _water = new();
    private readonly HashSet<(int, int)> _noWay = new();
    private double _nextWaterLook;

    public Eyes(GameEngine engine) => _engine = engine;

    public int WaterCellsKnown => _water.Count;

    public Sight Look()
    {
        var s = new Sight { At = _engine.Time.UnscaledTime };
        s.InMenu = Shown("MainMenuView", "MainMenuPanel");
        s.InfoPage = Shown("MainMenuView", "InfoPanel");
        s.GameOver = Shown("GameOverView", "");
        if (s.GameOver)
            s.DeathText = Panel("GameOverView", "textReason")?.GetComponent<Text>()?.Value ?? "";
        UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
        s.Prompt = prompt.IsAlive() && prompt.HintPanel is { ActiveInHierarchy: true };
        s.LevelUp = prompt.IsAlive() && prompt.UpgradePanel is { ActiveInHierarchy: true };
        s.Hud = Shown("GamePanelView", "");
        if (s.Hud)
        {
            s.Health = Bar("Attribute/HP_Slider");
            s.Water = Bar("Attribute/VP_Slider");
            s.Food = Bar("Attribute/Thirsty_Slider");
            string level = Panel("GamePanelView", "Empirical_Slider/head/LeveText")?.GetComponent<Text>()?.Value ?? "";
            s.Level = int.TryParse(level, out int l) ? l : 0;
            s.EatShown = Shown("GamePanelView", "Skill/Eat_Slider");
            s.DrinkShown = Shown("GamePanelView", "Skill/Drinking_BTN");
        }

        GameObject? player = _engine.Scene.Find("Player");
        Camera? camera = _engine.Scene.Find("GameManager")?.GetComponent<Camera>();
        if (player == null || camera == null)
            return s;
        s.Position = player.Transform.Position;
        // The model is what the player sees turn; the body object keeps its rotation.
        GameObject? model = MainFacade.Instance.GetManager<PlayerManager>(ManagerName.PlayerManager)?.characterModel;
        s.Heading = Flat(model.IsAlive() ? model.Transform.Forward : player.Transform.Forward);
        var view = new View(camera, _engine.ScreenWidth / (float)Math.Max(1, _engine.ScreenHeight));
        s.CameraForward = Flat(view.Forward);

        s.CouldSee = p => Visible(view, p + new Vector3(0, 1f, 0));
        foreach (EnemyManager e in Animals())
        {
            Vector3 p = e.Transform.Position;
            if (!Visible(view, p + new Vector3(0, 1f, 0)))
                continue;
            bool dead = e.enemyFSMSystem?.CurrentState?.ID == EnemyStateConst.EnemyDiethState;
            s.Animals.Add(new SeenAnimal(e.GameObject, p, e.enemyType == EnemyType.Invasive, dead, e.attackRange));
        }

        if (s.At >= _nextWaterLook)
        {
            _nextWaterLook = s.At + 0.5;
            LookForWater(view);
        }
        return s;
    }

    /// <summary>The remembered water nearest to <paramref name="from"/>, if any.</summary>
    public Vector3? NearestWater(Vector3 from)
    {
        float best = float.MaxValue;
        Vector3? found = null;
        foreach ((int cx, int cz) in _water)
        {
            var p = new Vector3((cx + 0.5f) * WaterCell, MapTerrain.WaterLevel, (cz + 0.5f) * WaterCell);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(from.X, from.Z));
            if (d < best)
            {
                best = d;
                found = p;
            }
        }
        return found;
    }

    /// <summary>Forgets a water cell that led nowhere (a player who found no way in tries another shore).</summary>
    public void Forget(Vector3 water)
    {
        var cell = ((int)MathF.Floor(water.X / WaterCell), (int)MathF.Floor(water.Z / WaterCell));
        _water.Remove(cell);
        _noWay.Add(cell);
    }

    private void LookForWater(in View view)
    {
        MapTerrain map = GameContent.Map;
        Vector3 f = Flat(view.Forward);
        for (float d = 8f; d <= SightDistance; d += WaterCell)
        {
            for (float a = -50f; a <= 50f; a += 5f)
            {
                Vector3 dir = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f));
                Vector3 g = view.Eye + dir * d;
                if (!map.IsWater(g.X, g.Z))
                    continue;
                var surface = new Vector3(g.X, MapTerrain.WaterLevel, g.Z);
                var cell = ((int)MathF.Floor(g.X / WaterCell), (int)MathF.Floor(g.Z / WaterCell));
                if (!_noWay.Contains(cell) && view.Sees(surface, 0.5f) && !Hidden(view.Eye, surface))
                    _water.Add(cell);
            }
        }
    }

    private IEnumerable<EnemyManager> Animals()
    {
        foreach (string root in new[] { "EnemyPoint", "InitEnemyPosition" })
        {
            GameObject? parent = _engine.Scene.Find(root);
            if (parent == null || !parent.ActiveInHierarchy)
                continue;
            foreach (EnemyManager e in parent.GetComponentsInChildren<EnemyManager>())
            {
                if (e.IsAlive() && e.GameObject.ActiveInHierarchy)
                    yield return e;
            }
        }
    }

    private static bool Visible(in View view, Vector3 centre)
        => view.Sees(centre, 1.2f) && Vector3.Distance(view.Eye, centre) <= SightDistance && !Hidden(view.Eye, centre);

    /// <summary>Whether the ground stands between the eye and the point.</summary>
    private static bool Hidden(Vector3 eye, Vector3 point)
    {
        MapTerrain map = GameContent.Map;
        for (int i = 1; i < 24; i++)
        {
            Vector3 q = Vector3.Lerp(eye, point, i / 24f);
            if (map.HeightAt(q.X, q.Z) > q.Y + 0.2f)
                return true;
        }
        return false;
    }

    private float Bar(string path) => Panel("GamePanelView", path)?.GetComponent<Slider>()?.Value ?? 1f;

    private static GameObject? Panel(string panel, string path)
    {
        if (MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager) is not { } panels
            || !panels.panelDict.TryGetValue(panel, out APanelViewBase? view) || !view.IsAlive())
            return null;
        Transform? t = path.Length == 0 ? view.Transform : view.Transform.Find(path);
        return t?.GameObject is { } obj && obj.IsAlive() ? obj : null;
    }

    public static GameObject? Control(string panel, string path) => Panel(panel, path);

    private static bool Shown(string panel, string path) => Panel(panel, path) is { ActiveInHierarchy: true };

    public static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>The camera's view volume as the renderer builds it: vertical field of view, the window's aspect, near and far planes.</summary>
    private readonly struct View
    {
        private static readonly float EngineDefaultFar = new Camera().FarClip;
        private readonly float _tanV, _tanH, _near, _far;

        public View(Camera camera, float aspect)
        {
            Transform t = camera.Transform;
            Eye = t.Position;
            Forward = t.Forward;
            Right = t.Right;
            Up = t.Up;
            _tanV = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
            _tanH = _tanV * aspect;
            _near = MathF.Max(camera.NearClip, 0.01f);
            // A camera left at the engine's default far plane is drawn to 2000 m, as the renderer does.
            float far = camera.FarClip == EngineDefaultFar ? MathF.Max(2000f, camera.FarClip) : camera.FarClip;
            _far = MathF.Max(far, _near + 1f);
        }

        public Vector3 Eye { get; }
        public Vector3 Forward { get; }
        public Vector3 Right { get; }
        public Vector3 Up { get; }

        /// <summary>Whether a sphere touches the view volume (plane distances, as the renderer culls).</summary>
        public bool Sees(Vector3 centre, float radius)
        {
            Vector3 v = centre - Eye;
            float z = Vector3.Dot(v, Forward), x = Vector3.Dot(v, Right), y = Vector3.Dot(v, Up);
            if (z < _near - radius || z > _far + radius)
                return false;
            // Side planes: distance of (x, z) from the plane through the eye with slope tan, normalised.
            float sideH = (z * _tanH - MathF.Abs(x)) / MathF.Sqrt(1f + _tanH * _tanH);
            float sideV = (z * _tanV - MathF.Abs(y)) / MathF.Sqrt(1f + _tanV * _tanV);
            return sideH >= -radius && sideV >= -radius;
        }
    }
}
