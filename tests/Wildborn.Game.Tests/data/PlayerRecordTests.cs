/*
 * Pins down how the player record is loaded from the key-value store, brought into range and
 * written back at the save points. A typical test puts text under the record key, calls Launch so
 * that the new manager loads it, works the manager, and then compares the record in memory, the
 * stored text, the copies kept aside and the log lines. The text has to go in first: PutStoredText
 * throws once the host exists, and reading Store or Host creates it. The manager instance and the
 * new-game flag are static, which is why the class belongs to a collection that runs its tests one
 * at a time.
 */
using System.Text.Json;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class PlayerRecordTests : PlayerDataFixture
{
    /// <summary>
    /// Valid JSON with only three of the record's members, so a load has to fill in the rest.
    /// </summary>
    private const string ThreeAnd530 = "{\"leve\":3,\"adventurePoints\":530,\"empirical\":1400}";

    /// <summary>
    /// Looks for copies numbered 1 to 10 after the prefix; one with a higher number would go
    /// unseen.
    /// </summary>
    private string[] AsideKeys() =>
        Enumerable.Range(1, 10).Select(n => PlayerDataStore.AsideKeyPrefix + n).Where(Store.HasKey).ToArray();

    /// <summary>
    /// LogLines also collects upgrade refusals, so only lines with the loader's prefix count. Fails
    /// on none as well as on two or more.
    /// </summary>
    private (LogLevel Level, string Text) SingleLoaderLine() =>
        Assert.Single(LogLines, l => l.Text.StartsWith("PlayerData:", StringComparison.Ordinal));

    [Fact]
    public void FirstLaunch_TakesTheFreshRecord_WritesNothingUntilAQuit_ThenTheFreshRecord()
    {
        PlayerDataManager manager = Launch();
        // A few frames run so that a save made by the update loop, and not only one made by the
        // load, would show up below.
        Host.StepFrames(3);

        AssertSameRecord(new PlayerData(), manager.playerData);
        Assert.Equal(20f, manager.GetDamage());
        Assert.False(Store.HasKey(Key));
        Assert.Same(manager, PlayerDataManager.Instance);

        // Quitting is a save point, even when nothing in the record has changed.
        Host.Engine.Quit();

        AssertSameRecord(new PlayerData(), StoredRecord());
        Assert.Empty(LogLines);
    }

    /// <summary>
    /// An empty value holds nothing worth keeping, so unlike broken text it causes no copy and no
    /// warning, and the load does not overwrite it.
    /// </summary>
    [Fact]
    public void StoredEmptyString_IsLikeNoRecord_AndIsLeftAsItIs()
    {
        PutStoredText("");
        PlayerDataManager manager = Launch();

        AssertSameRecord(new PlayerData(), manager.playerData);
        Assert.Equal("", StoredText());
        Assert.Empty(AsideKeys());
        Assert.Empty(LogLines);
    }

    [Fact]
    public void StoredRecord_Loads_AndAbsentMembersTakeTheirDefaults_WithTheTextKept()
    {
        PutStoredText(ThreeAnd530);
        PlayerDataManager manager = Launch();

        Assert.Equal(3, manager.playerData.leve);
        Assert.Equal(530f, manager.playerData.adventurePoints);
        Assert.Equal(1400f, manager.playerData.empirical);
        Assert.Equal(10f, manager.playerData.strength);
        Assert.Equal(8f, manager.playerData.strengthUI_Max);
        // Nothing of the text is lost, but it is not what the game writes, so it is kept as it was.
        Assert.Equal(ThreeAnd530, Store.GetString(Assert.Single(AsideKeys())));
        Assert.Contains("missing", SingleLoaderLine().Text);
    }

    [Fact]
    public void CompatibilityFixture_LoadsEveryMember_AndSavesItBackMemberForMember()
    {
        string fixture = FixtureText("stored-record.json");
        using JsonDocument stored = JsonDocument.Parse(fixture);
        JsonProperty[] members = stored.RootElement.EnumerateObject().ToArray();
        // The fixture is only worth its salt if no member could pass by holding the fresh record's value.
        var fresh = new PlayerData();
        // Compares the names in order, so a field added to the record needs its member at the same
        // place in the fixture.
        Assert.Equal(RecordFields.Select(f => f.Name), members.Select(m => m.Name));
        Assert.All(RecordFields, f => Assert.False(MemberEquals(f, stored.RootElement.GetProperty(f.Name), fresh), f.Name + " holds its default"));

        PutStoredText(fixture);
        PlayerDataManager manager = Launch();

        Assert.All(RecordFields, f => Assert.True(MemberEquals(f, stored.RootElement.GetProperty(f.Name), manager.playerData), f.Name + " did not load"));
        Assert.Empty(AsideKeys());
        Assert.Empty(LogLines);

        // The quit writes the record anew, so what follows tests the writer: same members, same
        // order, and numbers that parse back to exactly the same values.
        Host.Engine.Quit();

        using JsonDocument saved = JsonDocument.Parse(StoredText()!);
        Assert.Equal(members.Select(m => m.Name), saved.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.All(RecordFields, f => Assert.True(MemberEquals(f, saved.RootElement.GetProperty(f.Name), manager.playerData), f.Name + " did not save back"));
    }

    [Fact]
    public void SavePoints_TheStoreHoldsWhatEachMomentLeavesInIt()
    {
        PutStoredText(FixtureText("stored-record.json"));
        PlayerDataManager manager = Launch();
        PlayerData record = manager.playerData;
        // Known starting values, whatever the fixture holds: at level 1 with 700 experience, a
        // gain of 700 leads to level 2 with 0 left over.
        record.leve = 1;
        record.empirical = 700f;
        record.adventurePoints = 0f;
        record.strengthUI = 0f;

        // A kill that levels up: the experience step saves the record as it was before the gain.
        manager.AddEmpirical(700f);
        PlayerData afterExperience = StoredRecord();
        Assert.Equal((1, 700f, 0f), (afterExperience.leve, afterExperience.empirical, afterExperience.adventurePoints));
        Assert.Equal((2, 0f), (record.leve, record.empirical));

        // The points step that follows every kill stores the level-up and the points together.
        manager.AddAdventurePoints(210f);
        PlayerData afterPoints = StoredRecord();
        Assert.Equal((2, 0f, 210f), (afterPoints.leve, afterPoints.empirical, afterPoints.adventurePoints));

        // The first strength step costs 200, so 210 points become 10 and the upgrade level goes
        // from 0 to 1.
        manager.AddStrength();
        PlayerData afterUpgrade = StoredRecord();
        Assert.Equal((10f, 1f), (afterUpgrade.adventurePoints, afterUpgrade.strengthUI));

        // A refused purchase saves nothing, not even changes made in memory since the last save.
        record.score = 1f;
        // With 10 points left, all three purchases are refused. The store must still show the
        // fixture's score of 4200 and not the 1 set in memory.
        manager.AddStrength();
        manager.AddAttack();
        manager.AddStamina();
        Assert.Equal(4200f, StoredRecord().score);

        // Only now does the changed score reach the store, along with the rest of the record.
        Host.Engine.Quit();
        AssertSameRecord(record, StoredRecord());
    }

    [Fact]
    public void NothingButTheSavePointsWrites()
    {
        PutStoredText(FixtureText("stored-record.json"));
        PlayerDataManager manager = Launch();
        string before = StoredText()!;

        // Makes the record in memory differ from the stored one, so that a save by a later step
        // would change the text. This relies on the fixture holding some other strength than 45.
        manager.playerData.strength = 45f;
        manager.SetInGame(true);
        Host.Advance(3.0, 0.05f);
        manager.SubHP(25f);
        manager.AddHP();
        manager.AddVP(1f);
        manager.AddThirsty();
        manager.SubHP(500f);
        MainMenuView.IsNewGame = true;
        // Starting a new game swaps the record in memory, which must not reach the store either.
        manager.InitPlayerProperty();
        Host.StepFrames(4);

        Assert.Equal(before, StoredText());
    }

    [Fact]
    public void NewGame_ReplacesTheRecordAtOnce_AndTheStoreOnlyAtTheNextSave()
    {
        PutStoredText(FixtureText("stored-record.json"));
        PlayerDataManager manager = Launch();
        PlayerData old = manager.playerData;

        // The flag is static, so the test sets it both ways itself and does not count on its
        // starting value.
        MainMenuView.IsNewGame = false;
        manager.InitPlayerProperty();
        // Without a new game the manager keeps the very same record object. After one it holds
        // another, so a reference taken earlier, like this one, no longer follows the manager.
        Assert.Same(old, manager.playerData);

        MainMenuView.IsNewGame = true;
        manager.InitPlayerProperty();
        AssertSameRecord(new PlayerData(), manager.playerData);
        // Level 3 comes from the fixture: the old record stays in the store until something saves.
        Assert.Equal(3, StoredRecord().leve);

        Host.Engine.Quit();
        AssertSameRecord(new PlayerData(), StoredRecord());
    }

    [Fact]
    public void EachSavePoint_LeavesAWholeRecordOnDisk_ThatALaunchAfterACrashReads()
    {
        PlayerDataManager manager = Launch();
        // The order matters: the strength upgrade costs 200 and can only be paid from the 210
        // points added just before it. A refused upgrade would save nothing, and the disk would
        // still hold the previous step's record.
        var savePoints = new (string Name, Action Save)[]
        {
            ("experience", () => manager.AddEmpirical(700f)),
            ("points", () => manager.AddAdventurePoints(210f)),
            ("upgrade", manager.AddStrength),
        };

        foreach ((string name, Action save) in savePoints)
        {
            save();
            // No quit: a fresh store on the same folder reads the disk as the next launch after a crash would.
            var relaunched = new KeyValueStore(DataFolder);
            Assert.True(Json.TryDeserialize(relaunched.GetString(Key), out PlayerData? onDisk, out string? error), $"{name}: {error}");
            using JsonDocument members = JsonDocument.Parse(relaunched.GetString(Key));
            // The deserializer fills in absent members, so the raw text is counted as well to show
            // that every field was written.
            Assert.Equal(RecordFields.Length, members.RootElement.EnumerateObject().Count());
            if (name == "experience")
                Assert.Equal(0f, onDisk.empirical); // saved before the gain
            else
                AssertSameRecord(manager.playerData, onDisk);
        }
        // No temporary file may remain in the data folder once the saves are done.
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
    }

    [Fact]
    public void UnreadableText_IsKeptAsideWithOneLogLine_AndSurvivesTheNextSaveAndTheNextLaunch()
    {
        // Cut off before the closing brace. The whole text counts as unreadable, so even the level
        // of 6 is not picked out of it.
        const string broken = "{\"hp_Max\":100,\"leve\":6,\"adventurePoints\":12";
        PutStoredText(broken);
        PlayerDataManager manager = Launch();

        AssertSameRecord(new PlayerData(), manager.playerData);
        string aside = Assert.Single(AsideKeys());
        Assert.Equal(broken, Store.GetString(aside));
        (LogLevel level, string line) = SingleLoaderLine();
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(aside, line);
        Assert.Contains(Store.FilePath, line);
        Assert.Equal(broken, StoredText()); // the record key itself waits for the next save point

        manager.AddAdventurePoints(210f);
        Assert.Equal(210f, StoredRecord().adventurePoints);
        // A new store reads from the folder, which shows that the copy is on disk and not just in
        // the running store's memory.
        Assert.Equal(broken, new KeyValueStore(DataFolder).GetString(aside));

        // A launch that finds the same text again (the last one stopped before a save) keeps no second copy.
        Store.SetString(Key, broken);
        // Calls the loader directly, since the manager loads only when it is created. Finding the
        // same key as before, and no other, shows that the loader recognises text it has already
        // put aside.
        PlayerDataStore.Load(Store);
        Assert.Equal(new[] { aside }, AsideKeys());
    }

    /// <summary>
    /// The cases are a fraction and a string for an int, a number for a string, and a number too
    /// large for a float. The third text also has an array for best, yet the loader must still
    /// write a single line.
    /// </summary>
    [Theory]
    [InlineData("{\"leve\":1.5,\"adventurePoints\":300,\"empirical\":12}", "leve")]
    [InlineData("{\"leve\":\"3\",\"adventurePoints\":300,\"empirical\":12}", "leve")]
    [InlineData("{\"name\":5,\"adventurePoints\":300,\"empirical\":12,\"best\":[1]}", "name")]
    [InlineData("{\"adventurePoints\":300,\"hp_Max\":1e999,\"empirical\":12}", "hp_Max")]
    public void AMemberOfTheWrongType_TakesItsDefault_AndTheOthersAreKept(string text, string mistyped)
    {
        PutStoredText(text);
        PlayerDataManager manager = Launch();

        Assert.Equal(300f, manager.playerData.adventurePoints);
        Assert.Equal(12f, manager.playerData.empirical);
        // The field is known only by name, so reflection reads it from a fresh record and from the
        // loaded one.
        Assert.Equal(typeof(PlayerData).GetField(mistyped)!.GetValue(new PlayerData()), typeof(PlayerData).GetField(mistyped)!.GetValue(manager.playerData));
        Assert.Equal(text, Store.GetString(Assert.Single(AsideKeys())));
        (LogLevel level, string line) = SingleLoaderLine();
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains($"\"{mistyped}\"", line);
    }

    /// <summary>
    /// Each row is the stored text, the field to look at and the value it must end up with, boxed
    /// in the field's own type: 1 for the int leve, 0f for a float. Upgrade levels are held between
    /// 0 and their cap and lose their fraction, so 9 becomes 8 and 2.5 becomes 2. A cap of 4 is
    /// accepted and pulls 7 down to 4, while caps of 7.5 and 40 give way to 8.
    /// </summary>
    public static TheoryData<string, string, object> ImpossibleValues => new()
    {
        { "{\"leve\":0}", nameof(PlayerData.leve), 1 },
        { "{\"leve\":-4}", nameof(PlayerData.leve), 1 },
        { "{\"leve\":2147483647}", nameof(PlayerData.leve), PlayerDataStore.MaxLeve },
        { "{\"adventurePoints\":-50}", nameof(PlayerData.adventurePoints), 0f },
        { "{\"empirical\":-1}", nameof(PlayerData.empirical), 0f },
        { "{\"strengthUI\":9}", nameof(PlayerData.strengthUI), 8f },
        { "{\"attackUI\":2.5}", nameof(PlayerData.attackUI), 2f },
        { "{\"staminaUI\":-1}", nameof(PlayerData.staminaUI), 0f },
        { "{\"staminaUI_Max\":4,\"staminaUI\":7}", nameof(PlayerData.staminaUI), 7f }, // an unknown cap name guards nothing
        { "{\"staminaPowerUI_Max\":4,\"staminaUI\":7}", nameof(PlayerData.staminaUI), 4f },
        { "{\"strengthUI_Max\":7.5}", nameof(PlayerData.strengthUI_Max), 8f },
        { "{\"attackUI_Max\":40,\"attackUI\":30}", nameof(PlayerData.attackUI), 8f },
        { "{\"hp_Max\":0}", nameof(PlayerData.hp_Max), 100f },
        { "{\"thirsty_Max\":-3}", nameof(PlayerData.thirsty_Max), 100f },
        { "{\"name\":null}", nameof(PlayerData.name), "" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void ValuesTheGameNeverProduces_AreBroughtIntoRange_WithTheOriginalKept(string text, string field, object expected)
    {
        PutStoredText(text);
        PlayerDataManager manager = Launch();

        Assert.Equal(expected, typeof(PlayerData).GetField(field)!.GetValue(manager.playerData));
        // The text parses without trouble here; it is kept because the loader changed a value that
        // came from it.
        Assert.Equal(text, Store.GetString(Assert.Single(AsideKeys())));
        Assert.Equal(LogLevel.Warning, SingleLoaderLine().Level);
    }

    [Fact]
    public void HandEditedUpgradeLevels_CannotBuyPastTheirCaps()
    {
        // A million points rule out the price as the reason for a refusal. The load brings 12 down
        // to the cap of 8, and the unchanged points show that nothing was sold.
        PutStoredText("{\"adventurePoints\":1000000,\"strengthUI\":12,\"strengthUI_Max\":8}");
        PlayerDataManager manager = Launch();

        manager.AddStrength();

        Assert.Equal(8f, manager.playerData.strengthUI);
        Assert.Equal(1000000f, manager.playerData.adventurePoints);
    }

    [Fact]
    public void UnknownAndRepeatedMembers_AreIgnored_WithTheTextKept()
    {
        const string text = "{\"leve\":2,\"leve\":4,\"wings\":2,\"adventurePoints\":7}";
        PutStoredText(text);
        PlayerDataManager manager = Launch();

        // The last of the repeated members wins, so the level is 4 and not 2.
        Assert.Equal(4, manager.playerData.leve);
        Assert.Equal(7f, manager.playerData.adventurePoints);
        Assert.Equal(text, Store.GetString(Assert.Single(AsideKeys())));
        string line = SingleLoaderLine().Text;
        Assert.Contains("\"wings\"", line);
        Assert.Contains("\"leve\"", line);
    }

    [Fact]
    public void ARecordThatCannotBeWritten_LeavesTheLastSavedOneInPlace()
    {
        PutStoredText(FixtureText("stored-record.json"));
        PlayerDataManager manager = Launch();
        string before = StoredText()!;

        // JSON has no number for infinity, so this save cannot produce a record. The failure must
        // end in one warning, with the stored text untouched and no exception reaching the caller.
        manager.AddAdventurePoints(float.PositiveInfinity);

        Assert.Equal(before, StoredText());
        Assert.Equal(LogLevel.Warning, SingleLoaderLine().Level);
    }

    [Fact]
    public void WithoutAStore_TheRecordIsFreshAndSavesDoNothing()
    {
        GameStatics.Reset();
        // Uses neither Launch nor the fixture's Host, because that one is given a data folder and
        // so has a store. This host has to exist before AddManager, which finds its host object on
        // the engine made last on this thread.
        using var host = new HeadlessHost();
        PlayerDataManager manager = MainFacade.Instance.AddManager<PlayerDataManager>(ManagerName.PlayerDataManager);

        manager.AddAdventurePoints(210f);
        // The quit save has nowhere to write and must pass quietly.
        host.Engine.Quit();

        Assert.Equal(210f, manager.playerData.adventurePoints);
        Assert.Null(host.Engine.Store);
    }

    [Fact]
    public void ASecondManager_LoadsItsOwnRecord_ButTheFirstStaysTheInstance()
    {
        PutStoredText(ThreeAnd530);
        PlayerDataManager first = Launch();
        // Added straight to an object in the scene and not through the facade. It loads from the
        // same key, but into a record of its own, so a change made through one manager does not
        // show in the other.
        PlayerDataManager second = Host.Scene.CreateObject("second").AddComponent<PlayerDataManager>();

        Assert.Same(first, PlayerDataManager.Instance);
        Assert.NotSame(first.playerData, second.playerData);
        Assert.Equal(3, second.playerData.leve);
    }

    /// <summary>
    /// Field names double as member names in stored records. A renamed field would turn the old
    /// member into an unknown one, and a player's saved value would be replaced by the default.
    /// </summary>
    [Fact]
    public void RecordFields_AreTheStoredMembersInTheirOrder_WithTheirTypes()
    {
        (string Name, Type Type)[] expected =
        {
            ("hp_Max", typeof(float)), ("stamina_Max", typeof(float)), ("vp_Max", typeof(float)), ("thirsty_Max", typeof(float)),
            ("adventurePoints", typeof(float)), ("leve", typeof(int)), ("empirical", typeof(float)), ("name", typeof(string)),
            ("characterID", typeof(int)), ("pattern", typeof(int)), ("shriek", typeof(int)), ("strengthUI_Max", typeof(float)),
            ("attackUI_Max", typeof(float)), ("staminaPowerUI_Max", typeof(float)), ("strengthUI", typeof(float)),
            ("attackUI", typeof(float)), ("staminaUI", typeof(float)), ("strength", typeof(float)), ("attack", typeof(float)),
            ("staminaPower", typeof(float)), ("volume", typeof(float)), ("sfx", typeof(float)), ("score", typeof(float)),
            ("best", typeof(float)), ("totalVictories", typeof(float)),
        };
        using JsonDocument written = JsonDocument.Parse(Json.Serialize(new PlayerData()));

        Assert.Equal(expected.Select(e => e.Name), written.RootElement.EnumerateObject().Select(m => m.Name));
        // Checks the types as well, since a changed type could make values in existing records
        // count as mistyped.
        Assert.Equal(expected, RecordFields.Select(f => (f.Name, f.FieldType)));
    }
}
