using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The head icon of the level-up panel: shows the character of the current level each time the panel opens.</summary>
/// <remarks>Above the last character's level there is no head to show, and the icon is hidden until a level that has one.</remarks>
public class UpgradePanel : Component
{
    public UIImage? HeadIcon;

    private const int TopIconLevel = 8;

    protected override void Awake()
    {
        HeadIcon = PanelWidgets.Find<UIImage>(this, Transform, "BG/Image/HeadIcon");
    }

    protected override void OnEnable()
    {
        PlayerDataManager? data = PlayerDataManager.Instance;
        if (HeadIcon == null || !data.IsAlive() || data.playerData == null)
            return;
        int level = data.playerData.leve;
        if (level <= TopIconLevel)
        {
            // Shown again: a new game brings the levels with a head back after a level above them.
            HeadIcon.GameObject.SetActive(true);
            HeadIcon.Sprite = Engine.Resources.Load<Sprite>("Image/HeadIcon/" + level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            HeadIcon.GameObject.SetActive(false);
        }
    }
}
