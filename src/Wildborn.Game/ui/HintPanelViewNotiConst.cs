namespace Wildborn.Game;

/// <summary>The hint panel's message name.</summary>
public static class HintPanelViewNotiConst
{
    public const string SetHitMessage = "SetHitMessage";
}
