/*
 * Checks that the control bindings stay whole however they are changed: by hand-edited JSON, by
 * swaps, by a trip to disk or by a reset. Tables of cases feed the theories, each of which changes
 * a ControlSettings, reads it back through KeyOf and PadOf and mostly ends in AssertWhole, which
 * holds the rules for the full set. The helpers at the end build the JSON: WholeList lays a few
 * changes over the default list, so a case differs from a good file only in what it names.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The bindings as settings.json keeps them: today's keys by default, swaps on a conflict, and a hand-edited file made whole.</summary>
public class ControlSettingsTests
{
    /// <summary>
    /// Taken from the enum, so a newly added action is covered by the whole-set checks without a
    /// change here.
    /// </summary>
    private static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    /// <summary>A hand-edited controls object, an action to look at, the key and button it must end with, and whether a log line says so.</summary>
    public static TheoryData<string, string, PlayerAction, Key, GamepadButton?, bool> HandEdited => new()
    {
        { "as written", Entries(("Jump", "G", "West"), ("Attack", "J", "South")), PlayerAction.Jump, Key.G, GamepadButton.West, true /* the rest missing */ },
        { "an unknown action", Whole(("Fly", "G", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "an action twice: the first counts", Whole(("Jump", "G", "South"), ("Jump", "H", "South")), PlayerAction.Jump, Key.G, GamepadButton.South, true },
        { "a misspelt key", Whole(("Jump", "Spcae", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "a key by number", Whole(("Jump", "7", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "a key in other case", Whole(("Jump", "space", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "a menu's key", Whole(("Jump", "Enter", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "the pause off Escape", Whole(("Pause", "P", "Start")), PlayerAction.Pause, Key.Escape, GamepadButton.Start, true },
        { "two actions on one key: both default", Whole(("Jump", "J", "South")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "two on one key whose defaults clash with a third", Whole(("Jump", "G", "South"), ("Attack", "G", "West"), ("Skill", "J", "LeftShoulder")), PlayerAction.Skill, Key.K, GamepadButton.LeftShoulder, true },
        { "an unknown button", Whole(("Jump", "Space", "Triangle")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "a menu's button", Whole(("Jump", "Space", "DPadUp")), PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "two actions on one button", Whole(("Jump", "Space", "West")), PlayerAction.Attack, Key.J, GamepadButton.West, true },
        { "a button for moving", Whole(("MoveForward", "W", "South")), PlayerAction.MoveForward, Key.W, null, true },
        { "a moved key kept", Whole(("MoveForward", "I", "")), PlayerAction.MoveForward, Key.I, null, false },
        { "no list", "{\"Bindings\":null}", PlayerAction.Jump, Key.Space, GamepadButton.South, true },
        { "an empty entry", "{\"Bindings\":[null]}", PlayerAction.Portal, Key.Q, GamepadButton.North, true },
        { "no member at all", "{}", PlayerAction.Eat, Key.E, GamepadButton.East, false },
    };

    /// <summary>
    /// Two actions on one key both fall back to their defaults, and that can spread. With Jump and
    /// Attack on G and Skill on J, Attack's return to J collides with Skill, so Skill goes back to
    /// K as well. A missing member logs nothing because the defaults simply stand, while a null
    /// list counts as damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_file_keeps_what_it_can_and_says_once_what_took_its_default(string what, string json, PlayerAction action, Key key, GamepadButton? pad, bool logs)
    {
        // Every row must parse, even with unknown names or a null list: mending those is left to
        // Repair.
        Assert.True(Json.TryDeserialize(json, out ControlSettings? controls, out string? error), $"{what}: {error}");
        var lines = new List<string>();
        // Other tests log beside this one: only the controls' own line counts.
        void Listen(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning && line.Contains("the controls had", StringComparison.Ordinal))
                lock (lines)
                    lines.Add(line);
        }
        Log.AddListener(Listen);
        try
        {
            // Run twice on purpose. The second pass must find nothing left to mend, so a damaged
            // file still gives exactly one line.
            controls.Repair();
            controls.Repair();
        }
        finally
        {
            // The log is static, so a listener left behind would go on receiving lines from later
            // tests.
            Log.RemoveListener(Listen);
        }

        Assert.Equal((key, pad), (controls.KeyOf(action), controls.PadOf(action)));
        Assert.Equal(logs ? 1 : 0, lines.Count);
        AssertWhole(controls);
    }

    /// <summary>An action given a key another has, and what both end with.</summary>
    public static TheoryData<PlayerAction, Key, PlayerAction?, Key, Key> KeyChoices => new()
    {
        { PlayerAction.Jump, Key.G, null, Key.G, Key.G },
        { PlayerAction.Jump, Key.J, PlayerAction.Attack, Key.J, Key.Space },
        { PlayerAction.MoveForward, Key.Space, PlayerAction.Jump, Key.Space, Key.W },
        { PlayerAction.Jump, Key.Space, null, Key.Space, Key.Space },
        { PlayerAction.Jump, Key.Escape, null, Key.Space, Key.Space },
        { PlayerAction.Jump, Key.Up, null, Key.Space, Key.Space },
        { PlayerAction.Pause, Key.P, null, Key.Escape, Key.Escape },
    };

    /// <summary>
    /// A swap hands the loser the key the action had: Jump takes J from Attack, and Attack gets
    /// Space. Escape and Up are refused for Jump, and Pause cannot leave Escape; in those rows the
    /// action keeps its key.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyChoices))]
    public void A_key_another_action_has_is_swapped_and_a_menus_key_is_refused(PlayerAction action, Key key, PlayerAction? loser, Key actionEnds, Key loserEnds)
    {
        var controls = new ControlSettings();

        // Null comes back for a free key, for the action's own key and for a refused one, so only
        // the key checks below tell these apart.
        Assert.Equal(loser, controls.SetKey(action, key));

        Assert.Equal(actionEnds, controls.KeyOf(action));
        // Without a loser this looks at the action itself, which is why such rows repeat its key
        // in the last column.
        Assert.Equal(loserEnds, controls.KeyOf(loser ?? action));
        AssertWhole(controls);
    }

    /// <summary>
    /// Unlike its key, Pause's button can be swapped away: Portal takes Start and Pause gets North.
    /// DPadUp and Back are refused, and a movement action takes no button at all, so it stays null.
    /// </summary>
    public static TheoryData<PlayerAction, GamepadButton, PlayerAction?, GamepadButton?, GamepadButton?> PadChoices => new()
    {
        { PlayerAction.Jump, GamepadButton.West, PlayerAction.Attack, GamepadButton.West, GamepadButton.South },
        { PlayerAction.Portal, GamepadButton.Start, PlayerAction.Pause, GamepadButton.Start, GamepadButton.North },
        { PlayerAction.Jump, GamepadButton.DPadUp, null, GamepadButton.South, GamepadButton.South },
        { PlayerAction.Jump, GamepadButton.Back, null, GamepadButton.South, GamepadButton.South },
        { PlayerAction.MoveForward, GamepadButton.South, null, null, null },
    };

    [Theory]
    [MemberData(nameof(PadChoices))]
    public void A_button_another_action_has_is_swapped_and_a_menus_button_is_refused(PlayerAction action, GamepadButton button, PlayerAction? loser, GamepadButton? actionEnds, GamepadButton? loserEnds)
    {
        var controls = new ControlSettings();

        Assert.Equal(loser, controls.SetPad(action, button));

        Assert.Equal(actionEnds, controls.PadOf(action));
        Assert.Equal(loserEnds, controls.PadOf(loser ?? action));
        AssertWhole(controls);
    }

    [Fact]
    public void Changed_bindings_go_to_disk_by_name_come_back_the_same_and_reset_to_the_defaults()
    {
        var controls = new ControlSettings { EatToggles = true };
        controls.SetKey(PlayerAction.Jump, Key.G);
        // G now belongs to Jump, so this is a swap: Attack gets G and Jump gets Attack's J, not
        // its old Space.
        controls.SetKey(PlayerAction.Attack, Key.G);
        // Jump held South, so it receives Drink's RightShoulder in exchange.
        controls.SetPad(PlayerAction.Drink, GamepadButton.South);

        string json = Json.Serialize(controls);
        Assert.Contains("\"Key\":\"G\"", json);
        Assert.Contains("\"Pad\":\"RightShoulder\"", json);
        Assert.True(Json.TryDeserialize(json, out ControlSettings? back, out _));
        // False means nothing needed mending, so what was written is already a whole list.
        Assert.False(back.Repair());
        Assert.Equal(Bound(controls), Bound(back));
        Assert.Equal((Key.J, Key.G, GamepadButton.South, GamepadButton.RightShoulder, true),
            (back.KeyOf(PlayerAction.Jump), back.KeyOf(PlayerAction.Attack), back.PadOf(PlayerAction.Drink), back.PadOf(PlayerAction.Jump), back.Toggles(PlayerAction.Eat)));

        back.ResetToDefaults();
        // Compared both with a new object and, below, with the table of defaults, so the two
        // sources of defaults must agree too.
        Assert.Equal(Bound(new ControlSettings()), Bound(back));
        Assert.False(back.Toggles(PlayerAction.Eat));
        Assert.All(Actions, a => Assert.Equal(ControlSettings.Default(a), (back.KeyOf(a), back.PadOf(a))));
    }

    [Fact]
    public void A_hand_edited_settings_file_mends_its_controls_in_the_files_one_log_line_and_keeps_what_it_can()
    {
        // A unique folder keeps runs apart, and its name in a log line marks that line as being
        // about this file.
        string folder = Directory.CreateTempSubdirectory("wildborn-controls-").FullName;
        var lines = new List<string>();
        void Listen(LogLevel level, string line)
        {
            // Lets through the file's line and also the controls' own, so that a second report of
            // the same damage would break the single-line check.
            if (level >= LogLevel.Warning && (line.Contains(folder, StringComparison.Ordinal) || line.Contains("the controls had", StringComparison.Ordinal)))
                lock (lines)
                    lines.Add(line);
        }
        Log.AddListener(Listen);
        try
        {
            // The store holds flat strings and whole numbers, so the bindings go in as one JSON
            // text and the toggle as 1.
            new KeyValueStore(folder, SettingsFile.FileName).SetAll(
                new Dictionary<string, string> { ["Controls.Bindings"] = List(WholeList(new[] { ("Jump", "G", "South"), ("Attack", "Spcae", "West"), ("Fly", "H", "") })) },
                new Dictionary<string, int> { ["Controls.EatToggles"] = 1 });

            ControlSettings controls = new SettingsFile(folder).Load().Controls;

            // Load has already mended the list: Jump keeps its valid G, and Attack, whose key
            // cannot be read, falls back to J.
            Assert.Equal((Key.G, Key.J, true), (controls.KeyOf(PlayerAction.Jump), controls.KeyOf(PlayerAction.Attack), controls.EatToggles));
            string line = Assert.Single(lines);
            Assert.Contains("Controls.Bindings", line);
            Assert.Contains("'Fly'", line);
            Assert.Contains("'Spcae'", line);
            Assert.False(controls.Repair(), "the file's check left the list whole");
        }
        finally
        {
            Log.RemoveListener(Listen);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every action has its own key and, but for movement, its own button; none is a menu's.</summary>
    private static void AssertWhole(ControlSettings controls)
    {
        // The count is compared as well as the lookups, so a leftover entry for an unknown action
        // or a duplicate would show.
        Assert.Equal(Actions.Length, controls.Bindings.Count);
        Assert.Equal(Actions.Length, Actions.Select(controls.KeyOf).Distinct().Count());
        // Pause is left out because its fixed key, Escape, is itself reserved.
        Assert.All(Actions.Where(a => a != PlayerAction.Pause), a => Assert.False(ControlSettings.IsReserved(controls.KeyOf(a)), a.ToString()));
        GamepadButton?[] pads = Actions.Where(a => !ControlSettings.Steers(a)).Select(controls.PadOf).ToArray();
        // The pattern also fails on null, so every action that does not steer must have a button.
        Assert.All(pads, p => Assert.True(p is { } b && !ControlSettings.IsReserved(b)));
        Assert.Equal(pads.Length, pads.Distinct().Count());
    }

    /// <summary>
    /// Flattens all bindings into one text in enum order, so two settings compare in one assert and
    /// a failure shows where they differ.
    /// </summary>
    private static string Bound(ControlSettings c) => string.Join(",", Actions.Select(a => $"{c.KeyOf(a)}/{c.PadOf(a)}"));

    /// <summary>The controls object with these entries.</summary>
    private static string Entries(params (string Action, string Key, string Pad)[] entries) => "{\"Bindings\":" + List(entries) + "}";

    /// <summary>The list of entries as settings.json keeps it under "Controls.Bindings".</summary>
    private static string List((string Action, string Key, string Pad)[] entries)
        => "[" + string.Join(",", entries.Select(e => $"{{\"Action\":\"{e.Action}\",\"Key\":\"{e.Key}\",\"Pad\":\"{e.Pad}\"}}")) + "]";

    /// <summary>The controls object of the default list with <paramref name="changes"/> in place of (or, for a second entry of an action, after) its entries.</summary>
    private static string Whole(params (string Action, string Key, string Pad)[] changes) => Entries(WholeList(changes));

    /// <summary>
    /// Builds a full list in enum order, using the first change that names an action in place of
    /// its default. For Jump on G and then Jump on H, G replaces the default and H goes to the end.
    /// </summary>
    private static (string, string, string)[] WholeList((string Action, string Key, string Pad)[] changes)
    {
        var entries = new List<(string, string, string)>();
        var used = new HashSet<int>();
        foreach (PlayerAction a in Actions)
        {
            (Key key, GamepadButton? pad) = ControlSettings.Default(a);
            // Finds the first match only, or -1 when no change names the action. The index is
            // remembered so that the entry is not added again below.
            int i = Array.FindIndex(changes, c => c.Action == a.ToString());
            if (i >= 0)
                used.Add(i);
            // An action without a default button is written with an empty text, not with null.
            entries.Add(i >= 0 ? changes[i] : (a.ToString(), key.ToString(), pad?.ToString() ?? ""));
        }
        // What is left are second entries of an action and names that are no action, such as
        // "Fly". They must stay in the list, since they are the damage under test.
        entries.AddRange(changes.Where((_, i) => !used.Contains(i)));
        return entries.ToArray();
    }
}
