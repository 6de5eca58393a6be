using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Base of every panel the panel manager loads, enters and leaves.</summary>
/// <remarks>
/// A panel is shown and hidden only through the panel group on its root: entering makes it opaque and input-blocking,
/// leaving makes it transparent and lets the pointer through. Its scene object stays shown all the while, so a panel
/// keeps its state between visits. A root without a panel group is entered and left with no change of visibility.
/// </remarks>
public class APanelViewBase : ViewBase
{
    /// <summary>The panel comes on top of the stack: it is sized, then shown and made to take input.</summary>
    public virtual void OnEnter()
    {
        SetSize();
        if (GetComponent<PanelGroup>() is { } group)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>Another panel came over this one. It stays visible and takes input wherever the new one leaves room.</summary>
    public virtual void OnPause()
    {
    }

    /// <summary>The panel over this one left.</summary>
    public virtual void OnResume()
    {
    }

    /// <summary>The panel left the stack: it turns transparent and lets the pointer through, but stays loaded.</summary>
    public virtual void OnExit()
    {
        if (GetComponent<PanelGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }
    }

    /// <summary>Sets the panel's texts for the current language.</summary>
    public virtual void SetLanguage()
    {
    }

    /// <summary>Fits the panel to the screen before it is shown.</summary>
    public virtual void SetSize()
    {
    }

    /// <summary>The click sound of the panels' buttons; handlers play it first.</summary>
    public void PlayerOnClickAudio()
    {
        audioManager?.PlaySFX("Button-Sound");
    }
}
