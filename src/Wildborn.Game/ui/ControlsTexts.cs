namespace Wildborn.Game;

/// <summary>The text keys the controls page and the information page name the actions by.</summary>
public static class ControlsTexts
{
    /// <summary>The key of <paramref name="action"/>'s name (<see cref="TextKey"/>).</summary>
    public static string ActionName(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => TextKey.ActionMoveForward,
        PlayerAction.MoveBack => TextKey.ActionMoveBack,
        PlayerAction.MoveLeft => TextKey.ActionMoveLeft,
        PlayerAction.MoveRight => TextKey.ActionMoveRight,
        PlayerAction.Jump => TextKey.ActionJump,
        PlayerAction.Attack => TextKey.ActionAttack,
        PlayerAction.Portal => TextKey.ActionPortal,
        PlayerAction.Eat => TextKey.ActionEat,
        PlayerAction.Drink => TextKey.ActionDrink,
        PlayerAction.Skill => TextKey.ActionSkill,
        _ => TextKey.ActionPause,
    };
}
