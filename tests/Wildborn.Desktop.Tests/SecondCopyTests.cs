namespace Wildborn.Desktop.Tests;

/// <summary>Two copies of the game on one data folder, in real windows.</summary>
/// <remarks>Alone, after the parallel window tests: its two windows and its timing must not share the display with them.</remarks>
[Collection(InterfaceWindows.Name)]
public sealed class SecondCopyTests : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(20);

    private readonly XDisplay _display;
    private readonly string _dataFolder;

    public SecondCopyTests(XDisplay display)
    {
        _display = display;
        _dataFolder = Scratch.Folder("wildborn-second-copy-");
    }

    public void Dispose()
    {
        Scratch.Delete(_dataFolder);
    }

    [SkippableFact]
    public void ASecondCopyOnTheSameDataFolder_SaysSoAndQuits_AndTheFirstOnesRecordIsUntouched()
    {
        // Guards against a second start saving a fresh record over the first copy's run.
        RequireDisplay();
        var store = new Wildborn.Engine.KeyValueStore(_dataFolder);
        Wildborn.Game.PlayerDataStore.Save(store, new Wildborn.Game.PlayerData { adventurePoints = 100f, leve = 2 });
        store.SetString("firstLogin", "1");

        using GameProcess first = GameProcess.Start(_display.Name!, _dataFolder);
        Assert.True(first.WaitFor("First frame drawn", StartTimeout), "the first copy drew no frame" + first.Describe());
        Thread.Sleep(1000);
        // As the first copy left it (its start-up may save).
        byte[] before = File.ReadAllBytes(store.FilePath);
        using (GameProcess second = GameProcess.Start(_display.Name!, _dataFolder, "--frames", "5"))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)), "the second copy did not quit" + second.Describe());
            Assert.Equal(1, second.Process.ExitCode);
            Assert.Contains("already running", second.Stderr);
        }
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.False(first.Process.HasExited, "the first copy stopped" + first.Describe());
        Assert.Contains("already running", first.LogText());

        Tools.Signal(first.Process, "TERM");
        Assert.True(first.WaitForExit(QuitTimeout), "the first copy did not quit" + first.Describe());
        Assert.Equal(100f, Wildborn.Game.PlayerDataStore.Load(new Wildborn.Engine.KeyValueStore(_dataFolder)).adventurePoints);
    }

    private void RequireDisplay() =>
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
}
