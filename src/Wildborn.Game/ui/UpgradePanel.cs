using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The head icon of the level-up panel: shows the character of the current level each time the panel opens.</summary>
public class UpgradePanel : Component
{
    public UIImage? HeadIcon;
}
