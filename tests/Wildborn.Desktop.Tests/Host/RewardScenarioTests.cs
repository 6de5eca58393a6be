using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>The whole road of a reward on the desktop: the game's prompt asks, the host waits, the prompt grants.</summary>
[Collection("Host bridge")]
public class RewardScenarioTests : IDisposable
{
    private readonly HostWorld _world = new(GameContent.Install);

    public void Dispose() => _world.Dispose();

    /// <summary>A prompt laid out as the scene lays it out: the real component, its hint panel, text, watch and close controls.</summary>
    private static (UIAdPanelScirpt Prompt, Button Watch) MakePrompt(Scene scene)
    {
        GameObject canvas = scene.CreateObject("PromptCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        UIAdPanelScirpt prompt = canvas.AddComponent<UIAdPanelScirpt>();

        UIRect hint = scene.CreateObject("HintPanel", canvas.Transform).AddComponent<UIRect>();
        hint.Size = new Vector2(900, 500);
        hint.GameObject.AddComponent<UIImage>();
        UIRect text = scene.CreateObject("Hint_Text", hint.Transform).AddComponent<UIRect>();
        text.Size = new Vector2(800, 100);
        text.AnchoredPosition = new Vector2(0, -100);

        UIRect watch = scene.CreateObject("Watch_BTN", hint.Transform).AddComponent<UIRect>();
        watch.Size = new Vector2(300, 100);
        watch.AnchoredPosition = new Vector2(0, 120);
        watch.GameObject.AddComponent<UIImage>();
        Button watchButton = watch.GameObject.AddComponent<Button>();
        watchButton.onClick += prompt.CloseHintPanel;

        prompt.HintPanel = hint.GameObject;
        prompt.Hint_Text = text.GameObject.AddComponent<Text>();
        hint.GameObject.SetActive(false);
        return (prompt, watchButton);
    }

    [Fact]
    public void Low_health_prompt_then_watch_the_host_calls_back_after_its_wait_and_the_run_goes_on_with_full_health()
    {
        (UIAdPanelScirpt prompt, Button watch) = MakePrompt(_world.Engine.Scene);
        _world.Step();
        GameManager game = MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager)!;
        PlayerDataManager data = PlayerDataManager.Instance!;
        Assert.Same(prompt, UIAdPanelScirpt.Instance);

        // Into a run, until the statistics have been reset for it.
        game.gameState = GameState.GameInit;
        game.gameState = GameState.Battle;
        _world.Step(5);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(data.playerData.hp_Max, data.HP);

        // Hurt below half: the HUD opens the low-health prompt, which stops the world.
        data.SubHP(data.playerData.hp_Max * 0.6f);
        prompt.HPLow();
        _world.Step();
        Assert.True(prompt.HintPanel!.ActiveSelf);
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
        Assert.True(prompt.HintPanel.ActiveSelf);

        _world.Step(30);
        Assert.False(_world.Screens.RewardRunning);
        Assert.Equal(data.playerData.hp_Max, data.HP);
        Assert.False(prompt.HintPanel.ActiveSelf);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.False(prompt.HP);

        // The world runs again.
        double before = _world.Engine.Time.Time;
        _world.Step(60);
        Assert.True(_world.Engine.Time.Time > before + 0.9);
    }
}
