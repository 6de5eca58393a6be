namespace Wildborn.Desktop.Tests;

/// <summary>The real game started with a command line or a display it cannot run on: one clear line and an exit code, never a crash.</summary>
public class NoDisplayTests
{
    public static TheoryData<string, string[], int, string> Starts => new()
    {
        // display, arguments, exit code, what its output says
        { "", [], 1, "no display" },
        // Set, but nothing there: raylib would crash the process with no word.
        { ":55", [], 1, "cannot be opened" },
        { "not a display at all", [], 1, "cannot be opened" },
        { "", ["--help"], 0, "Usage: Wildborn" },
        { "", ["-h"], 0, "--data-dir" },
        { "", ["--version"], 0, "Wildborn " },
        { "", ["--frames", "ten"], 2, "--frames 'ten'" },
        { "", ["--seed"], 2, "--seed needs a value" },
    };

    [SkippableTheory]
    [MemberData(nameof(Starts))]
    public void Game_StartedWithoutWhatItNeeds_SaysSoAndExits(string display, string[] args, int exitCode, string says)
    {
        // raylib's window set-up kills the process outright when it finds no display to talk to.
        Skip.IfNot(OperatingSystem.IsLinux(), "display variables are a Linux desktop matter");
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "a Wayland session is inherited by the game");
        string data = Directory.CreateTempSubdirectory("wildborn-nodisplay-").FullName;
        try
        {
            using GameProcess game = GameProcess.Start(display, data, args);
            Assert.True(game.Process.WaitForExit(60_000), "the game did not exit");
            // NOTE: the timed wait returns before the redirected output is drained; the plain one waits for it.
            game.Process.WaitForExit();
            Assert.True(exitCode == game.Process.ExitCode, $"exit {game.Process.ExitCode}: {game.Stdout} {game.Stderr}");
            Assert.Contains(says, game.Stdout + game.Stderr);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
