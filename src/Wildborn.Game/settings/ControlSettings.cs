using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Key and button bindings for keyboard and gamepad, and whether the hold actions (eat, drink) toggle.</summary>
/// <remarks>
/// <para>Plain data by name, as settings.json keeps it: one <see cref="ControlBinding"/> an action. A hand-edited list
/// may hold anything; <see cref="Repair"/> makes it whole again (one log line, each broken action at its default) and
/// every reader repairs before it reads. The defaults are the keys and buttons the game has always had.</para>
/// <para>Some keys belong to the menus and the window and are never bound (<see cref="IsReserved(Key)"/>): Escape
/// (Back, which also pauses, and cancels a capture), Enter (presses the focused control, closes the level-up card),
/// the arrows (menu navigation, and steering beside the movement keys) and F11 (fullscreen); on the pad Back and the
/// d-pad. So no binding can take a menu's keys away. The pause's keyboard key is Escape and stays so.</para>
/// <para>A key or button chosen for one action that another action has is swapped: the other action takes the first
/// one's old key, so no action is ever left without one.</para>
/// </remarks>
public sealed class ControlSettings : ISettingsSection
{
    /// <summary>One entry an action; see <see cref="Repair"/> for what a hand-edited list may hold.</summary>
    public List<ControlBinding> Bindings = DefaultBindings();

    /// <summary>A press of the eat key starts the meal and a second press stops it, instead of holding the key.</summary>
    public bool EatToggles;

    /// <summary>A press of the drink key starts drinking and a second press stops it, instead of holding the key.</summary>
    public bool DrinkToggles;

    private static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    /// <summary>The controls in force (<see cref="GameSettings.Current"/>), made whole first: what the HUD and the page read.</summary>
    public static ControlSettings InForce()
    {
        GameSettings settings = GameSettings.Current;
        if (settings.Controls == null)
        {
            Log.Warning("Settings: the controls were missing; every action takes its default keys and buttons.");
            settings.Controls = new ControlSettings();
        }
        settings.Controls.Repair();
        return settings.Controls;
    }

    /// <summary>Whether the action is one of the four movement keys (the pad's left stick steers, not a button).</summary>
    public static bool Steers(PlayerAction action) => action <= PlayerAction.MoveRight;

    /// <summary>Keys the menus and the window keep for themselves.</summary>
    public static bool IsReserved(Key key)
        => key is Key.None or Key.Escape or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right or Key.F11;

    /// <summary>Pad buttons the menus keep for themselves.</summary>
    public static bool IsReserved(GamepadButton button)
        => button is GamepadButton.Back or GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight;

    /// <summary>Whether the player may choose a keyboard key for the action (the pause keeps Escape).</summary>
    public static bool KeyCanChange(PlayerAction action) => action != PlayerAction.Pause;

    /// <summary>Whether the player may choose a pad button for the action (movement is the left stick's).</summary>
    public static bool PadCanChange(PlayerAction action) => !Steers(action);

    /// <summary>The key and button the game has always had for the action.</summary>
    public static (Key Key, GamepadButton? Pad) Default(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => (Key.W, null),
        PlayerAction.MoveBack => (Key.S, null),
        PlayerAction.MoveLeft => (Key.A, null),
        PlayerAction.MoveRight => (Key.D, null),
        PlayerAction.Jump => (Key.Space, GamepadButton.South),
        PlayerAction.Attack => (Key.J, GamepadButton.West),
        PlayerAction.Portal => (Key.Q, GamepadButton.North),
        PlayerAction.Eat => (Key.E, GamepadButton.East),
        PlayerAction.Drink => (Key.F, GamepadButton.RightShoulder),
        PlayerAction.Skill => (Key.K, GamepadButton.LeftShoulder),
        _ => (Key.Escape, GamepadButton.Start),
    };

    /// <summary>The action's keyboard key (its default where the entry does not name one it may have).</summary>
    public Key KeyOf(PlayerAction action)
        => Entry(action) is { } b && TryKey(b.Key, out Key key) && KeyAllowed(action, key) ? key : Default(action).Key;

    /// <summary>The action's pad button; none for movement.</summary>
    public GamepadButton? PadOf(PlayerAction action)
    {
        if (Steers(action))
            return null;
        return Entry(action) is { } b && TryPad(b.Pad, out GamepadButton pad) && !IsReserved(pad) ? pad : Default(action).Pad;
    }

    /// <summary>Whether a press of the action's key or button toggles it (eat and drink only).</summary>
    public bool Toggles(PlayerAction action) => action switch
    {
        PlayerAction.Eat => EatToggles,
        PlayerAction.Drink => DrinkToggles,
        _ => false,
    };

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; an action that had it takes the action's old key.</summary>
    /// <returns>The action the key was taken from, or null. Nothing changes (null) for a key that may not be bound here.</returns>
    public PlayerAction? SetKey(PlayerAction action, Key key)
    {
        if (!KeyCanChange(action) || !KeyAllowed(action, key))
            return null;
        return Swap(action, key, KeyOf, static (b, k) => b.Key = k.ToString());
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/>; an action that had it takes the action's old button.</summary>
    /// <returns>The action the button was taken from, or null. Nothing changes (null) for a button that may not be bound here.</returns>
    public PlayerAction? SetPad(PlayerAction action, GamepadButton button)
    {
        if (!PadCanChange(action) || IsReserved(button))
            return null;
        return Swap<GamepadButton?>(action, button, PadOf, static (b, p) => b.Pad = p?.ToString() ?? "");
    }

    /// <summary>Gives <paramref name="value"/> to <paramref name="action"/>, and the action's old value to the one that had it.</summary>
    private PlayerAction? Swap<T>(PlayerAction action, T value, Func<PlayerAction, T> of, Action<ControlBinding, T> write)
    {
        Repair();
        T old = of(action);
        if (EqualityComparer<T>.Default.Equals(old, value))
            return null;
        PlayerAction? other = null;
        foreach (PlayerAction a in Actions)
        {
            if (a != action && EqualityComparer<T>.Default.Equals(of(a), value))
                other = a;
        }
        write(Entry(action)!, value);
        if (other is { } o)
            write(Entry(o)!, old);
        return other;
    }

    /// <summary>Every key and button back to its default; the hold actions hold again.</summary>
    public void ResetToDefaults()
    {
        Bindings = DefaultBindings();
        EatToggles = false;
        DrinkToggles = false;
    }

    /// <summary>
    /// Makes the list whole: one entry an action, in the actions' order, each naming a key and button it may have and
    /// no two actions sharing one. Entries for unknown actions and repeats are dropped; a missing action, a name that is
    /// not a key or button, a reserved one, and actions that share one take their defaults (and if defaults would still
    /// share, every action of that device does). Says what it mended in one log line.
    /// </summary>
    /// <returns>Whether anything was mended.</returns>
    public bool Repair()
    {
        List<string> problems = Mend();
        if (problems.Count == 0)
            return false;
        Log.Warning($"Settings: the controls had {string.Join(", ", problems)}; those actions take their default keys and buttons.");
        return true;
    }

    /// <summary>The settings file's check: the same mending as <see cref="Repair"/>, named in the file's own log line.</summary>
    void ISettingsSection.Check(string prefix, List<string> odd)
    {
        foreach (string problem in Mend())
            odd.Add($"{prefix}{nameof(Bindings)}: {problem}");
    }

    private List<string> Mend()
    {
        var problems = new List<string>();
        var found = new ControlBinding?[Actions.Length];
        foreach (ControlBinding? b in Bindings ?? new List<ControlBinding>())
        {
            if (b == null)
                problems.Add("an empty entry");
            else if (!TryAction(b.Action, out PlayerAction a))
                problems.Add($"an unknown action '{b.Action}'");
            else if (found[(int)a] != null)
                problems.Add($"'{b.Action}' a second time");
            else
                found[(int)a] = b;
        }

        var keys = new Key[Actions.Length];
        var pads = new GamepadButton?[Actions.Length];
        foreach (PlayerAction a in Actions)
        {
            (Key defaultKey, GamepadButton? defaultPad) = Default(a);
            keys[(int)a] = defaultKey;
            pads[(int)a] = defaultPad;
            if (found[(int)a] is not { } b)
            {
                problems.Add($"no '{a}'");
                continue;
            }
            if (TryKey(b.Key, out Key key) && KeyAllowed(a, key))
                keys[(int)a] = key;
            else
                problems.Add($"'{a}' on the key '{b.Key}'");
            if (Steers(a))
            {
                if (!string.IsNullOrEmpty(b.Pad))
                    problems.Add($"'{a}' on the button '{b.Pad}' (the left stick steers)");
            }
            else if (TryPad(b.Pad, out GamepadButton pad) && !IsReserved(pad))
            {
                pads[(int)a] = pad;
            }
            else
            {
                problems.Add($"'{a}' on the button '{b.Pad}'");
            }
        }
        Unshare(keys, a => Default(a).Key, "key", problems);
        Unshare(pads, a => Default(a).Pad, "button", problems);

        var mended = new List<ControlBinding>(Actions.Length);
        foreach (PlayerAction a in Actions)
            mended.Add(new ControlBinding { Action = a.ToString(), Key = keys[(int)a].ToString(), Pad = pads[(int)a]?.ToString() ?? "" });
        Bindings = mended;
        return problems;
    }

    /// <summary>Actions sharing a value take their defaults; if that still leaves two sharing, every action takes its default.</summary>
    private static void Unshare<T>(T[] values, Func<PlayerAction, T> defaultOf, string what, List<string> problems)
    {
        for (int round = 0; round < 2; round++)
        {
            var shared = new bool[values.Length];
            bool any = false;
            for (int i = 0; i < values.Length; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    if (values[i] is { } v && v.Equals(values[j]))
                        shared[i] = shared[j] = any = true;
                }
            }
            if (!any)
                return;
            var names = new List<string>();
            for (int i = 0; i < values.Length; i++)
            {
                if (!shared[i] && round == 0)
                    continue;
                if (shared[i])
                    names.Add(Actions[i].ToString());
                values[i] = defaultOf(Actions[i]);
            }
            problems.Add(round == 0 ? $"{string.Join(" and ", names)} sharing a {what}" : $"defaults still sharing a {what}, so all are defaults");
        }
    }

    private ControlBinding? Entry(PlayerAction action)
    {
        if (Bindings == null)
            return null;
        string name = action.ToString();
        foreach (ControlBinding? b in Bindings)
        {
            if (b != null && b.Action == name)
                return b;
        }
        return null;
    }

    private static bool KeyAllowed(PlayerAction action, Key key)
        => action == PlayerAction.Pause ? key == Key.Escape : !IsReserved(key);

    private static List<ControlBinding> DefaultBindings()
    {
        var list = new List<ControlBinding>(Actions.Length);
        foreach (PlayerAction a in Actions)
        {
            (Key key, GamepadButton? pad) = Default(a);
            list.Add(new ControlBinding { Action = a.ToString(), Key = key.ToString(), Pad = pad?.ToString() ?? "" });
        }
        return list;
    }

    // Names only, exactly as written: a number would be an enum's value, not a name a player could read.
    private static bool TryAction(string? name, out PlayerAction action) => TryName(name, out action);

    private static bool TryKey(string? name, out Key key) => TryName(name, out key);

    private static bool TryPad(string? name, out GamepadButton button) => TryName(name, out button);

    private static bool TryName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return !string.IsNullOrEmpty(name) && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}
