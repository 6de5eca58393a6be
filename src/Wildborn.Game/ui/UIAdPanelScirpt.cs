using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The reward-ad prompts and the level-up panel, reached through <see cref="Instance"/> (it is not in the registry).</summary>
public class UIAdPanelScirpt : Component
{
    /// <summary>The one prompt component; none until a prompt exists in the scene.</summary>
    public static UIAdPanelScirpt? Instance;

    /// <summary>The level-up panel, set in the scene; shown on a level-up.</summary>
    public GameObject? UpgradePanel;

    /// <summary>The player is dead: the low-statistic prompts stay closed.</summary>
    public bool deathflag;

    /// <summary>The low-health prompt is armed.</summary>
    public bool timm2 = true;

    protected override void Awake()
    {
        if (Instance == null)
            Instance = this;
    }

    /// <summary>Opens the prompt that offers adventure points for watching a video.</summary>
    public void AddAdventurePoint()
    {
    }
}
