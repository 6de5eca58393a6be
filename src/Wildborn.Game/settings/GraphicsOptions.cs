using System.Globalization;

namespace Wildborn.Game;

/// <summary>The graphics page's rows: each setting with its caption and its choices, read by the page's layout and its view alike.</summary>
public static class GraphicsOptions
{
    /// <summary>One setting: the row's object name, its caption's text key, the choices' captions (text keys, or numbers shown as they are) and how a choice's index maps to the setting.</summary>
    public sealed record Row(string Name, string Caption, string[] Choices, Func<GraphicsSettings, int> Get, Action<GraphicsSettings, int> Set);

    public static readonly Row[] Rows =
    {
        new("Fullscreen", TextKey.GraphicsDisplayMode, new[] { TextKey.GraphicsWindowed, TextKey.GraphicsFullscreen }, g => g.Fullscreen ? 1 : 0, (g, i) => g.Fullscreen = i == 1),
        new("VSync", TextKey.GraphicsVSync, new[] { TextKey.On, TextKey.Off }, g => g.VSync ? 0 : 1, (g, i) => g.VSync = i == 0),
        new("FrameCap", TextKey.GraphicsFrameCap, new[] { "30", "60", "120", TextKey.GraphicsUnlimited },
            g => Array.IndexOf(GraphicsSettings.FrameCaps, g.FrameCap), (g, i) => g.FrameCap = GraphicsSettings.FrameCaps[i]),
        new("Shadows", TextKey.GraphicsShadows, new[] { TextKey.Off, TextKey.GraphicsNearOnly, TextKey.GraphicsAll }, g => (int)g.Shadows, (g, i) => g.Shadows = (ShadowQuality)i),
        new("DrawDistance", TextKey.GraphicsDrawDistance, new[] { TextKey.GraphicsNear, TextKey.GraphicsMiddle, TextKey.GraphicsFar, TextKey.GraphicsFarthest }, g => (int)g.DrawDistance, (g, i) => g.DrawDistance = (DrawDistance)i),
        new("AntiAliasing", TextKey.GraphicsAntiAliasing, new[] { TextKey.GraphicsAuto, TextKey.Off, "4x" }, g => (int)g.AntiAliasing, (g, i) => g.AntiAliasing = (AntiAliasing)i),
        new("InterfaceScale", TextKey.GraphicsInterfaceScale,
            GraphicsSettings.InterfaceScales.Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray(),
            g => Array.IndexOf(GraphicsSettings.InterfaceScales, g.InterfaceScale), (g, i) => g.InterfaceScale = GraphicsSettings.InterfaceScales[i]),
    };
}
