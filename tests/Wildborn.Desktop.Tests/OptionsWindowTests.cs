/*
 * Runs the game as a separate process on a scratch data folder and judges it by what it leaves
 * behind: log text, exit code and the settings file. Settings or a player record are written
 * before the start, the process is run to its end or killed, and only then are the files read
 * again. DrawCalls takes the figures of the last frame from the log, so it can be used only after
 * a run that closed normally. Two of the tests then start the game a second time on the same
 * folder, to see that the choice came from disk.
 */
using System.Text.RegularExpressions;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>The options in the real window: the graphics settings reach the renderer, and a choice made there holds at the next start, however the game ends.</summary>
public sealed class OptionsWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    private readonly XDisplay _display;
    private readonly string _dataFolder = Scratch.Folder("wildborn-options-test-");

    public OptionsWindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Scratch.Delete(_dataFolder);

    /// <summary>
    /// Comes first in each test, because the starts that follow pass _display.Name on as not null.
    /// </summary>
    private void RequireDisplay() => Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");

    /// <summary>
    /// Begins from default settings, so whatever the change leaves alone has its default value in
    /// the file. Call it before the game starts, since the process reads the file for itself.
    /// </summary>
    private void SaveSettings(Action<GraphicsSettings> change)
    {
        var settings = new GameSettings();
        change(settings.Graphics);
        new SettingsFile(_dataFolder).Save(settings);
    }

    /// <summary>
    /// Reads through a new SettingsFile on the folder, so the answer comes from what the game's
    /// process stored and not from an object the test still holds.
    /// </summary>
    private GameSettings LoadSettings() => new SettingsFile(_dataFolder).Load();

    /// <summary>The last frame's figures from the renderer's closing line: all, sky, world and shadow draw calls.</summary>
    private static (int All, int Sky, int World, int Shadow) DrawCalls(GameProcess game)
    {
        // The pattern follows the log's wording exactly, so a change to that line must be made
        // here too. "Renderer: 9 draw calls in the last frame (1 sky, 5 world, 3 shadow;" gives
        // (9, 1, 5, 3).
        Match calls = Regex.Match(game.LogText(), @"Renderer: (\d+) draw calls in the last frame \((\d+) sky, (\d+) world, (\d+) shadow;");
        Assert.True(calls.Success, "the renderer did not report its draw calls" + game.Describe());
        return (int.Parse(calls.Groups[1].Value), int.Parse(calls.Groups[2].Value), int.Parse(calls.Groups[3].Value), int.Parse(calls.Groups[4].Value));
    }

    /// <summary>
    /// Full and Near expect the same three draws, so only the wide map's count in the text tells
    /// them apart. The last row saves Full and still expects no shadow draws, because the command
    /// line wins.
    /// </summary>
    public static TheoryData<ShadowQuality, bool, int, string> ShadowCases => new()
    {
        // the setting, --no-shadows, the sharp map's draws (the three opaque meshes), what the closing line says
        { ShadowQuality.Full, false, 3, "shadows full (the wide map drawn 1 times)" },
        { ShadowQuality.Near, false, 3, "shadows near only (the wide map drawn 0 times)" },
        { ShadowQuality.Off, false, 0, "shadows off," },
        { ShadowQuality.Full, true, 0, "shadows off," },
    };

    [SkippableTheory]
    [MemberData(nameof(ShadowCases))]
    public void Shadow_quality_sets_which_shadow_maps_the_frame_draws_and_no_shadows_on_the_command_line_wins(
        ShadowQuality quality, bool noShadows, int shadowDraws, string said)
    {
        RequireDisplay();
        SaveSettings(g => g.Shadows = quality);
        // The frame limit makes the game end by itself, which it must do for the renderer to write
        // its closing line.
        var args = new List<string> { "--test-scene", TestScenes.Skinning, "--frames", "30" };
        if (noShadows)
            args.Add("--no-shadows");

        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, args.ToArray());
        Assert.True(game.WaitForExit(RunTimeout), "the game did not stop after 30 frames" + game.Describe());

        // The total is the sky's single draw plus the world's and the shadows'. That makes it
        // MeshCount + 3 where shadows are drawn and exactly MeshCount where they are off.
        int world = TestScenes.MeshCount - 1;
        Assert.Equal((1 + world + shadowDraws, 1, world, shadowDraws), DrawCalls(game));
        Assert.Contains(said, game.LogText());
        // The command line holds for its run; the player's choice stays in the file.
        Assert.Equal(quality, LoadSettings().Graphics.Shadows);
    }

    [SkippableFact]
    public void The_window_works_by_keys_from_the_menu_and_shadows_turned_off_there_are_off_at_once_and_at_the_next_start()
    {
        RequireDisplay();
        using (GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, "--scenario", "options"))
        {
            Assert.True(game.WaitForExit(RunTimeout), "the scenario did not end" + game.Describe());
            // Both signs are needed: an exit code of 0 alone would not show that the scenario ran
            // and passed.
            Assert.True(game.Process.ExitCode == 0 && game.LogText().Contains("Scenario 'options': passed", StringComparison.Ordinal),
                $"the scenario failed (exit code {game.Process.ExitCode})" + game.Describe());
            // The menu's world casts shadows until the choice; its last frame draws none.
            Assert.Contains("shadows full, draw distance", game.LogText());
            // The figure belongs to the last frame of the same process, so zero shows that the
            // choice took effect without a restart.
            Assert.Equal(0, DrawCalls(game).Shadow);
        }
        Assert.Equal(ShadowQuality.Off, LoadSettings().Graphics.Shadows);

        using GameProcess again = GameProcess.Start(_display.Name!, _dataFolder, "--frames", "30");
        Assert.True(again.WaitForExit(RunTimeout), "the game did not stop after 30 frames" + again.Describe());
        // This start names no scenario and no --no-shadows, so "shadows off" can only come from
        // the settings that the first run saved.
        Assert.Contains("Graphics: windowed, vsync on, no frame cap, shadows off,", again.LogText());
        Assert.Equal(0, DrawCalls(again).Shadow);
    }

    [SkippableFact]
    public void A_choice_survives_the_game_being_killed_right_after_it()
    {
        RequireDisplay();
        var store = new KeyValueStore(_dataFolder);
        // Puts a returning player's record in the store before the start, with a level that can be
        // recognised after the kill.
        store.SetInt(MainMenuView.FirstLoginKey, 1);
        store.SetString(PlayerDataManager.svarPrefsName, Json.Serialize(new PlayerData { leve = 4, adventurePoints = 70f }));

        using (GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, "--scenario", "options-hold"))
        {
            // The log line is the signal that the choice has been applied; killing earlier would
            // test nothing.
            Assert.True(game.WaitFor("shadows off, draw distance", RunTimeout), "the choice was not made" + game.Describe());
            // SIGKILL cannot be caught, so no quit code runs and whatever is on disk afterwards
            // was written before this moment.
            Tools.Signal(game.Process, "KILL");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game outlived SIGKILL" + game.Describe());
            // Shows that the process did not get through an orderly quit before the signal, which
            // would have hidden a save made only on quitting.
            Assert.DoesNotContain("quit hooks done", game.LogText());
        }

        Assert.Equal(ShadowQuality.Off, LoadSettings().Graphics.Shadows);
        // A record that cannot be read becomes -1, so damage to it fails the comparison with 4
        // just as a wrong level does.
        Assert.Equal(4, Json.TryDeserialize(new KeyValueStore(_dataFolder).GetString(PlayerDataManager.svarPrefsName), out PlayerData? record, out _)
            ? record.leve : -1);
        using GameProcess again = GameProcess.Start(_display.Name!, _dataFolder, "--frames", "30");
        Assert.True(again.WaitForExit(RunTimeout), "the game did not stop after 30 frames" + again.Describe());
        Assert.Contains("shadows off, draw distance", again.LogText());
        Assert.DoesNotContain("[WARN] Settings", again.LogText());
    }
}
