namespace Wildborn.Game;

/// <summary>The panel manager, a plain object registered under "UIManager" at start-up.</summary>
public class UIManager
{
    /// <summary>Enters the panel named <paramref name="panelType"/>, loading it with a <typeparamref name="T"/> component on first use.</summary>
    public void PushPanel<T>(string panelType) where T : APanelViewBase, new()
    {
    }

    /// <summary>Empties the stack without calling any panel hook, then destroys every loaded panel.</summary>
    public void ReleaseAllPanel()
    {
    }
}
