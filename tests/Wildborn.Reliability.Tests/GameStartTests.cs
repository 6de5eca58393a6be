/*
 * Each test fills a temporary folder with two saves, spoils the store file, then has StartGame run
 * the real game on that folder. The record the player manager holds is compared with the one that
 * should have survived, and the warnings and files left behind are checked too. Later saves go
 * through the same manager, to show that the store still works. The constructor and Dispose reset
 * the game's statics around each test, since a host left over from one would leak into the next.
 */
using System.Diagnostics;
using System.Text;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Testing;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>The whole game (content, scene, start-up of every manager) started headless on a damaged or unwritable data folder.</summary>
[Collection("Framework statics")]
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// Saved first, so the second save leaves it in the backup. All four fields differ from Newer,
    /// so a mixed record cannot pass for either.
    /// </summary>
    private static readonly PlayerData Older = new() { leve = 2, empirical = 640f, adventurePoints = 300f, strengthUI = 1f };
    /// <summary>
    /// SaveTwiceThenDamage searches the file for the text "1250", so these points must change
    /// together with that search.
    /// </summary>
    private static readonly PlayerData Newer = new() { leve = 3, empirical = 15f, adventurePoints = 1250f, strengthUI = 2f };

    private readonly ITestOutputHelper _output;
    private readonly StoreFolder _folder = new();
    private ReadOnlyFolder? _readOnly;
    private HeadlessHost? _host;

    public GameStartTests(ITestOutputHelper output)
    {
        _output = output;
        GameStatics.Reset();
    }

    [Fact]
    public void Start_StoreFileDamaged_GamePlaysOnTheBackupsRecordAndKeepsTheDamagedFile()
    {
        // The damaged file still parses as JSON, so a start that only checked the syntax would
        // play on 1251 points.
        byte[] damaged = SaveTwiceThenDamage();

        PlayerDataManager manager = StartGame();

        AssertRecord(Older, manager.playerData);
        Assert.Equal(damaged, File.ReadAllBytes(_folder.MainPath + ".corrupt-1"));
        Assert.Contains(_folder.Warnings, w => w.Contains(".corrupt-1", StringComparison.Ordinal));
        // Adding points saves at once: 300 + 5 gives 305 in the store file, while the backup still
        // holds 300 and not the damaged record.
        manager.AddAdventurePoints(5f);
        Assert.Equal(305f, _folder.RecordIn()!.adventurePoints);
        Assert.Equal(300f, _folder.RecordIn("store.json.bak")!.adventurePoints);
    }

    public static TheoryData<string> CraftedStores()
    {
        // Each name must match a case in the test's switch; without one the store file would
        // simply be missing.
        var cases = new TheoryData<string> { "lone surrogate", "lone surrogate in both", "folder", "oversized", "repeated key", "mistyped member" };
        // A fifo with no writer blocks whoever opens it to read, and /dev/zero never ends, so a
        // plain read of either would hang the start.
        if (OperatingSystem.IsLinux())
        {
            cases.Add("fifo");
            cases.Add("link to /dev/zero");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(CraftedStores))]
    public void Start_CraftedStore_GameStartsOnTheBestRecordLeftWithOneLineAndSavesAfter(string crafted)
    {
        var store = new KeyValueStore(_folder.Path);
        PlayerDataStore.Save(store, Older);
        PlayerDataStore.Save(store, Newer);
        // The path has to be free, because a folder, fifo or link cannot be created over an
        // existing file.
        File.Delete(_folder.MainPath);
        // Unless a case says otherwise, the backup's record is played and one warning is written.
        PlayerData expected = Older;
        int lines = 1;
        string record = Json.Serialize(Newer);
        switch (crafted)
        {
            case "lone surrogate":
                // The doubled backslash writes the escape itself, so the file is plain ASCII and
                // the lone surrogate appears only when the string is decoded.
                File.WriteAllText(_folder.MainPath, "{\"strings\":{\"k\":\"\\ud800\"},\"ints\":{}}");
                break;
            case "lone surrogate in both":
                File.WriteAllText(_folder.MainPath, "{\"strings\":{\"k\":\"\\ud800\"},\"ints\":{}}");
                // Here the surrogate sits in a key instead of a value. With both files unusable,
                // the game starts on a fresh record and warns once for each.
                File.WriteAllText(_folder.BackupPath, "{\"strings\":{\"\\udc00\":\"v\"}}");
                expected = new PlayerData();
                lines = 2;
                break;
            case "folder":
                Directory.CreateDirectory(_folder.MainPath);
                break;
            case "oversized":
                // Trailing spaces are legal JSON, so only the size, 11 bytes over the limit, can
                // rule this file out.
                File.WriteAllText(_folder.MainPath, "{\"ints\":{}}" + new string(' ', KeyValueStore.MaxFileBytes));
                break;
            case "repeated key":
                // The record is serialized a second time because the store keeps it as a string
                // inside its own JSON. The later of the two equal keys must win, so Newer is
                // expected, still with one warning.
                File.WriteAllText(_folder.MainPath, $"{{\"strings\":{{\"{PlayerDataManager.svarPrefsName}\":\"{{}}\",\"{PlayerDataManager.svarPrefsName}\":{System.Text.Json.JsonSerializer.Serialize(record)}}}}}");
                expected = Newer;
                break;
            case "mistyped member":
                // Only leve is spoiled: it must load as 1 while the other three fields keep
                // Newer's values, so one bad member does not cost the whole record.
                File.WriteAllText(_folder.MainPath, $"{{\"strings\":{{\"{PlayerDataManager.svarPrefsName}\":{System.Text.Json.JsonSerializer.Serialize(record.Replace("\"leve\":3", "\"leve\":1.5"))}}}}}");
                expected = new PlayerData { leve = 1, empirical = Newer.empirical, adventurePoints = Newer.adventurePoints, strengthUI = Newer.strengthUI };
                break;
            case "fifo":
                using (Process mkfifo = Process.Start("mkfifo", _folder.MainPath)!)
                    mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(_folder.MainPath, "/dev/zero");
                break;
        }
        // Drops lines logged during the setup, so the count below covers the start alone.
        _folder.ClearLines();

        PlayerDataManager manager = StartGame();

        AssertRecord(expected, manager.playerData);
        string[] warnings = _folder.Warnings;
        Assert.True(warnings.Length == lines, $"{crafted}: {warnings.Length} warnings:\n" + string.Join("\n", warnings));
        manager.AddAdventurePoints(5f);
        Assert.Equal(expected.adventurePoints + 5f, _folder.RecordIn()!.adventurePoints);
        Assert.Empty(_folder.Files("*.tmp"));
    }

    [SkippableFact]
    public void Start_ReadOnlyFolderWithTheStoreFileDamaged_GamePlaysOnTheBackupAndLeavesTheFilesAsTheyWere()
    {
        // Must come before the first save: a tmpfs mounted over the folder would hide files
        // already in it.
        _readOnly = ReadOnlyFolder.TryCreate(_folder.Path, out string reason);
        Skip.If(_readOnly == null, reason);
        byte[] damaged = SaveTwiceThenDamage();
        byte[] backup = File.ReadAllBytes(_folder.BackupPath);
        _readOnly.SetReadOnly(true);
        _folder.ClearLines();

        PlayerDataManager manager = StartGame();
        // Twenty saves fail while the points still rise in memory from 300 to 320. Only two
        // warnings are allowed below, so repeated failures must not each add one.
        for (int i = 0; i < 20; i++)
        {
            manager.AddAdventurePoints(1f);
            _host!.StepFrames(2);
        }

        AssertRecord(new PlayerData { leve = Older.leve, empirical = Older.empirical, adventurePoints = 320f, strengthUI = Older.strengthUI }, manager.playerData);
        Assert.Equal(damaged, File.ReadAllBytes(_folder.MainPath));
        Assert.Equal(backup, File.ReadAllBytes(_folder.BackupPath));
        // One line for the damaged file that cannot be moved aside, one for the saves that cannot be made.
        string[] warnings = _folder.Warnings;
        Assert.True(warnings.Length == 2, string.Join("\n", warnings));
        Assert.Contains("could not be moved aside", warnings[0], StringComparison.Ordinal);
        Assert.Contains("could not save", warnings[1], StringComparison.Ordinal);

        // Writable again: the damaged file goes aside at the next save, and the backup it would have overwritten stays.
        _readOnly.SetReadOnly(false);
        manager.AddAdventurePoints(1f);
        Assert.Equal(damaged, File.ReadAllBytes(_folder.MainPath + ".corrupt-1"));
        Assert.Equal(backup, File.ReadAllBytes(_folder.BackupPath));
        // 320 + 1: the points whose saves failed are not lost once a save succeeds.
        Assert.Equal(321f, _folder.RecordIn()!.adventurePoints);
    }

    /// <summary>Saves the older and the newer record through the game's save path, then flips one bit in a digit of the newer one.</summary>
    private byte[] SaveTwiceThenDamage()
    {
        var store = new KeyValueStore(_folder.Path);
        PlayerDataStore.Save(store, Older);
        PlayerDataStore.Save(store, Newer);
        byte[] bytes = File.ReadAllBytes(_folder.MainPath);
        // "1250" becomes "1251": still valid JSON, a different record.
        int digit = Encoding.UTF8.GetString(bytes).IndexOf("1250", StringComparison.Ordinal) + 3;
        // The index counts characters but is used on bytes, which agree only while the text before
        // it is ASCII. Adding 3 reaches the last digit, where '0' (0x30) becomes '1' (0x31).
        bytes[digit] ^= 0x01;
        File.WriteAllBytes(_folder.MainPath, bytes);
        return bytes;
    }

    private PlayerDataManager StartGame()
    {
        var clock = Stopwatch.StartNew();
        // Kept in a field so that Dispose closes the host even when an assertion fails.
        _host = ContentWorld.Open(new EngineOptions { DataFolder = _folder.Path });
        _host.StepFrames(3);
        _output.WriteLine($"the game started in {clock.ElapsedMilliseconds} ms");
        PlayerDataManager? manager = MainFacade.Instance.GetManager<PlayerDataManager>(ManagerName.PlayerDataManager);
        Assert.NotNull(manager);
        return manager;
    }

    /// <summary>Compares the progress fields: the game itself sets others (the strength of the level's animal) at start-up.</summary>
    private static void AssertRecord(PlayerData expected, PlayerData actual) =>
        Assert.Equal(
            (expected.leve, expected.empirical, expected.adventurePoints, expected.strengthUI),
            (actual.leve, actual.empirical, actual.adventurePoints, actual.strengthUI));

    public void Dispose()
    {
        // The host closes while its folder still exists, and the folder is unmounted or made
        // writable before it is disposed. Either field is null if the test ended before setting
        // it.
        _host?.Dispose();
        GameStatics.Reset();
        _readOnly?.Dispose();
        _folder.Dispose();
    }
}
