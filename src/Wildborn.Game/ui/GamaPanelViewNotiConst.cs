using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The messages the HUD listens for, each named as itself.</summary>
public static class GamaPanelViewNotiConst
{
    public const string PlayerMeetFood = "PlayerMeetFood";
    public const string PlayerMeetWater = "PlayerMeetWater";
    public const string PlayerLostTarger = "PlayerLostTarger";
    public const string SetSliderValue = "SetSliderValue";
    public const string SetRaycastBgState = "SetRaycastBgState";
    public const string SetEmpiricalText = "SetEmpiricalText";
}
