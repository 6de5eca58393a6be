using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>The whole road of a reward on the desktop: the game's prompt asks, the host waits, the prompt grants.</summary>
[Collection("Framework statics")]
public class RewardScenarioTests : IDisposable
{
    private readonly HostWorld _world = new(GameContent.Install);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Low_health_prompt_then_watch_the_host_calls_back_after_its_wait_and_the_run_goes_on_with_full_health()
    {
        _world.Step();
        GameManager game = MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager)!;
        PlayerDataManager data = PlayerDataManager.Instance!;
        UIAdPanelScirpt prompt = UIAdPanelScirpt.Instance!;
        GameObject hint = prompt.HintPanel!;
        Button watch = hint.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Watch_BTN");

        // Into a run, until the statistics have been reset for it.
        game.gameState = GameState.GameInit;
        game.gameState = GameState.Battle;
        _world.Step(5);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(data.playerData.hp_Max, data.HP);
        Assert.False(hint.ActiveInHierarchy);

        // Hurt below half: the HUD sees the bar fall and opens the low-health prompt, which stops the world.
        data.SubHP(data.playerData.hp_Max * 0.6f);
        _world.Step();
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("危险，观看视频增加生命值！", prompt.Hint_Text!.Value);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        float hurt = data.HP;

        // The watch button asks the host for the reward.
        _world.Click(watch.GameObject);
        Assert.True(_world.Screens.RewardRunning);
        Assert.Contains("Host: reward '1' in 5 s (no advertisement on the desktop).", _world.HostLog);

        _world.Step(280);
        Assert.Equal(hurt, data.HP);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.True(hint.ActiveInHierarchy);

        _world.Step(30);
        Assert.False(_world.Screens.RewardRunning);
        Assert.Equal(data.playerData.hp_Max, data.HP);
        Assert.False(hint.ActiveInHierarchy);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.False(prompt.HP);

        // The world runs again.
        double before = _world.Engine.Time.Time;
        _world.Step(60);
        Assert.True(_world.Engine.Time.Time > before + 0.9);
        Assert.Equal(GameState.Battle, game.gameState);
    }
}
