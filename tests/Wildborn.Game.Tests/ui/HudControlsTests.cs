/*
 * Plays the HUD with scripted keyboard, pad and mouse input and reads back its badges, the
 * player's state and the distance walked. One group of checks follows the device last used, which
 * decides whether badges show keys or buttons. The others change the control settings and call
 * NotifyChanged, which carries new bindings to the HUD and to the main menu's information page.
 * The Badges table holds the expected captions for the default bindings and for the remapping done
 * in the second test.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The HUD in the game's own world with the keys and buttons the settings bind: what it answers to and what its badges and the information page say.</summary>
[Collection("Framework statics")]
public class HudControlsTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static RunWorld Battle()
    {
        var w = new RunWorld(new RunWorldOptions { GameContent = true }).Start();
        w.Game.initenemyCount = 0;
        w.StartBattle();
        // Half health would open the reward offer, which stops time.
        UIAdPanelScirpt.Instance!.timm2 = false;
        return w;
    }

    private static GamaPanelView Hud(RunWorld w)
        => (GamaPanelView)w.Facade.GetManager<UIManager>(ManagerName.UIManager)!.panelDict[UINameConst.GamePanelView];

    private static string Badge(GameObject root, string path) => root.Transform.Find(path + "/Key/Label")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>Each badge of the HUD and the level-up card: by keyboard, by pad, and by keyboard after the remapping of the last test below.</summary>
    private static readonly (string Path, string Keys, string Pad, string Remapped)[] Badges =
    {
        ("Skill/Jump_BTN", "Space", "A", "G"),
        ("Skill/Attack_BTN", "J", "X", "J"),
        ("Skill/Through_BTN", "Q", "Y", "Q"),
        ("Skill/Unknow_BTN", "K", "LB", "K"),
        ("Skill/Eat_Slider/Eat_BTN", "E", "B", "E"),
        ("Skill/Drinking_BTN", "F", "RB", "F"),
        ("Exit_BTN", "Esc", "Start", "Esc"),
        ("PadJoystick", "WASD", "LS", "IASD"),
    };

    [Fact]
    public void The_badges_name_the_keys_while_the_player_plays_by_keyboard_and_the_buttons_while_by_pad()
    {
        using RunWorld w = Battle();
        GameObject hud = Hud(w).GameObject;
        // The level-up card is switched on by hand, without a level gained, so that its badge can
        // be read.
        GameObject card = UIAdPanelScirpt.Instance!.UpgradePanel!;
        card.SetActive(true);
        ScriptedInput input = w.Host.Input;
        w.Step();
        // Joins all badges in table order into one string, so that a failure shows the whole HUD
        // at once. Expected builds the same form.
        string Shown() => string.Join(" ", Badges.Select(b => $"{b.Path}={Badge(hud, b.Path)}")) + " card=" + Badge(card, "BG/Close_BTN");
        string Expected(bool pad) => string.Join(" ", Badges.Select(b => $"{b.Path}={(pad ? b.Pad : b.Keys)}")) + " card=" + (pad ? "Start" : "Enter");

        Assert.Equal(Expected(false), Shown());

        // The stick leant is the pad in play, as a button is.
        input.Held.GamepadConnected = true;
        input.Held.GamepadLeftStick = new Vector2(0, 1);
        w.Step();
        // The stick is back at rest before the check, so the pad captions must stay after the
        // input that brought them has ended.
        input.Held.GamepadLeftStick = Vector2.Zero;
        w.Step();
        Assert.Equal(Expected(true), Shown());

        // One key press is enough to return to keyboard captions, though the pad is still
        // connected.
        input.Press(Key.K);
        w.Step();
        input.Release(Key.K);
        w.Step();
        Assert.Equal(Expected(false), Shown());

        input.Press(GamepadButton.LeftShoulder);
        w.Step();
        input.Release(GamepadButton.LeftShoulder);
        w.Step();
        Assert.Equal(Expected(true), Shown());

        // The pointer moved is the mouse in play.
        input.MoveMouse(new Vector2(400, 300));
        w.Step();
        Assert.Equal(Expected(false), Shown());
    }

    [Fact]
    public void Keys_and_buttons_bound_in_the_settings_work_the_hud_at_once_and_the_old_ones_do_not()
    {
        using RunWorld w = Battle();
        GameObject hud = Hud(w).GameObject;
        ScriptedInput input = w.Host.Input;
        void Tap(Action down, Action up)
        {
            down();
            w.Step();
            up();
            w.Step();
        }
        // The state is read before the wait, because the wait runs until the player is idle again.
        // When no jump began the wait has nothing to do. The ten extra steps separate one try from
        // the next.
        bool Jumps(Action down, Action up)
        {
            Tap(down, up);
            bool jumped = w.PlayerState == PlayerStateConst.PlayerJumpState;
            Assert.True(w.StepUntil(() => w.PlayerState == PlayerStateConst.PlayerIdleState, 3), "the jump hands back");
            w.Step(10);
            return jumped;
        }

        ControlSettings controls = GameSettings.Current.Controls;
        controls.SetKey(PlayerAction.Jump, Key.G);
        controls.SetKey(PlayerAction.MoveForward, Key.I);
        // SetPad returns the action that held the button before. North was the portal's, so the
        // portal receives Jump's old South, which is why its badge reads "A" further down.
        Assert.Equal(PlayerAction.Portal, controls.SetPad(PlayerAction.Jump, GamepadButton.North));
        // The setters alone are not relied on to reach the HUD; this announces the change, and one
        // frame passes before the badges are read.
        GameSettings.NotifyChanged();
        w.Step();

        Assert.All(Badges, b => Assert.Equal(b.Remapped, Badge(hud, b.Path)));
        Assert.False(Jumps(() => input.Press(Key.Space), () => input.Release(Key.Space)), "Space, no longer bound, jumps");
        Assert.True(Jumps(() => input.Press(Key.G), () => input.Release(Key.G)), "G jumps");
        // South still does something, but for the portal; the player must not enter the jump state
        // from it.
        Assert.False(Jumps(() => input.Press(GamepadButton.South), () => input.Release(GamepadButton.South)), "the pad's A, now the portal's, jumps");
        Assert.True(Jumps(() => input.Press(GamepadButton.North), () => input.Release(GamepadButton.North)), "the pad's Y jumps");
        Assert.Equal("A", Badge(hud, "Skill/Through_BTN"));

        // The movement keys steer the stick, and W no longer does; the arrows always do.
        foreach ((Key key, bool walks) in new[] { (Key.W, false), (Key.I, true), (Key.Up, true) })
        {
            Vector3 from = w.PlayerPosition;
            input.Press(key);
            w.Step(15);
            input.Release(key);
            w.Step(5);
            // Measures in the ground plane, leaving out Y, so that rising or falling does not
            // count as walking.
            float moved = Vector2.Distance(new(from.X, from.Z), new(w.PlayerPosition.X, w.PlayerPosition.Z));
            // Reads as walks == (moved > 0.5f), since the comparison binds tighter than the
            // equality. A bound key must move the animal more than half a metre and an unbound one
            // must not.
            Assert.True(walks == moved > 0.5f, $"{key} moved the animal {moved:0.00} m");
        }
    }

    [Fact]
    public void The_information_page_lists_the_keys_it_came_with_until_they_are_bound_otherwise()
    {
        using RunWorld w = new RunWorld(new RunWorldOptions { GameContent = true }).Start();
        // The page belongs to the main menu, so no battle is started here.
        GameObject info = w.Facade.GetManager<UIManager>(ManagerName.UIManager)!.panelDict[UINameConst.MainMenuView].Transform.Find("InfoPanel")!.GameObject;
        // Eight rows of keys, then the action labels 4 and 5, whose wording tells whether eating
        // and drinking are held or pressed once.
        string Rows() => string.Join(" | ", Enumerable.Range(0, 8).Select(i => info.Transform.Find($"bg/Keys{i}")!.GameObject.GetComponent<Text>()!.Value))
            + " | " + string.Join(" ", new[] { 4, 5 }.Select(i => info.Transform.Find($"bg/Action{i}")!.GameObject.GetComponent<Text>()!.Value));
        info.SetActive(true);
        w.Step();
        Assert.Equal("WASD / 方向键 / 左摇杆 | Space / A | J / X | Q / Y | E / B | F / RB | K / LB | Esc / Start / Back | 进食（按住） 喝水（按住）", Rows());

        GameSettings.Current.Controls.SetKey(PlayerAction.Jump, Key.G);
        GameSettings.Current.Controls.SetKey(PlayerAction.MoveForward, Key.I);
        // Pause takes North from the portal and gives it Start, so two rows change: "Q / Start"
        // and "Esc / Y / Back".
        GameSettings.Current.Controls.SetPad(PlayerAction.Pause, GamepadButton.North);
        GameSettings.Current.Controls.DrinkToggles = true;
        GameSettings.NotifyChanged();

        // No frame is stepped after NotifyChanged, so the visible page must rewrite its rows
        // within that call. The arrow keys, the left stick and Back stay listed whatever is bound.
        Assert.Equal("IASD / 方向键 / 左摇杆 | G / A | J / X | Q / Start | E / B | F / RB | K / LB | Esc / Y / Back | 进食（按住） 喝水（按一下）", Rows());
    }
}
