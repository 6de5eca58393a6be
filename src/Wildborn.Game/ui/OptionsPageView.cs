namespace Wildborn.Game;

/// <summary>Base of the options window's pages: a component the window adds to its page object, which finds its widgets by child path in <c>Awake</c>.</summary>
/// <remarks>
/// A page reads <see cref="GameSettings.Current"/> when it is shown and, on a change, writes it and calls
/// <see cref="GameSettings.NotifyChanged"/>: the host saves the file and applies what it owns.
/// </remarks>
public abstract class OptionsPageView : ViewBase
{
    /// <summary>The page's tab was chosen: show the settings as they stand.</summary>
    public virtual void OnShown()
    {
    }

    /// <summary>The Back key, before the window takes it as closing; true when the page used it (a key being remapped, say).</summary>
    public virtual bool OnBackKey() => false;

    /// <summary>The click sound of the window's buttons.</summary>
    protected void PlayClick() => audioManager?.PlaySFX("Button-Sound");
}
