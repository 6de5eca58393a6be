namespace Wildborn.Game;

/// <summary>The texts of the options window and its graphics page, in one place: the layouts and the views both read them.</summary>
public static class OptionsTexts
{
    public const string Title = "选项";
    public const string LanguageTab = "语言";
    public const string ControlsTab = "操作";
    public const string GraphicsTab = "画面";

    /// <summary>The caption of the buttons that open the window, in the menu's settings window and on the pause panel.</summary>
    public const string OpenButton = "选项";

    // ---- The graphics page: each row's caption and its choices, in the order of GraphicsOptions.Rows ----

    public const string DisplayMode = "显示模式";
    public static readonly string[] DisplayModes = { "窗口", "全屏" };
    public const string VSync = "垂直同步";
    public static readonly string[] OnOff = { "开", "关" };
    public const string FrameCap = "帧率上限";
    public static readonly string[] FrameCaps = { "30", "60", "120", "不限" };
    public const string Shadows = "阴影";
    public static readonly string[] ShadowQualities = { "关", "仅近处", "全部" };
    public const string DrawDistance = "视野距离";
    public static readonly string[] DrawDistances = { "近", "中", "远", "最远" };
    public const string AntiAliasing = "抗锯齿";
    public static readonly string[] AntiAliasings = { "自动", "关", "4x" };
    public const string AntiAliasingNote = "开启可能需重启";
    public const string InterfaceScale = "界面大小";
}
