using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Scenarios;

namespace Wildborn.Autoplay;

internal enum Device { Keyboard, Mouse, Gamepad }

/// <summary>What the player means to do this frame; the hands turn it into one device's input.</summary>
internal struct Intent
{
    public Vector2 Stick; // x: turn right, y: forward
    public bool Attack;
    public HoldAction Hold;
}

internal enum HoldAction { None, Eat, Drink }

/// <summary>
/// A decent player with a human's limits: acts on what it saw a quarter second ago, sees only the camera's view and
/// the HUD, and works one device. It never touches game state; everything goes through the input frame.
/// </summary>
internal sealed class Autoplayer : Scenario
{
    public const double ReactionSeconds = 0.25;

    private readonly Device _device;
    private readonly double _gameSeconds;
    private readonly Random _random;
    private readonly List<Sight> _seen = new();
    private Eyes? _eyes;
    private Hands? _hands;
    private double _ignoreBefore;
    private bool _newGamePressed;

    // Memory of the run: where a carcass lay, what is being hunted, where the walk is heading.
    private readonly Dictionary<GameObject, (Vector3 At, double Seen)> _carcasses = new();
    private GameObject? _quarry;
    private Vector3 _quarryAt;
    private double _quarrySeen;
    private Vector3? _wanderGoal;
    private double _wanderSince;
    private Vector3 _stuckFrom;
    private double _stuckSince;
    private double _atSpotSince = -1;
    private Vector3? _waterGoal;
    private double _nextAttack;
    private double _backOffUntil;
    private int _carcassTries;
    private readonly HashSet<GameObject> _givenUp = new();

    public Autoplayer(Device device, int seed, double gameSeconds)
    {
        _device = device;
        _gameSeconds = gameSeconds;
        _random = new Random(seed * 7919 + 13);
        Referee = new Referee();
    }

    public Referee Referee { get; }

    public override string Name => "autoplay-" + _device.ToString().ToLowerInvariant();

    public override IEnumerable<ScenarioWait> Run()
    {
        _eyes = new Eyes(Engine);
        _hands = new Hands(_device, Held, Engine);
        IEnumerator<ScenarioWait> play = Play().GetEnumerator();
        while (true)
        {
            Observe();
            if (Referee.GameTime >= _gameSeconds || Engine.Time.UnscaledTime > _gameSeconds * 2 + 300 || !play.MoveNext())
                break;
            int frames = Math.Max(1, play.Current.Frames);
            yield return Frames(1);
            for (int i = 1; i < frames; i++)
            {
                Observe();
                yield return Frames(1);
            }
        }
        Referee.Finish(Engine);
    }

    private void Observe()
    {
        Sight now = _eyes!.Look();
        _seen.Add(now);
        // Only the last second is ever looked at.
        if (_seen.Count > 240)
            _seen.RemoveRange(0, _seen.Count - 120);
        Referee.Frame(Engine);
    }

    /// <summary>The newest picture at least the reaction time old, and not from before the last deliberate act.</summary>
    private Sight? Recalled()
    {
        double cut = Engine.Time.UnscaledTime - ReactionSeconds;
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            if (_seen[i].At <= cut)
                return _seen[i].At >= _ignoreBefore ? _seen[i] : null;
        }
        return null;
    }

    private IEnumerable<ScenarioWait> Play()
    {
        while (true)
        {
            Sight? s = Recalled();
            IEnumerable<ScenarioWait>? act = s == null ? null : Menus(s);
            if (act != null)
            {
                _hands!.LetGo();
                yield return Frames(1);
                foreach (ScenarioWait w in act)
                    yield return w;
                // A player waits to see what the press did before reading the screen again.
                _ignoreBefore = Engine.Time.UnscaledTime;
                continue;
            }
            if (s is { Hud: true, GameOver: false, Prompt: false, LevelUp: false })
            {
                Remember(s);
                _hands!.Apply(Decide(s));
            }
            else
            {
                _hands!.LetGo();
            }
            yield return Frames(1);
        }
    }

    /// <summary>The panel a player would answer first, as the press that answers it.</summary>
    private IEnumerable<ScenarioWait>? Menus(Sight s)
    {
        if (s.GameOver)
            return Press(Eyes.Control("GameOverView", "ReStart_BTN "));
        if (s.Prompt && UIAdPanelScirpt.Instance?.HintPanel is { } hint)
            return Press(hint.Transform.Find("BG/Close_BTN")?.GameObject);
        if (s.LevelUp && UIAdPanelScirpt.Instance?.UpgradePanel is { } up)
            // Its own key: the run's keys, the pad's A among them, go on working under it.
            return _device switch
            {
                Device.Keyboard => _hands!.Tap(Key.Enter),
                Device.Gamepad => _hands!.Tap(GamepadButton.Start),
                _ => Press(up.Transform.Find("BG/Close_BTN")?.GameObject),
            };
        if (s.InfoPage)
            return Press(Eyes.Control("MainMenuView", "InfoPanel/bg/closeBtn"));
        // A player who chose a new game answers its question with OK.
        if (Eyes.Control("NewGamePanelView", "")?.GetComponent<PanelGroup>() is { Alpha: > 0f })
            return Press(Eyes.Control("NewGamePanelView", "BG/Enter_BTN"));
        if (s.InMenu && !_newGamePressed)
        {
            _newGamePressed = true;
            return Press(Eyes.Control("MainMenuView", "MainMenuPanel/Button/NewGame_BTN"));
        }
        return null;
    }

    private IEnumerable<ScenarioWait> Press(GameObject? control)
    {
        if (control is not { ActiveInHierarchy: true })
            return [Frames(1)];
        return _device == Device.Mouse ? _hands!.Click(control) : _hands!.FocusAndPress(control);
    }

    // --- The battle ---

    private void Remember(Sight s)
    {
        foreach (SeenAnimal a in s.Animals)
        {
            if (a.Dead && !_givenUp.Contains(a.Body))
                _carcasses[a.Body] = (a.Position, s.At);
            if (a.Body == _quarry && !a.Dead)
            {
                _quarryAt = a.Position;
                _quarrySeen = s.At;
            }
        }
        // A carcass is forgotten when its spot is in view and it is not there (eaten), or after a while.
        List<GameObject>? stale = null;
        foreach ((GameObject body, (Vector3 at, double seen)) in _carcasses)
        {
            if (s.At - seen > 90 || (seen < s.At && s.CouldSee(at)))
                (stale ??= new()).Add(body);
        }
        stale?.ForEach(b => _carcasses.Remove(b));
    }

    /// <summary>Writes what the player does, once a second, to standard error.</summary>
    public bool Trace { get; init; }

    private double _nextTrace;
    private string _doing = "";

    private Intent Decide(Sight s)
    {
        Intent intent = Choose(s);
        if (Trace && s.At >= _nextTrace)
        {
            _nextTrace = s.At + 1;
            Console.Error.WriteLine($"{Referee.GameTime,6:F1} {_doing,-9} at ({s.Position.X:F0},{s.Position.Z:F0}) hp {s.Health:F2} water {s.Water:F2} food {s.Food:F2} lvl {s.Level} seen {s.Animals.Count(a => !a.Hunter && !a.Dead)}g/{s.Animals.Count(a => a.Hunter && !a.Dead)}h/{s.Animals.Count(a => a.Dead)}c water cells {_eyes!.WaterCellsKnown} eat {s.EatShown} drink {s.DrinkShown} stick {intent.Stick.X:F1},{intent.Stick.Y:F1}{(intent.Attack ? " ATTACK" : "")} {intent.Hold}");
        }
        return intent;
    }

    private Intent Choose(Sight s)
    {
        SeenAnimal? hunter = Nearest(s, a => a.Hunter && !a.Dead);
        float dHunter = hunter is { } h ? Flat(h.Position - s.Position).Length() : float.MaxValue;

        if (s.EatShown && s.Food < 0.97f && (dHunter > 9f || s.Health > 0.6f))
        {
            _doing = "eat";
            return new Intent { Hold = HoldAction.Eat };
        }
        if (s.DrinkShown && s.Water < 0.97f && dHunter > 12f)
        {
            _doing = "drink";
            return new Intent { Hold = HoldAction.Drink };
        }

        if (hunter is { } threat)
        {
            _doing = "flee";
            if (s.Health < 0.5f && dHunter < 22f)
                return Flee(s, threat.Position);
            _doing = "fight";
            if (dHunter < 15f)
                return Engage(s, threat);
        }

        Vector3? water = _eyes!.NearestWater(s.Position);
        _doing = "to water";
        if (s.Water < 0.4f && water is { } w1)
            return GoToWater(s, w1);

        _doing = "to meal";
        if (s.Food < 0.9f && NearestCarcass(s) is { } carcass)
            return GoToCarcass(s, carcass.Body, carcass.At);

        _doing = "hunt";
        SeenAnimal? prey = PickPrey(s);
        if (prey is { } p)
            return Engage(s, p);
        if (_quarry != null && s.At - _quarrySeen < 3.0)
            return new Intent { Stick = Steer(s, _quarryAt) };
        _quarry = null;

        _doing = "to water";
        if (s.Water < 0.7f && water is { } w2)
            return GoToWater(s, w2);
        _doing = "wander";
        return Wander(s);
    }

    private SeenAnimal? PickPrey(Sight s)
    {
        SeenAnimal? kept = null, nearest = null;
        float best = float.MaxValue;
        foreach (SeenAnimal a in s.Animals)
        {
            if (a.Hunter || a.Dead)
                continue;
            if (a.Body == _quarry)
                kept = a;
            float d = Flat(a.Position - s.Position).Length();
            if (d < best)
            {
                best = d;
                nearest = a;
            }
        }
        SeenAnimal? pick = kept ?? nearest;
        if (pick is { } p)
        {
            _quarry = p.Body;
            _quarryAt = p.Position;
            _quarrySeen = s.At;
        }
        return pick;
    }

    /// <summary>Closes on an animal and strikes whenever it is within its reach.</summary>
    private Intent Engage(Sight s, SeenAnimal a)
    {
        float d = Flat(a.Position - s.Position).Length();
        var intent = new Intent { Stick = Steer(s, a.Position) };
        // With the mouse the pointer first travels from the stick to the button while the animal runs on: strike closer.
        float margin = _device == Device.Mouse ? 1.5f : 0.8f;
        if (d < MathF.Max(1.2f, a.Reach - margin))
        {
            if (a.Hunter)
                intent.Stick = Vector2.Zero;
            if (s.At >= _nextAttack)
            {
                intent.Attack = true;
                _nextAttack = s.At + 0.2;
            }
        }
        return intent;
    }

    private Intent Flee(Sight s, Vector3 from)
    {
        Vector3 away = Flat(s.Position - from);
        return new Intent { Stick = Steer(s, s.Position + away * 30f) };
    }

    private (GameObject Body, Vector3 At)? NearestCarcass(Sight s)
    {
        (GameObject, Vector3)? best = null;
        float bestD = 60f;
        foreach ((GameObject body, (Vector3 at, double _)) in _carcasses)
        {
            float d = Flat(at - s.Position).Length();
            if (d < bestD)
            {
                bestD = d;
                best = (body, at);
            }
        }
        return best;
    }

    private Intent GoToCarcass(Sight s, GameObject body, Vector3 at)
    {
        if (s.At < _backOffUntil)
            return new Intent { Stick = new Vector2(0, -1) };
        // Beside it and no eat button: step back and come in again; after a few tries it is not worth it.
        if (ArrivedWithoutButton(s, at, 2.5f, 1.0))
        {
            _backOffUntil = s.At + 0.6;
            Referee.Result.CarcassRetries++;
            if (++_carcassTries > 4)
            {
                Referee.Result.CarcassesGivenUp++;
                Referee.Problem($"gave up on the carcass at ({at.X:F0}, {at.Z:F0}) after 5 approaches without an eat button (food {s.Food:F2})");
                _givenUp.Add(body);
                _carcasses.Remove(body);
                _carcassTries = 0;
            }
        }
        return new Intent { Stick = Steer(s, at, slowNear: true) };
    }

    private Intent GoToWater(Sight s, Vector3 at)
    {
        if (_waterGoal is not { } goal || Flat(goal - at).Length() > 0.1f)
        {
            _waterGoal = at;
            _atSpotSince = -1;
        }
        // Standing at the remembered water with no drink button: try a step further in, then another shore.
        if (ArrivedWithoutButton(s, at, 2f, 4.0))
        {
            _eyes!.Forget(at);
            Referee.Result.WaterGivenUp++;
        }
        return new Intent { Stick = Steer(s, at) };
    }

    private bool ArrivedWithoutButton(Sight s, Vector3 at, float radius, double patience)
    {
        if (Flat(at - s.Position).Length() > radius)
        {
            _atSpotSince = -1;
            return false;
        }
        if (_atSpotSince < 0)
            _atSpotSince = s.At;
        if (s.At - _atSpotSince < patience)
            return false;
        _atSpotSince = -1;
        return true;
    }

    private Intent Wander(Sight s)
    {
        bool stuck = false;
        if (Flat(s.Position - _stuckFrom).Length() > 2f)
        {
            _stuckFrom = s.Position;
            _stuckSince = s.At;
        }
        else if (s.At - _stuckSince > 3.0)
        {
            stuck = true;
            _stuckSince = s.At;
        }
        if (_wanderGoal is not { } goal || stuck || Flat(goal - s.Position).Length() < 10f || s.At - _wanderSince > 40)
        {
            // Onward into what the camera shows, with a turn of the head now and then; back towards the middle near the edge.
            float turn = (float)(_random.NextDouble() * 140 - 70) * MathF.PI / 180f;
            if (stuck)
                turn = (float)(_random.NextDouble() < 0.5 ? -1 : 1) * (float)(90 + _random.NextDouble() * 90) * MathF.PI / 180f;
            Vector3 dir = Vector3.Transform(stuck ? s.Heading : s.CameraForward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            Vector3 g = s.Position + dir * 120f;
            g.X = Math.Clamp(g.X, 180f, 820f);
            g.Z = Math.Clamp(g.Z, 180f, 820f);
            _wanderGoal = goal = g;
            _wanderSince = s.At;
        }
        return new Intent { Stick = Steer(s, goal) };
    }

    private static SeenAnimal? Nearest(Sight s, Func<SeenAnimal, bool> which)
    {
        SeenAnimal? best = null;
        float bestD = float.MaxValue;
        foreach (SeenAnimal a in s.Animals)
        {
            if (!which(a))
                continue;
            float d = Flat(a.Position - s.Position).Length();
            if (d < bestD)
            {
                bestD = d;
                best = a;
            }
        }
        return best;
    }

    /// <summary>The stick for heading to <paramref name="goal"/>: turn by the angle off the animal's facing, forward unless it faces away.</summary>
    private static Vector2 Steer(Sight s, Vector3 goal, bool slowNear = false)
    {
        Vector3 to = Flat(goal - s.Position);
        float distance = to.Length();
        if (distance < 0.3f)
            return Vector2.Zero;
        Vector3 d = to / distance;
        Vector3 h = s.Heading;
        var right = new Vector3(h.Z, 0, -h.X);
        float angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, h)) * 180f / MathF.PI;
        float x = Math.Clamp(angle / 35f, -1f, 1f);
        float y = MathF.Abs(angle) < 75f ? 1f : 0f;
        // Onto a carcass at a walk: at a run the quarter second of reaction carries the animal through it and out again.
        if (slowNear && distance < 5f)
            y *= distance < 0.8f ? 0f : 0.35f;
        return new Vector2(x, y);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
