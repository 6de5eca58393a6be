namespace Wildborn.Game;

/// <summary>The options window's language page.</summary>
public class LanguagePageView : OptionsPageView
{
}
