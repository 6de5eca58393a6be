namespace Wildborn.Desktop.Tests;

public class NoDisplayTests
{
    [SkippableFact]
    public void Game_WithoutADisplay_SaysSoAndExitsInsteadOfCrashing()
    {
        // raylib's window set-up kills the process outright when it finds no display to talk to.
        Skip.IfNot(OperatingSystem.IsLinux(), "display variables are a Linux desktop matter");
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "a Wayland session is inherited by the game");
        string data = Directory.CreateTempSubdirectory("wildborn-nodisplay-").FullName;
        try
        {
            using GameProcess game = GameProcess.Start("", data);
            Assert.True(game.Process.WaitForExit(60_000), "the game did not exit");
            // NOTE: the timed wait returns before the redirected output is drained; the plain one waits for it.
            game.Process.WaitForExit();
            Assert.Equal(1, game.Process.ExitCode);
            Assert.Contains("no display", game.Stderr);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
