using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The reward-ad prompts and the level-up panel, reached through <see cref="Instance"/> (it is not in the registry).</summary>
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

    protected override void Awake()
    {
        if (Instance == null)
            Instance = this;
    }

    public void HPLow() { }

    public void VPLow() { }

    public void ThirstyLow() { }

    /// <summary>Opens the prompt that offers adventure points for watching a video.</summary>
    public void AddAdventurePoint() { }

    /// <summary>The watch control: asks the host for the rewarded video.</summary>
    public void CloseHintPanel() { }

    /// <summary>The host's call once the video was watched: grants every pending reward and closes the prompt.</summary>
    public void Call_back() { }

    /// <summary>The close control: closes the prompt without reward.</summary>
    public void XBtn() { }

    /// <summary>The level-up panel's close control.</summary>
    public void CloseUpgradePanel() { }

    public void upGrade() { }
}
