using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The reward-ad prompts and the level-up panel, reached through <see cref="Instance"/> (it is not in the registry).</summary>
/// <remarks>
/// <para>A low-statistic prompt stops the world while it is open; the points prompt opens from the main menu and leaves
/// the time scale alone. Several prompts may pile up: the text is the last one's, and the host's callback grants every
/// reward pending, while the close control drops them all.</para>
/// <para>Closing resumes the world only where it is meant to run: not in the main menu (frozen behind the menu) and not
/// under the pause panel.</para>
/// </remarks>
public class UIAdPanelScirpt : Component
{
    /// <summary>The one prompt component; none until a prompt exists in the scene.</summary>
    public static UIAdPanelScirpt? Instance;

    /// <summary>The level-up panel, set in the scene; shown on a level-up.</summary>
    public GameObject? UpgradePanel;

    /// <summary>The prompt panel, set in the scene.</summary>
    public GameObject? HintPanel;

    /// <summary>The prompt's text, set in the scene.</summary>
    public Text? Hint_Text;

    /// <summary>A VP refill is pending.</summary>
    public bool VP;

    /// <summary>A Thirsty refill is pending.</summary>
    public bool Thirsty;

    /// <summary>The player is dead: the low-statistic prompts stay closed.</summary>
    public bool deathflag;

    /// <summary>A health reward is pending.</summary>
    public bool HP;

    /// <summary>The low-health prompt is armed.</summary>
    public bool timm2 = true;

    /// <summary>An adventure-points reward is pending.</summary>
    public bool point;

    internal const float PointsReward = 100f;

    /// <summary>Whether the prompt panel is up.</summary>
    public bool IsOpen => HintPanel.IsAlive() && HintPanel.ActiveSelf;

    protected override void Awake()
    {
        if (!Instance.IsAlive())
            Instance = this;
    }

    protected override void Start()
    {
        VP = false;
        Thirsty = false;
        deathflag = false;
        HP = false;
        point = false;
        timm2 = true;
    }

    /// <summary>Offers health for a video; disarms itself until an enemy kill or the return to the menu re-arms it.</summary>
    public void HPLow()
    {
        if (!OpenLowPrompt(TextKey.PromptHpLow))
            return;
        HP = true;
        Time.TimeScale = 0f;
        timm2 = false;
    }

    /// <summary>Offers a drink for a video.</summary>
    public void VPLow()
    {
        if (!OpenLowPrompt(TextKey.PromptVpLow))
            return;
        VP = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Offers a meal for a video.</summary>
    public void ThirstyLow()
    {
        if (!OpenLowPrompt(TextKey.PromptThirstyLow))
            return;
        Thirsty = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Offers adventure points for a video; also for a dead player, and without stopping time (it opens in the menu).</summary>
    public void AddAdventurePoint()
    {
        SetShown(HintPanel, true);
        AdvertisingSystem.ADShowSceneNative();
        SetText(TextKey.PromptPoints);
        point = true;
    }

    /// <summary>The watch control: asks the host for the rewarded video. The host's callback closes the prompt.</summary>
    public void CloseHintPanel()
    {
        AdvertisingSystem.ADShowAward("1");
    }

    /// <summary>The host's call once the video was watched: grants every pending reward and closes the prompt.</summary>
    public void Call_back()
    {
        SetShown(HintPanel, false);
        ResumeWorld();
        PlayerDataManager? data = PlayerDataManager.Instance;
        if (!data.IsAlive())
            data = null;
        if (VP)
        {
            data?.AddVP();
            VP = false;
        }
        if (Thirsty)
        {
            data?.AddThirsty();
            Thirsty = false;
        }
        if (HP)
        {
            data?.AddHP();
            HP = false;
        }
        if (point)
        {
            data?.AddAdventurePoints(PointsReward);
            point = false;
        }
    }

    /// <summary>The close control: closes the prompt and drops every pending reward.</summary>
    public void XBtn()
    {
        SetShown(HintPanel, false);
        ResumeWorld();
        VP = false;
        Thirsty = false;
        HP = false;
        point = false;
    }

    /// <summary>The level-up panel's close control.</summary>
    public void CloseUpgradePanel()
    {
        SetShown(UpgradePanel, false);
    }

    public void upGrade()
    {
    }

    /// <summary>Shows the prompt with the text of <paramref name="key"/> and asks the host for its ad, unless the player is dead.</summary>
    private bool OpenLowPrompt(string key)
    {
        if (deathflag)
            return false;
        SetShown(HintPanel, true);
        AdvertisingSystem.ADShowTable();
        SetText(key);
        return true;
    }

    /// <summary>Time runs again, except behind the main menu and under the pause panel, where it stands still.</summary>
    private void ResumeWorld()
    {
        MainFacade facade = MainFacade.Instance;
        bool inMenu = facade.GetManager<GameManager>(ManagerName.GameManager) is { } game && game.IsAlive()
            && game.gameState == GameState.MainMenu;
        bool paused = facade.GetManager<UIManager>(ManagerName.UIManager)?.IsPanelShow(UINameConst.PausePanelView) == true;
        Time.TimeScale = inMenu || paused ? 0f : 1f;
    }

    private void SetText(string key)
    {
        if (Hint_Text != null)
            LocalizedText.Show(Hint_Text, key);
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.IsAlive())
            obj.SetActive(shown);
    }
}
