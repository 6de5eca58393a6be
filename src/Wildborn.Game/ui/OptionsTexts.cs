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
}
