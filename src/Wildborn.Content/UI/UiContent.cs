using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Registers the interface: the root, the eight panels and the head icons, each built on its first load.</summary>
public static class UiContent
{
    /// <summary>The panels the panel manager loads from "UI/" followed by the name.</summary>
    public static readonly string[] PanelNames =
    {
        "MainMenuView", "GamePanelView", "GameOverView", "PausePanelView", "GameExitPanelView", "HintPanelView",
        "NewGamePanelView", "OptionsPanelView",
    };

    /// <summary>The interface font, relative to the folder of the binaries (the build copies it there); its licence is "Fonts/OFL.txt".</summary>
    /// <remarks>It holds only the characters the game's texts use, plus printable ASCII: tools/font rebuilds it when texts change.</remarks>
    public const string FontPath = "Fonts/wildborn-ui.otf";

    public static void Register(ResourceCatalog resources)
    {
        resources.Register<Template>("UI/" + RootLayout.Name, RootLayout.Build);
        resources.Register<Template>("UI/" + MainMenuLayout.Name, MainMenuLayout.Build);
        resources.Register<Template>("UI/" + HudLayout.Name, HudLayout.Build);
        resources.Register<Template>("UI/GameOverView", ModalLayouts.GameOver);
        resources.Register<Template>("UI/PausePanelView", ModalLayouts.Pause);
        resources.Register<Template>("UI/GameExitPanelView", ModalLayouts.Exit);
        resources.Register<Template>("UI/HintPanelView", ModalLayouts.Hint);
        resources.Register<Template>("UI/NewGamePanelView", ModalLayouts.NewGame);
        resources.Register<Template>("UI/" + OptionsLayout.Name, OptionsLayout.Build);
        for (int level = 1; level <= HeadIcons.Levels; level++)
        {
            int l = level;
            resources.Register<Sprite>(HeadIcons.PathOf(l), () => HeadIcons.Get(l));
        }
    }

    /// <summary>Builds the minimap for the scene (a template so that its tree is built like every other layout).</summary>
    internal static GameObject InstantiateMiniMap(Scene scene, MapTerrain terrain) => scene.Instantiate(MiniMapLayout.Build(terrain));
}
