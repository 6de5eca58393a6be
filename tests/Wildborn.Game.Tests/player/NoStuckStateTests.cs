using System.Numerics;
using System.Text;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// The player's actions in the game's own world, with its map, animals, interface and physics, played through the
/// engine's input frame as the desktop fills it: no order of presses may leave the animal unable to move, turn or
/// attack, and an animal eating stays on its carcass wherever one lies.
/// </summary>
[Collection("Framework statics")]
public class NoStuckStateTests
{
    /// <summary>Frames a hold of the eat or drink key lasts: long enough to eat and drink, too short to finish a meal.</summary>
    private const int Hold = 15;

    /// <summary>Frames between the first frame of a case and its first action, so that a hold let go at the action began before it.</summary>
    private const int Lead = Hold + 2;

    /// <summary>Frames the ends of actions may lag what the clips say: the frame the clip passes its event, the fade, the frame after.</summary>
    private const int Slack = 5;

    private enum Act
    {
        Attack,
        Jump,
        Portal,
        /// <summary>An attack that kills an animal in reach and raises the level: a new model and the level-up panel.</summary>
        LevelUp,
        EatPress,
        EatRelease,
        DrinkPress,
        DrinkRelease,
    }

    private static RunWorld Battle()
    {
        var w = new RunWorld(new RunWorldOptions { GameContent = true }).Start();
        w.Game.initenemyCount = 0;
        w.Game.gameState = GameState.GameInit;
        Assert.True(w.StepUntil(() => w.Game.gameState == GameState.Battle, 30), "the intro ends in the battle");
        // Half health would open the reward offer, which stops time.
        UIAdPanelScirpt.Instance!.timm2 = false;
        return w;
    }

    private static GamaPanelView Hud(RunWorld w)
        => (GamaPanelView)w.Facade.GetManager<UIManager>(ManagerName.UIManager)!.panelDict[UINameConst.GamePanelView];

    private static Template TemplateOf(RunWorld w, EnemyType type)
        => w.Engine.Resources.LoadAll<Template>("Prefab/Enemy").First(t => t.Root.GetComponent<EnemyManager>()!.enemyType == type);

    private static Vector3 Ground(float x, float z) => new(x, GameContent.Map.HeightAt(x, z), z);

    private static EnemyManager Carcass(RunWorld w, Vector3 at)
    {
        EnemyManager deer = w.Scene.Instantiate(TemplateOf(w, EnemyType.Gentle), at + new Vector3(0, 0.05f, 0), Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
        w.Step();
        float empirical = w.Data.playerData!.empirical;
        deer.EnemyHitUp(deer.hp);
        w.Data.playerData.empirical = empirical;
        return deer;
    }

    private static void Feed(RunWorld w)
    {
        w.Data.HP = 100f;
        w.Data.VP = 50f;
        w.Data.Thirsty = 50f;
    }

    /// <summary>Where an animal stands on dry ground at a lake's edge inside its water: with a carcass at its feet, both the eat and the drink control show.</summary>
    private static Vector3 Shore(RunWorld w, GamaPanelView hud)
    {
        foreach (MapTerrain.Lake lake in GameContent.Map.Lakes)
        {
            for (float r = lake.Radius * 0.5f; r < lake.Radius * 1.3f; r += 0.5f)
            {
                Vector3 p = Ground(lake.Center.X + r, lake.Center.Y);
                if (p.Y < MapTerrain.WaterLevel)
                    continue;
                Place(w, w.Game.initPosints[0]);
                Place(w, p);
                if (hud.Drinking_BTN!.ActiveSelf)
                    return p;
            }
        }
        throw new InvalidOperationException("no lake has a dry edge inside its water");
    }

    /// <summary>Puts the animal standing still at <paramref name="at"/>, facing +Z, and lets the contacts settle.</summary>
    private static void Place(RunWorld w, Vector3 at)
    {
        w.PlayerObject.Transform.Position = at + new Vector3(0, 0.05f, 0);
        w.Player.mRigidboy!.Velocity = Vector3.Zero;
        w.Player.characterModel!.Transform.Rotation = Quaternion.Identity;
        w.Step(4);
    }

    /// <summary>The longest jump or attack clip of the animal, in seconds.</summary>
    private static float ActionClip(RunWorld w)
        => w.Player.mAnimator!.AnimationClips.Where(c => !c.IsLooping && (c.Name.Contains("Attack") || c.Name.Contains("Jump"))).Max(c => c.Length);

    /// <summary>Holds W and D for <paramref name="frames"/> frames: how far the animal walked (metres, across the ground) and turned (degrees).</summary>
    private static (float Moved, float Turned) Steer(RunWorld w, int frames)
    {
        Vector3 from = w.PlayerPosition;
        Quaternion heading = w.Player.characterModel!.Transform.Rotation;
        w.Host.Input.Press(Key.W);
        w.Host.Input.Press(Key.D);
        w.Step(frames);
        w.Host.Input.Release(Key.W);
        w.Host.Input.Release(Key.D);
        float moved = Vector2.Distance(new(from.X, from.Z), new(w.PlayerPosition.X, w.PlayerPosition.Z));
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(heading, w.Player.characterModel.Transform.Rotation)), 0f, 1f)) * 2f * MathUtil.Rad2Deg;
        return (moved, turned);
    }

    private static Key KeyOf(Act a) => a switch
    {
        Act.Attack or Act.LevelUp => Key.J,
        Act.Jump => Key.Space,
        Act.Portal => Key.Q,
        Act.EatPress or Act.EatRelease => Key.E,
        _ => Key.F,
    };

    /// <summary>The frames, from the case's first, in which the action holds its key down.</summary>
    private static (int From, int To) Down(Act a, int at) => a switch
    {
        Act.EatPress or Act.DrinkPress => (at, at + Hold),
        Act.EatRelease or Act.DrinkRelease => (at - Hold, at),
        _ => (at, at + 1),
    };

    /// <summary>The frame by which the action is over: a jump or attack hands back half a second before its clip ends, a hold at its release.</summary>
    private static int Over(Act a, int at, float actionClip) => a switch
    {
        Act.Attack or Act.LevelUp or Act.Jump => at + (int)MathF.Ceiling((actionClip - 0.5f) / RunWorld.Frame),
        _ => Down(a, at).To,
    };

    [Fact]
    public void Every_pair_of_actions_at_frame_offsets_0_1_and_2_gives_the_animal_back_to_the_player()
    {
        using RunWorld w = Battle();
        GamaPanelView hud = Hud(w);
        ScriptedInput keys = w.Host.Input;
        Vector3 shore = Shore(w, hud);
        float actionClip = ActionClip(w);

        // The second action counts its frames from the first one's press, and again from the moment the first is due to
        // end (a jump just as an attack hands back, an attack just as an eat is let go).
        var cases = from first in Enum.GetValues<Act>()
                    from second in Enum.GetValues<Act>()
                    from fromEnd in new[] { false, true }
                    from offset in new[] { 0, 1, 2 }
                    select (first, second, fromEnd, offset);
        var failures = new StringBuilder();
        int count = 0, level = 1, levelUps = 0;
        foreach ((Act first, Act second, bool fromEnd, int offset) in cases)
        {
            count++;
            string name = $"{first} then {second} {offset} frame{(offset == 1 ? "" : "s")} after its {(fromEnd ? "end" : "start")}";
            string? failure = null;

            // A fresh start: nothing held, every animal gone, a carcass on the shore, a level from 1 to 7 and its animal.
            foreach (Key k in new[] { Key.J, Key.Space, Key.Q, Key.E, Key.F, Key.W, Key.D })
                keys.Release(k);
            UIAdPanelScirpt.Instance!.CloseUpgradePanel();
            for (int i = 0; i < w.EnemyParent.ChildCount; i++)
                w.Scene.Destroy(w.EnemyParent.GetChild(i).GameObject);
            Place(w, w.Game.initPosints[0]);
            w.Player.PlayerIdle();
            level = level % 7 + 1;
            w.Data.playerData!.leve = level;
            w.Data.playerData.empirical = 0f;
            w.Player.PlayModelSet();
            Feed(w);
            hud.isClcikThrough_BTN = true;
            Carcass(w, shore);
            Place(w, shore);
            EnemyManager? prey = null;
            if (first == Act.LevelUp || second == Act.LevelUp)
            {
                prey = w.Scene.Instantiate(TemplateOf(w, EnemyType.Gentle), shore + new Vector3(0, 0.3f, 2.2f), Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
                prey.hp = 1f;
                w.Data.playerData.empirical = level * 1000 - 100;
                w.Step(2);
            }
            if (!hud.Eat_Slider!.GameObject.ActiveSelf || !hud.Drinking_BTN!.ActiveSelf || (prey != null && !w.Player.seekEnemyList.Contains(prey)))
                failure = "the case could not be set up: no carcass, water or prey in reach";

            int at1 = Lead, at2 = (fromEnd ? Over(first, at1, actionClip) : at1) + offset;
            (int From, int To)[] downs = { Down(first, at1), Down(second, at2) };
            Key[] used = { KeyOf(first), KeyOf(second) };
            int over = Math.Max(Over(first, at1, actionClip), Over(second, at2, actionClip)) + Slack;
            int startLevel = level;
            (int spanState, int spanFrom, bool spanPlayed) = (w.PlayerState, 0, false);
            for (int f = 0; failure == null && f <= over; f++)
            {
                for (int i = 0; i < 2; i++)
                {
                    // One key shared by both actions is down in every frame either holds it.
                    bool down = (downs[0].From <= f && f < downs[0].To && used[0] == used[i]) || (downs[1].From <= f && f < downs[1].To && used[1] == used[i]);
                    if (down)
                        keys.Press(used[i]);
                    else
                        keys.Release(used[i]);
                }
                w.Step();

                // Every jump and attack the player's state takes, the animal plays: one that never plays hands
                // nothing back, and one cut short by the last clip's hand-back is a press lost.
                int state = w.PlayerState;
                if (state != spanState)
                {
                    if (spanState is PlayerStateConst.PlayerJumpState or PlayerStateConst.PlayerAttackState && !spanPlayed)
                        failure = $"state {spanState} ended after {f - spanFrom} frames without its animation playing";
                    (spanState, spanFrom, spanPlayed) = (state, f, false);
                }
                string playing = w.Player.mAnimator!.CurrentStateInfo.Name;
                spanPlayed |= state == PlayerStateConst.PlayerJumpState ? playing == "Jump" : playing.StartsWith("Attack", StringComparison.Ordinal);
            }
            keys.Release(used[0]);
            keys.Release(used[1]);
            // The portal works in any state, and takes the animal to a spawn point whatever it was doing.
            if (failure == null && (first == Act.Portal || second == Act.Portal) && Vector3.Distance(shore, w.PlayerPosition) < 20f)
                failure = $"the portal left the animal {Vector3.Distance(shore, w.PlayerPosition):0.0} m from where it stood";
            if (w.Data.playerData.leve > startLevel)
                levelUps++;
            // Prey a refused attack left alive would die to the probe's attack, and its level-up hands the player back at once.
            if (prey.IsAlive())
                w.Scene.Destroy(prey.GameObject);

            // Controllable: the animal is idle, steps forward and turns on the stick, and attacks on the key.
            if (failure == null && w.PlayerState != PlayerStateConst.PlayerIdleState)
                failure = $"still in state {w.PlayerState} (animator in '{w.Player.mAnimator!.CurrentStateInfo.Name}') {Slack} frames after the actions were due to end";
            if (failure == null)
            {
                (float moved, float turned) = Steer(w, 10);
                if (moved < 0.5f || turned < 5f)
                    failure = $"the stick moved it {moved:0.00} m and turned it {turned:0.0} degrees in 0.2 s";
            }
            if (failure == null)
            {
                keys.Press(Key.J);
                w.Step(2);
                keys.Release(Key.J);
                string playing = w.Player.mAnimator!.CurrentStateInfo.Name;
                if (w.PlayerState != PlayerStateConst.PlayerAttackState || !playing.StartsWith("Attack", StringComparison.Ordinal))
                    failure = $"J did not attack (state {w.PlayerState}, animator in '{playing}')";
                else if (!w.StepUntil(() => w.PlayerState == PlayerStateConst.PlayerIdleState, actionClip))
                    failure = "the attack after it did not hand back";
            }
            if (failure != null)
                failures.Append(name).Append(": ").Append(failure).Append('\n');
        }
        Assert.Equal(Enum.GetValues<Act>().Length * Enum.GetValues<Act>().Length * 2 * 3, count);
        Assert.True(failures.Length == 0, "Stuck or lost:\n" + failures);
        // The kill is refused where an attack is (jumping, eating): the rest level up.
        Assert.True(levelUps >= 20, $"only {levelUps} cases levelled up");
    }

    private enum Tap
    {
        Eat,
        Drink,
        Attack,
        Jump,
        Portal,
        Move,
    }

    private static Key KeyOf(Tap t) => t switch
    {
        Tap.Eat => Key.E,
        Tap.Drink => Key.F,
        Tap.Attack => Key.J,
        Tap.Jump => Key.Space,
        Tap.Portal => Key.Q,
        _ => Key.W,
    };

    /// <summary>Turns eating and drinking to toggles, as the controls page does.</summary>
    private static void Toggle(bool on)
    {
        GameSettings.Current.Controls.EatToggles = on;
        GameSettings.Current.Controls.DrinkToggles = on;
        GameSettings.NotifyChanged();
    }

    /// <summary>One tap of <paramref name="key"/>: a frame down, a frame up.</summary>
    private static void TapKey(RunWorld w, Key key)
    {
        w.Host.Input.Press(key);
        w.Step();
        w.Host.Input.Release(key);
        w.Step();
    }

    [Fact]
    public void A_toggled_meal_or_drink_starts_on_a_tap_runs_without_a_key_and_ends_on_a_second_tap_or_when_the_food_is_done()
    {
        using RunWorld w = Battle();
        GamaPanelView hud = Hud(w);
        Vector3 shore = Shore(w, hud);
        Toggle(true);

        // Eating: one tap, and the meal runs with no key down until the carcass is eaten.
        EnemyManager deer = Carcass(w, shore);
        Place(w, shore);
        Feed(w);
        TapKey(w, Key.E);
        w.Step(20);
        Assert.Equal((PlayerStateConst.PlayerEatingState, true), (w.PlayerState, deer.IsAlive()));
        Assert.True(w.StepUntil(() => !deer.IsAlive(), 1.2), "a toggled meal left alone is finished");
        Assert.Equal((PlayerStateConst.PlayerIdleState, false, 100f), (w.PlayerState, hud.isPaserEatBtn, w.Data.Thirsty));

        // A second tap stops it half way, and the carcass stays.
        deer = Carcass(w, shore);
        Place(w, shore);
        TapKey(w, Key.E);
        w.Step(20);
        TapKey(w, Key.E);
        Assert.Equal((PlayerStateConst.PlayerIdleState, false, 0f, true), (w.PlayerState, hud.isPaserEatBtn, hud.Eat_Slider!.Value, deer.IsAlive()));

        // Drinking: one tap, the thirst fills with no key down, a second tap stops it.
        float vp = w.Data.VP;
        TapKey(w, Key.F);
        w.Step(25);
        Assert.Equal(PlayerStateConst.PlayerEatingState, w.PlayerState);
        Assert.True(w.Data.VP > vp + 3f, $"drinking took the thirst from {vp} only to {w.Data.VP}");
        TapKey(w, Key.F);
        vp = w.Data.VP;
        w.Step(10);
        Assert.Equal((PlayerStateConst.PlayerIdleState, false), (w.PlayerState, hud.isPaserDrinkingBtn));
        Assert.True(w.Data.VP <= vp, "the drink stopped on the second tap");

        // Back to holding: a tap is a short hold again, over when the key comes up.
        Toggle(false);
        TapKey(w, Key.E);
        Assert.Equal((PlayerStateConst.PlayerIdleState, false), (w.PlayerState, hud.isPaserEatBtn));
    }

    [Fact]
    public void Every_pair_of_taps_with_toggled_holds_leaves_the_animal_idle_or_at_a_toggle_the_player_can_see_and_steering_ends_it()
    {
        using RunWorld w = Battle();
        GamaPanelView hud = Hud(w);
        ScriptedInput keys = w.Host.Input;
        Vector3 shore = Shore(w, hud);
        float actionClip = ActionClip(w);
        int handBack = (int)MathF.Ceiling((actionClip - 0.5f) / RunWorld.Frame);
        Toggle(true);

        var failures = new StringBuilder();
        int count = 0;
        foreach (Tap first in Enum.GetValues<Tap>())
        foreach (Tap second in Enum.GetValues<Tap>())
        foreach (int offset in new[] { 0, 1, 2, 20 })
        {
            count++;
            string name = $"{first} then {second} {offset} frames after";
            string? failure = null;
            foreach (Tap t in Enum.GetValues<Tap>())
                keys.Release(KeyOf(t));
            keys.Release(Key.D);
            for (int i = 0; i < w.EnemyParent.ChildCount; i++)
                w.Scene.Destroy(w.EnemyParent.GetChild(i).GameObject);
            Place(w, w.Game.initPosints[0]);
            w.Player.PlayerIdle();
            Feed(w);
            hud.isClcikThrough_BTN = true;
            Carcass(w, shore);
            Place(w, shore);
            if (!hud.Eat_Slider!.GameObject.ActiveSelf || !hud.Drinking_BTN!.ActiveSelf)
                failure = "the case could not be set up: no carcass or water in reach";

            // Each tap is a frame down; a move holds its key for five.
            (Tap Tap, int At)[] taps = { (first, 0), (second, offset) };
            for (int f = 0; failure == null && f <= offset + handBack + Slack; f++)
            {
                foreach (Tap t in Enum.GetValues<Tap>())
                {
                    bool down = taps.Any(x => x.Tap == t && x.At <= f && f < x.At + (t == Tap.Move ? 5 : 1));
                    if (down)
                        keys.Press(KeyOf(t));
                    else
                        keys.Release(KeyOf(t));
                }
                w.Step();
            }
            foreach (Tap t in Enum.GetValues<Tap>())
                keys.Release(KeyOf(t));
            w.Step();

            // A hold still running is one the player can see and stop: its control shows, and a toggle is what runs it.
            bool eating = hud.isPaserEatBtn, drinking = hud.isPaserDrinkingBtn;
            if (failure == null && w.PlayerState != PlayerStateConst.PlayerIdleState && !(w.PlayerState == PlayerStateConst.PlayerEatingState && (eating || drinking)))
                failure = $"in state {w.PlayerState} with nothing running it";
            if (failure == null && ((eating && !hud.Eat_Slider.GameObject.ActiveInHierarchy) || (drinking && !hud.Drinking_BTN!.ActiveInHierarchy)))
                failure = $"a hold runs behind a hidden control (eating {eating}, drinking {drinking})";

            // Steering ends whatever runs: the animal walks and turns, then attacks on its key.
            if (failure == null)
            {
                (float moved, float turned) = Steer(w, 12);
                w.Step();
                if (hud.isPaserEatBtn || hud.isPaserDrinkingBtn || w.PlayerState != PlayerStateConst.PlayerIdleState)
                    failure = $"steering left it in state {w.PlayerState} (eating {hud.isPaserEatBtn}, drinking {hud.isPaserDrinkingBtn})";
                else if (moved < 0.5f || turned < 5f)
                    failure = $"the stick moved it {moved:0.00} m and turned it {turned:0.0} degrees";
            }
            if (failure == null)
            {
                TapKey(w, Key.J);
                if (w.PlayerState != PlayerStateConst.PlayerAttackState)
                    failure = $"J did not attack (state {w.PlayerState})";
                else if (!w.StepUntil(() => w.PlayerState == PlayerStateConst.PlayerIdleState, actionClip))
                    failure = "the attack did not hand back";
            }
            if (failure != null)
                failures.Append(name).Append(": ").Append(failure).Append('\n');
        }
        Assert.Equal(6 * 6 * 4, count);
        Assert.True(failures.Length == 0, "Stuck:\n" + failures);
    }

    /// <summary>The centre of the steepest triangle of dry ground between <paramref name="min"/> and <paramref name="max"/> on both axes, and its slope.</summary>
    private static (Vector3 At, float Slope) SteepestGround(float min, float max)
    {
        MapTerrain map = GameContent.Map;
        const float c = MapTerrain.CellSize;
        int lo = (int)(min / c), hi = (int)(max / c);
        (Vector3 At, float Slope) best = (Vector3.Zero, -1f);
        for (int z = lo; z < hi; z++)
        {
            for (int x = lo; x < hi; x++)
            {
                float h00 = map.GridHeight(x, z), h10 = map.GridHeight(x + 1, z), h01 = map.GridHeight(x, z + 1), h11 = map.GridHeight(x + 1, z + 1);
                // The two triangles of the cell, split along its (0,0)-(1,1) diagonal as the ground is, each with its centre.
                foreach ((float dx, float dz, float fx, float fz, float low) in new[]
                {
                    ((h10 - h00) / c, (h11 - h10) / c, 2f / 3f, 1f / 3f, MathF.Min(h00, MathF.Min(h10, h11))),
                    ((h11 - h01) / c, (h01 - h00) / c, 1f / 3f, 2f / 3f, MathF.Min(h00, MathF.Min(h01, h11))),
                })
                {
                    float slope = MathF.Sqrt(dx * dx + dz * dz);
                    if (low > MapTerrain.WaterLevel && slope > best.Slope)
                        best = (Ground((x + fx) * c, (z + fz) * c), slope);
                }
            }
        }
        return best;
    }

    /// <summary>The steepest dry ground of the square where animals are dropped and roam (a river bank), and of the whole map (a gorge wall where the river rises).</summary>
    [Theory]
    [InlineData(MapTerrain.SpawnMin, MapTerrain.SpawnMax)]
    [InlineData(0f, MapTerrain.Size)]
    public void An_animal_eating_on_the_steepest_ground_keeps_its_place_and_its_carcass_until_the_meal_is_done(float min, float max)
    {
        using RunWorld w = Battle();
        GamaPanelView hud = Hud(w);
        ScriptedInput keys = w.Host.Input;
        (Vector3 bank, float slope) = SteepestGround(min, max);
        Assert.True(slope >= 0.38f, $"the steepest ground found rises only {slope:0.00}");

        // A deer dies where it stands; the player steps onto its carcass.
        EnemyManager deer = w.Scene.Instantiate(TemplateOf(w, EnemyType.Gentle), bank + new Vector3(0, 0.1f, 0), Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
        w.Step(2);
        deer.EnemyHitUp(deer.hp);
        Vector3 lies = deer.Transform.Position;
        // Its capsule set down touching the slope: the round foot meets a steep plane above the point under its axis.
        float r = w.PlayerObject.GetComponent<CapsuleCollider>()!.Radius;
        Place(w, Ground(lies.X, lies.Z) + new Vector3(0, r * (MathF.Sqrt(1 + slope * slope) - 1), 0));
        Assert.True(hud.Eat_Slider!.GameObject.ActiveSelf, $"the eat control shows on the carcass (it lies at {lies}, {lies.Y - Ground(lies.X, lies.Z).Y:0.00} m over the ground; the animal stands at {w.PlayerPosition}, {w.PlayerPosition.Y - Ground(w.PlayerPosition.X, w.PlayerPosition.Z).Y:0.00} m over it)");
        Feed(w);

        keys.Press(Key.E);
        w.Step();
        Assert.Equal(PlayerStateConst.PlayerEatingState, w.PlayerState);
        Vector3 start = w.PlayerPosition;
        float drift = 0f, carcassDrift = 0f;
        bool eaten = w.StepUntil(() =>
        {
            drift = MathF.Max(drift, Vector3.Distance(start, w.PlayerPosition));
            if (deer.IsAlive())
                carcassDrift = MathF.Max(carcassDrift, Vector3.Distance(lies, deer.Transform.Position));
            return !deer.IsAlive();
        }, 2);
        keys.Release(Key.E);

        Assert.True(eaten, $"the meal on a bank of slope {slope:0.00} at {bank} broke off (the animal drifted {drift:0.00} m)");
        Assert.Equal(100f, w.Data.Thirsty);
        Assert.True(drift < 0.1f, $"the animal drifted {drift:0.000} m while eating on a slope of {slope:0.00}");
        Assert.True(carcassDrift < 0.1f, $"the carcass moved {carcassDrift:0.000} m");
    }

    public enum Device
    {
        Keyboard,
        Mouse,
        Gamepad,
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Gamepad)]
    public void The_level_up_panel_leaves_the_run_its_keys_and_closes_as_a_panel(Device device)
    {
        using RunWorld w = Battle();
        ScriptedInput input = w.Host.Input;
        GameObject panel = UIAdPanelScirpt.Instance!.UpgradePanel!;
        Place(w, w.Game.initPosints[0]);
        EnemyManager prey = w.Scene.Instantiate(TemplateOf(w, EnemyType.Gentle), w.PlayerPosition + new Vector3(0, 0.3f, 2.2f), Quaternion.Identity, w.EnemyParent).GetComponent<EnemyManager>()!;
        prey.hp = 1f;
        w.Data.playerData!.empirical = 900f;
        w.Step(2);

        input.Press(Key.J);
        w.Step();
        input.Release(Key.J);
        w.Step();
        Assert.Equal(2, w.Data.playerData.leve);
        Assert.True(panel.ActiveInHierarchy, "the level-up panel shows");

        // The run goes on under it, with the same device: the stick walks the new animal, and the attack attacks.
        GamaPanelView hud = Hud(w);
        Vector2 Centre(GameObject obj)
        {
            ScreenRect r = obj.GetComponent<UIRect>()!.ScreenRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        // One press of a control with this device: its key, a click on it, or its button on the pad.
        void Use(Key key, GamepadButton pad, GameObject control)
        {
            input.Held.GamepadConnected = device == Device.Gamepad;
            if (device == Device.Mouse)
            {
                input.MoveMouse(Centre(control));
                w.Step();
            }
            foreach (bool down in new[] { true, false })
            {
                if (device == Device.Keyboard)
                    input.Held.Keys[(int)key] = down;
                else if (device == Device.Mouse)
                    input.Held.MouseButtons[(int)MouseButton.Left] = down;
                else
                    input.Held.GamepadButtons[(int)pad] = down;
                w.Step();
            }
        }
        Vector3 from = w.PlayerPosition;
        switch (device)
        {
            case Device.Keyboard:
                input.Press(Key.W);
                break;
            case Device.Mouse:
                input.MoveMouse(Centre(hud.padJoystick!.GameObject));
                w.Step();
                input.Press(MouseButton.Left);
                w.Step();
                input.MoveMouse(Centre(hud.padJoystick.GameObject) - new Vector2(0, 200));
                break;
            case Device.Gamepad:
                input.Held.GamepadConnected = true;
                input.Held.GamepadLeftStick = new Vector2(0, 1);
                break;
        }
        w.Step(10);
        input.Release(Key.W);
        input.Release(MouseButton.Left);
        input.Held.GamepadLeftStick = Vector2.Zero;
        w.Step();
        Assert.True(Vector2.Distance(new(from.X, from.Z), new(w.PlayerPosition.X, w.PlayerPosition.Z)) > 1f, "the animal walks while the panel shows");
        Use(Key.J, GamepadButton.West, hud.Attack_BTN!.GameObject);
        Assert.Equal(PlayerStateConst.PlayerAttackState, w.PlayerState);
        Assert.True(w.StepUntil(() => w.PlayerState == PlayerStateConst.PlayerIdleState, 2), "the attack hands back");
        Assert.True(panel.ActiveInHierarchy, "playing on leaves the panel up");

        Use(Key.Enter, GamepadButton.Start, panel.Transform.Find("BG/Close_BTN")!.GameObject);
        w.Step();

        Assert.False(panel.ActiveInHierarchy, $"the {device} closes the panel");
        // The pad's Start also pauses; the panel in front takes it, and the run goes on.
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Facade.GetManager<UIManager>(ManagerName.UIManager)!.IsPanelShow(UINameConst.PausePanelView));
    }
}
