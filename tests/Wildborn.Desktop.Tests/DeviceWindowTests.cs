/*
 * Plays the user against a game running in its own process, taking orders from the game's log.
 * Each test prepares a data folder, starts the developer's runner on an X display created for it
 * and calls Answer, which polls the log for numbered asks and replies with a click, a tap or a
 * look at the store. Once the game has ended, the test requires the scenario's "passed" line in
 * the log. The data folder is the only state carried from one run of the game to the next.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// The real window hears a player's hand: clicks and key taps far shorter than a frame, sent through the X server
/// while the game only watches (<c>--scenario devices</c>), on a record with progress.
/// </summary>
/// <remarks>On a private X server: the pointer and the keyboard's focus are the whole server's, and no other test's window may take them.</remarks>
public sealed class DeviceWindowTests : IDisposable
{
    private static readonly TimeSpan AskTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(600);

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder is made and deleted once per test,
    /// while restarts of the game inside one test share it.
    /// </summary>
    private readonly string _folder = Scratch.Folder("wildborn-devices-");

    public void Dispose() => Scratch.Delete(_folder);

    [SkippableFact]
    public void SubFrameClicksAndTapsWorkTheMenuTheNewGameQuestionJumpAndPause()
    {
        // The order matters: the platform is checked before the X library is looked for, and a
        // display is created only when both are there.
        Tools.RequireOrSkip(OperatingSystem.IsLinux(), "the X server's input is sent on Linux only");
        Tools.RequireOrSkip(X11Input.Available, "libXtst is not installed (libxtst6), so no input can be sent to the window");
        // Declared before the game, so it is disposed after it: the game is stopped while its
        // display still exists.
        using var display = new XDisplay("1280x720x24");
        Tools.RequireOrSkip(display.Name != null, display.Problem ?? "no X display");

        string data = Path.Combine(_folder, "data");
        var store = new KeyValueStore(data);
        // Both entries have to be in the store before the process starts, so that the game opens
        // on a record with progress.
        store.SetInt(MainMenuView.FirstLoginKey, 1);
        store.SetString(PlayerDataManager.svarPrefsName, Json.Serialize(new PlayerData { leve = 3, adventurePoints = 530f, empirical = 100f, strengthUI = 2f }));
        // Read after the last write above. The later comparison is byte for byte, so even
        // rewriting the same values in another layout would count as a change.
        byte[] before = File.ReadAllBytes(Path.Combine(data, "store.json"));

        using GameProcess game = GameProcess.StartDevRunner(display.Name!, data, "--scenario", "devices", "--no-shadows");
        // The comparison runs when the game asks for it, not after the exit, when later steps
        // could have changed the file.
        int done = Answer(game, display.Name!, "devices", () => Assert.True(before.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(data, "store.json"))),
            "Cancel on the new-game question changed the store" + game.Describe()));

        // Answer also returns when its own wait runs out, so the exit is not certain yet. Waiting
        // also drains the redirected output before a failure message quotes it.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end" + game.Describe());
        Assert.True(game.LogText().Contains("Scenario 'devices': passed", StringComparison.Ordinal),
            $"the game did not answer the presses (after {done} asks)" + game.Describe());
        // Pins the number of steps, so a scenario that lost one of its asks cannot pass unnoticed.
        Assert.Equal(8, done);
    }

    [SkippableFact]
    public void AJumpKeyRemappedOnTheOptionsPageByKeysJumpsAndStillDoesAfterARestartWithItsBadge()
    {
        Tools.RequireOrSkip(OperatingSystem.IsLinux(), "the X server's input is sent on Linux only");
        Tools.RequireOrSkip(X11Input.Available, "libXtst is not installed (libxtst6), so no input can be sent to the window");
        using var display = new XDisplay("1280x720x24");
        Tools.RequireOrSkip(display.Name != null, display.Problem ?? "no X display");
        string data = Path.Combine(_folder, "data");
        new KeyValueStore(data).SetInt(MainMenuView.FirstLoginKey, 1);

        // The order is needed: the first run changes the key, and the second is a new process that
        // can know it only from the data folder. The game is disposed at the end of each pass, so
        // the two never overlap.
        foreach (string scenario in new[] { "remap-jump", "remapped-jump" })
        {
            using GameProcess game = GameProcess.StartDevRunner(display.Name!, data, "--scenario", scenario, "--no-shadows");
            Answer(game, display.Name!, scenario, () => { });
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not end after '{scenario}'" + game.Describe());
            Assert.True(game.LogText().Contains($"Scenario '{scenario}': passed", StringComparison.Ordinal), $"'{scenario}' did not pass" + game.Describe());
            // Read from disk after each run, so the second start must not put the default key back
            // either.
            Assert.Equal(Key.G, new SettingsFile(data).Load().Controls.KeyOf(PlayerAction.Jump));
        }
    }

    /// <summary>Does what the scenario asks, step by step, until the game ends; the number of asks answered.</summary>
    private static int Answer(GameProcess game, string display, string scenario, Action checkStore)
    {
        // Group 2 is the kind, 3 the key's name, 4 and 5 the position: "click at 640,360." leaves
        // group 3 empty and gives 640 and 360. The closing full stop matters because the log is
        // read while it is being written: a half-written "at 640,3" does not match yet.
        var asked = new Regex($@"Scenario '{Regex.Escape(scenario)}': ask (\d+): (click|tap|check the store)(?: (\S+))?(?: at (\d+),(\d+))?\.");
        int done = 0;
        var wait = Stopwatch.StartNew();
        // The six minutes are for one ask, as the clock restarts after each answer. When they run
        // out the loop just ends, and the caller's checks fail.
        while (!game.Process.HasExited && wait.Elapsed < TimeSpan.FromMinutes(6))
        {
            // The whole log is read again each time. It only grows, so the count of answered asks
            // is also the index of the next one.
            Match[] asks = asked.Matches(game.LogText()).ToArray();
            if (asks.Length <= done)
            {
                Thread.Sleep(100);
                continue;
            }
            Match ask = asks[done++];
            switch (ask.Groups[2].Value)
            {
                case "click":
                    // A click must come with a position; without one the groups are empty and
                    // int.Parse throws.
                    Assert.True(X11Input.Click(display, "Wildborn", int.Parse(ask.Groups[4].Value), int.Parse(ask.Groups[5].Value), Settle),
                        "no window titled Wildborn" + game.Describe());
                    break;
                case "tap":
                    X11Input.Tap(display, X11Input.KeysymOf(ask.Groups[3].Value));
                    break;
                // Only "check the store" gets here, since the pattern admits just three kinds.
                default:
                    checkStore();
                    break;
            }
            wait.Restart();
        }
        return done;
    }
}
