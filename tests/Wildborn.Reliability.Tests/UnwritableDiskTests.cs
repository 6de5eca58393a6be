/*
 * Runs the headless game on a data folder whose disk is made to refuse writes, and checks memory,
 * files and log lines during the outage and after it. Prepare puts the breakable disk in place
 * before StartGame opens the store there; Break and Repair then switch the fault on and off
 * between save points. The fields keep what was set up, for Dispose to take down in order.
 */
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Reliability.Tests;

/// <summary>The data folder's disk fills up or turns read-only under a running game: the game plays on and the last good save stays.</summary>
[Collection("Framework statics")]
public sealed class UnwritableDiskTests : IDisposable
{
    public enum Fault
    {
        DiskFull,
        // Room for the new file but not for the backup copy: the write fails halfway through.
        DiskFullButOnePage,
        ReadOnly,
    }

    private readonly StoreFolder _folder = new();
    /// <summary>
    /// Prepare sets one of these two, depending on the fault; both stay null when the test is
    /// skipped.
    /// </summary>
    private TmpfsMount? _mount;
    private ReadOnlyFolder? _readOnly;
    private HeadlessHost? _host;

    public UnwritableDiskTests()
    {
        GameStatics.Reset();
    }

    [SkippableTheory]
    [InlineData(Fault.DiskFull)]
    [InlineData(Fault.DiskFullButOnePage)]
    [InlineData(Fault.ReadOnly)]
    public void SavePoints_OnAnUnwritableDisk_GameRunsOnSaysSoOnceAndKeepsTheLastGoodSave(Fault fault)
    {
        Prepare(fault);
        PlayerDataManager manager = StartGame();
        manager.AddAdventurePoints(100f);
        manager.AddAdventurePoints(50f);
        string goodFile = File.ReadAllText(_folder.MainPath);
        string goodBackup = File.ReadAllText(_folder.BackupPath);
        _folder.ClearLines();

        string? filler = Break(fault);
        // Each addition is a save point that fails: 100 + 50 + 30 gives 180 in memory while the
        // file stays at 150.
        for (int i = 0; i < 30; i++)
        {
            manager.AddAdventurePoints(1f);
            _host!.StepFrames(2);
        }

        Assert.Equal(180f, manager.playerData.adventurePoints);
        Assert.True(Store.HasUnsavedChanges);
        string[] warnings = _folder.Warnings;
        Assert.True(warnings.Length == 1, $"{warnings.Length} warnings for 30 failed saves: {string.Join(" / ", warnings)}");
        Assert.Contains("could not save", warnings[0], StringComparison.Ordinal);
        Assert.Equal(goodFile, File.ReadAllText(_folder.MainPath));
        Assert.Equal(goodBackup, File.ReadAllText(_folder.BackupPath));
        Assert.Empty(_folder.Files("*.tmp"));
        Assert.Equal(150f, _folder.RecordIn()!.adventurePoints);

        // Once the disk takes writes again, the next save point puts everything kept in memory on disk.
        Repair(fault, filler);
        manager.AddAdventurePoints(1f);
        Assert.False(Store.HasUnsavedChanges);
        // The lines were last cleared just before the outage, so this is the same single warning:
        // the reads since then and the save that worked must add none.
        Assert.Single(_folder.Warnings);
        Assert.Contains(_folder.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("saved", StringComparison.Ordinal) && l.Text.Contains("again", StringComparison.Ordinal));
        Assert.Equal(181f, _folder.RecordIn()!.adventurePoints);
        // The backup is the main file that the working save replaced. No failed save ever became
        // the main file, so it holds 150, not 180.
        Assert.Equal(150f, _folder.RecordIn("store.json.bak")!.adventurePoints);
    }

    private KeyValueStore Store => _host!.Engine.Store!;

    private void Prepare(Fault fault)
    {
        string reason;
        if (fault == Fault.ReadOnly)
        {
            _readOnly = ReadOnlyFolder.TryCreate(_folder.Path, out reason);
            Skip.If(_readOnly == null, reason);
        }
        else
        {
            // NOTE: there is no honest stand-in for a full disk without a file system of its own to fill.
            _mount = TmpfsMount.TryMount(_folder.Path, "64k", out reason);
            Skip.If(_mount == null, reason);
        }
    }

    private PlayerDataManager StartGame()
    {
        _host = new HeadlessHost(new EngineOptions { DataFolder = _folder.Path });
        return MainFacade.Instance.AddManager<PlayerDataManager>(ManagerName.PlayerDataManager);
    }

    /// <summary>
    /// Returns the filler's path, which Repair deletes to free the space, or null for the read-only
    /// fault, which has no filler.
    /// </summary>
    private string? Break(Fault fault)
    {
        switch (fault)
        {
            case Fault.ReadOnly:
                _readOnly!.SetReadOnly(true);
                return null;
            case Fault.DiskFullButOnePage:
                return _mount!.Fill(spareBytes: 4096);
            default:
                return _mount!.Fill();
        }
    }

    private void Repair(Fault fault, string? filler)
    {
        if (fault == Fault.ReadOnly)
            _readOnly!.SetReadOnly(false);
        else
            File.Delete(filler!);
    }

    /// <summary>
    /// The host goes first because its store uses the folder, and the mount goes before the folder
    /// because a mount point cannot be deleted. This also runs after a skip, hence the null checks.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.Reset();
        _mount?.Dispose();
        _readOnly?.Dispose();
        _folder.Dispose();
    }
}
