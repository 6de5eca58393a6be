using System.Globalization;

namespace Wildborn.Game;

/// <summary>The graphics page's rows: each setting with its caption and its choices, read by the page's layout and its view alike.</summary>
public static class GraphicsOptions
{
    /// <summary>One setting: the row's object name, its caption, the choices' captions and how a choice's index maps to the setting.</summary>
    public sealed record Row(string Name, string Caption, string[] Choices, Func<GraphicsSettings, int> Get, Action<GraphicsSettings, int> Set);

    public static readonly Row[] Rows =
    {
        new("Fullscreen", OptionsTexts.DisplayMode, OptionsTexts.DisplayModes, g => g.Fullscreen ? 1 : 0, (g, i) => g.Fullscreen = i == 1),
        new("VSync", OptionsTexts.VSync, OptionsTexts.OnOff, g => g.VSync ? 0 : 1, (g, i) => g.VSync = i == 0),
        new("FrameCap", OptionsTexts.FrameCap, OptionsTexts.FrameCaps,
            g => Array.IndexOf(GraphicsSettings.FrameCaps, g.FrameCap), (g, i) => g.FrameCap = GraphicsSettings.FrameCaps[i]),
        new("Shadows", OptionsTexts.Shadows, OptionsTexts.ShadowQualities, g => (int)g.Shadows, (g, i) => g.Shadows = (ShadowQuality)i),
        new("DrawDistance", OptionsTexts.DrawDistance, OptionsTexts.DrawDistances, g => (int)g.DrawDistance, (g, i) => g.DrawDistance = (DrawDistance)i),
        new("AntiAliasing", OptionsTexts.AntiAliasing, OptionsTexts.AntiAliasings, g => (int)g.AntiAliasing, (g, i) => g.AntiAliasing = (AntiAliasing)i),
        new("InterfaceScale", OptionsTexts.InterfaceScale,
            GraphicsSettings.InterfaceScales.Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray(),
            g => Array.IndexOf(GraphicsSettings.InterfaceScales, g.InterfaceScale), (g, i) => g.InterfaceScale = GraphicsSettings.InterfaceScales[i]),
    };
}
