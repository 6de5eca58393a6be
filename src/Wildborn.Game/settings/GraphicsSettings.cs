namespace Wildborn.Game;

/// <summary>Window mode, frame pacing and picture quality.</summary>
/// <remarks>The defaults are how the game looked and ran before it had options.</remarks>
public sealed class GraphicsSettings : ISettingsSection
{
    /// <summary>Borderless fullscreen on the window's monitor rather than a window.</summary>
    public bool Fullscreen;

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync = true;

    /// <summary>The most frames a second, one of <see cref="FrameCaps"/>; 0 for no cap.</summary>
    public int FrameCap;

    public ShadowQuality Shadows = ShadowQuality.Full;

    public DrawDistance DrawDistance = DrawDistance.Full;

    public AntiAliasing AntiAliasing = AntiAliasing.Auto;

    /// <summary>The size of the interface in percent of its own, one of <see cref="InterfaceScales"/>.</summary>
    public int InterfaceScale = 100;

    /// <summary>The frame caps a player can choose, 0 (none) last.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    /// <summary>The interface scales a player can choose, in percent.</summary>
    /// <remarks>
    /// Not above 100: at 100 the layouts' reference area already fills a 16:9 window, so a bigger interface would push
    /// the windows off the screen.
    /// </remarks>
    public static readonly int[] InterfaceScales = { 80, 90, 100 };

    void ISettingsSection.Check(string prefix, List<string> odd)
    {
        var fresh = new GraphicsSettings();
        if (Array.IndexOf(FrameCaps, FrameCap) < 0)
        {
            odd.Add($"{prefix}{nameof(FrameCap)} = {FrameCap}");
            FrameCap = fresh.FrameCap;
        }
        if (Array.IndexOf(InterfaceScales, InterfaceScale) < 0)
        {
            odd.Add($"{prefix}{nameof(InterfaceScale)} = {InterfaceScale}");
            InterfaceScale = fresh.InterfaceScale;
        }
    }
}

/// <summary>How much of the sun's shadow the renderer draws.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows.</summary>
    Off,

    /// <summary>The sharp map around the player's animal only.</summary>
    Near,

    /// <summary>The sharp map and the wide one ahead of the camera.</summary>
    Full,
}

/// <summary>How far the world is drawn.</summary>
public enum DrawDistance
{
    Short,
    Medium,
    Long,

    /// <summary>As far as the camera sees.</summary>
    Full,
}

/// <summary>Smoothing of the picture's edges.</summary>
public enum AntiAliasing
{
    /// <summary>4x multisampling on a GPU, none on a software GL, where it costs a quarter of the frame.</summary>
    Auto,
    Off,
    Msaa4x,
}
