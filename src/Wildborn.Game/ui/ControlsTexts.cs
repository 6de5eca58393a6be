using System.Globalization;

namespace Wildborn.Game;

/// <summary>The texts of the options window's controls page, in one place: the layout and the view both read them.</summary>
public static class ControlsTexts
{
    public const string ActionHeader = "动作";
    public const string KeyboardHeader = "键盘";
    public const string PadHeader = "手柄";

    /// <summary>The pad's left stick, on the movement rows, which no button steers.</summary>
    public const string LeftStick = "左摇杆";

    /// <summary>The arrow keys, which steer beside the movement keys whatever those are.</summary>
    public const string Arrows = "方向键";

    public const string Idle = "选择一项，再按下新的按键或手柄按钮";
    public const string CaptureKey = "为「{0}」按下新的按键";
    public const string CapturePad = "为「{0}」按下新的手柄按钮";
    public const string CaptureCancelHint = "Esc 或手柄 Back 取消";
    public const string Cancel = "取消";
    public const string Cancelled = "没有改动";
    public const string Reserved = "{0} 留给菜单使用，请换一个";
    public const string Bound = "「{0}」改用 {1}";
    public const string Swapped = "「{0}」改用 {1}；「{2}」原来用它，现在改用 {3}";
    public const string Reset = "恢复默认";
    public const string WasReset = "所有按键已恢复默认";
    public const string EatHold = "进食：按住";
    public const string EatToggle = "进食：按一下开始/停止";
    public const string DrinkHold = "喝水：按住";
    public const string DrinkToggle = "喝水：按一下开始/停止";
    /// <summary>The information page's names of the hold actions.</summary>
    public const string InfoHold = "{0}（按住）";
    public const string InfoToggle = "{0}（按一下）";

    public const string ModeHold = "「{0}」改为按住";
    public const string ModeToggle = "「{0}」改为按一下开始，再按一下停止";

    public static string ActionName(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => "前进",
        PlayerAction.MoveBack => "后退",
        PlayerAction.MoveLeft => "左转",
        PlayerAction.MoveRight => "右转",
        PlayerAction.Jump => "跳跃",
        PlayerAction.Attack => "攻击",
        PlayerAction.Portal => "传送",
        PlayerAction.Eat => "进食",
        PlayerAction.Drink => "喝水",
        PlayerAction.Skill => "技能",
        _ => "暂停",
    };

    public static string Format(string text, params object[] values) => string.Format(CultureInfo.InvariantCulture, text, values);
}
