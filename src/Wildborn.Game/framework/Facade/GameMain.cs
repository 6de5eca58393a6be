using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The scene's entry component: starts the framework on its first frame.</summary>
public class GameMain : Component
{
    protected override void Start()
    {
        MainFacade.Instance.StartUp();
    }
}
