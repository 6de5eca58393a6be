/*
 * Pins the rules for gaining levels and buying upgrades by calling PlayerDataManager and reading
 * its record, the Events list and the log. Experience goes in through AddEmpirical, which levels
 * up once the total passes 1000 times the level. Upgrades go through AddStrength, AddAttack and
 * AddStamina, which check the price first and the cap second. Events holds the user interface
 * calls in the order they were made, so most expectations depend on sequence as well as content.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class ProgressionTests : PlayerDataFixture
{
    /// <summary>
    /// This and the text below are matched character for character against the log, and this one
    /// against the hint message too.
    /// </summary>
    private const string CapReached = "已经达到上限！";
    private const string NotEnoughPoints = "金钱不足！";

    /// <summary>
    /// Adds the prompt component with a panel that starts out inactive, so that finding it active
    /// later proves the level-up opened it.
    /// </summary>
    private GameObject AddLevelUpPanel()
    {
        UIAdPanelScirpt prompt = Host.Scene.CreateObject("reward prompts").AddComponent<UIAdPanelScirpt>();
        GameObject panel = Host.Scene.CreateObject("UpgradePanel");
        panel.SetActive(false);
        prompt.UpgradePanel = panel;
        return panel;
    }

    [Fact]
    public void TwoKillsFromAFreshRecord_TheSecondLevelsUp_WithSoundModelAndPanel()
    {
        PlayerDataManager manager = Launch();
        GameObject panel = AddLevelUpPanel();

        // 700 of the 1000 needed at level 1 gives a slider at 0.7 and no level-up.
        manager.AddEmpirical(700f);
        Assert.Equal(new[] { "SetSliderValue Empirical 0.7", "SetEmpiricalText 1 700/1000" }, Events);
        Assert.False(panel.ActiveSelf);

        Events.Clear();
        // The total of 1400 passes 1000, so level 2 starts at 0 of 2000. The effects come before
        // the slider and text, which already show the new level.
        manager.AddEmpirical(700f);
        Assert.Equal(
            new[] { "call PlaySFX:Level-Up", "call PlayModelSet", "call UpgradePanel", "SetSliderValue Empirical 0", "SetEmpiricalText 2 0/2000" },
            Events);
        Assert.True(panel.ActiveSelf);
        Assert.Equal((2, 0f), (manager.playerData.leve, manager.playerData.empirical));
    }

    /// <summary>
    /// The kills follow from passing, not just reaching, 1000 times the level. Level 3 needs more
    /// than 3000, so 5 kills (3500). At level 7 ten kills make exactly 7000, which is not enough,
    /// hence 11.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(5, 8)]
    [InlineData(6, 9)]
    [InlineData(7, 11)]
    [InlineData(8, 12)]
    [InlineData(9, 13)]
    public void KillsNeeded_ToLeaveALevel_AtSevenHundredEach(int level, int kills)
    {
        // Only the level is stored, so the experience starts from its default of 0.
        PutStoredText($"{{\"leve\":{level}}}");
        PlayerDataManager manager = Launch();

        int made = 0;
        // The limit of 100 turns a level that never ends into a failed assertion instead of an
        // endless loop.
        while (manager.playerData.leve == level && made < 100)
        {
            manager.AddEmpirical(700f);
            made++;
        }

        Assert.Equal(kills, made);
        Assert.Equal(level + 1, manager.playerData.leve);
    }

    [Fact]
    public void ExactlyTheThreshold_IsNotEnough_AndTheExcessIsDroppedAtALevelUp()
    {
        PutStoredText("{\"leve\":7,\"empirical\":6300}");
        PlayerDataManager manager = Launch();

        manager.AddEmpirical(700f);
        Assert.Equal((7, 7000f), (manager.playerData.leve, manager.playerData.empirical));
        Assert.Equal("SetEmpiricalText 7 7000/7000", Events[^1]);

        manager.AddEmpirical(700f);
        // The total was 7700 against 7000; the 700 left over is not carried into level 8.
        Assert.Equal((8, 0f), (manager.playerData.leve, manager.playerData.empirical));

        manager.AddEmpirical(20000f); // far past the threshold: still one level
        Assert.Equal((9, 0f), (manager.playerData.leve, manager.playerData.empirical));
    }

    [Fact]
    public void TheLevelText_PrintsFractionalExperienceAsItIs()
    {
        PlayerDataManager manager = Launch();

        manager.AddEmpirical(12.5f);

        Assert.Equal("SetEmpiricalText 1 12.5/1000", Events[^1]);
    }

    /// <summary>
    /// The price is 200 times 2 to the power of the current level: 200 at level 0, 1600 at level 3,
    /// 51200 at level 8.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 400)]
    [InlineData(2, 800)]
    [InlineData(3, 1600)]
    [InlineData(4, 3200)]
    [InlineData(5, 6400)]
    [InlineData(6, 12800)]
    [InlineData(7, 25600)]
    [InlineData(8, 51200)]
    public void UpgradeCost_DoublesWithEachLevel(int level, int cost)
    {
        PlayerDataManager manager = Launch();
        manager.playerData.strengthUI = level;
        manager.playerData.attackUI = level;
        manager.playerData.staminaUI = level;

        Assert.Equal(cost, manager.GetStrengthPoints());
        Assert.Equal(cost, manager.GetAttackPoints());
        Assert.Equal(cost, manager.GetStaminaPoints());
    }

    public enum Outcome
    {
        Bought,
        PointsPrompt,
        CapHint,
    }

    /// <summary>
    /// The columns are attribute, points, level, outcome, and then points and level afterwards. At
    /// level 1 the price is 400, so 450 points leave 50. At level 8 it is 51200: 60000 points get
    /// as far as the cap hint, while 50000 stop at the prompt.
    /// </summary>
    [Theory]
    [InlineData("strength", 199f, 0, Outcome.PointsPrompt, 199f, 0)]
    [InlineData("strength", 200f, 0, Outcome.Bought, 0f, 1)]
    [InlineData("attack", 450f, 1, Outcome.Bought, 50f, 2)]
    [InlineData("stamina", 3199f, 4, Outcome.PointsPrompt, 3199f, 4)]
    [InlineData("attack", 60000f, 8, Outcome.CapHint, 60000f, 8)]
    [InlineData("stamina", 60000f, 8, Outcome.CapHint, 60000f, 8)]
    [InlineData("strength", 50000f, 8, Outcome.PointsPrompt, 50000f, 8)] // points are checked before the cap
    public void Upgrade_PaysTheCostAtTheOldLevel_OrRefusesWithThePromptOrTheHint(
        string attribute, float points, int level, Outcome outcome, float pointsAfter, int levelAfter)
    {
        PlayerDataManager manager = Launch();
        PlayerData record = manager.playerData;
        record.adventurePoints = points;
        (Func<float> get, Action<float> set, Action buy) = Attribute(manager, attribute);
        set(level);

        buy();

        Assert.Equal((pointsAfter, (float)levelAfter), (record.adventurePoints, get()));
        switch (outcome)
        {
            case Outcome.Bought:
                // A purchase makes no user interface call and logs nothing; its only trace outside
                // the record is the save.
                Assert.Empty(Events);
                Assert.Empty(LogLines);
                PlayerData saved = StoredRecord();
                // Passing the saved record makes Get read the stored copy instead of the manager's
                // own.
                Assert.Equal((pointsAfter, (float)levelAfter), (saved.adventurePoints, Attribute(manager, attribute, saved).Get()));
                break;
            case Outcome.PointsPrompt:
                Assert.Equal(new[] { "call AddAdventurePoint" }, Events);
                Assert.Equal(new[] { (LogLevel.Debug, NotEnoughPoints) }, LogLines);
                // The launch began without a stored record, so a missing key proves that the
                // refusal did not save.
                Assert.False(Store.HasKey(Key));
                break;
            case Outcome.CapHint:
                Assert.Equal(new[] { "call PushPanel:HintPanelView", "SetHitMessage " + CapReached }, Events);
                Assert.Equal(new[] { (LogLevel.Debug, CapReached) }, LogLines);
                Assert.False(Store.HasKey(Key));
                break;
        }
    }

    /// <summary>
    /// Seven levels cost 200 + 400 + ... + 12800 = 25400, which uses up all the points. The eighth
    /// costs 25600, so the last call ends in the prompt.
    /// </summary>
    [Fact]
    public void SevenStrengthUpgradesFromNothing_Cost25400_AndTheEighthWantsMore()
    {
        PlayerDataManager manager = Launch();
        manager.playerData.adventurePoints = 25400f;

        for (int i = 0; i < 8; i++)
            manager.AddStrength();

        Assert.Equal((0f, 7f), (manager.playerData.adventurePoints, manager.playerData.strengthUI));
        Assert.Equal(new[] { "call AddAdventurePoint" }, Events);
    }

    /// <summary>
    /// Get and Set work on the given record, or on the manager's current one when it is null, while
    /// Buy always acts on the manager. The record is captured at the call, so the delegates would
    /// not follow a later replacement. Any name other than strength or attack means stamina.
    /// </summary>
    private static (Func<float> Get, Action<float> Set, Action Buy) Attribute(PlayerDataManager m, string name, PlayerData? record = null)
    {
        PlayerData r = record ?? m.playerData;
        return name switch
        {
            "strength" => (() => r.strengthUI, v => r.strengthUI = v, m.AddStrength),
            "attack" => (() => r.attackUI, v => r.attackUI = v, m.AddAttack),
            _ => (() => r.staminaUI, v => r.staminaUI = v, m.AddStamina),
        };
    }
}
