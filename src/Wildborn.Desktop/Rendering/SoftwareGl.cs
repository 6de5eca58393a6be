using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Tells a GL that draws on the CPU from a GPU, by the driver's renderer string, and sets multisampling by it.</summary>
/// <remarks>
/// A software GL pays for 4x multisampling in full: every pixel's depth test, write and resolve four times over, on
/// the same cores that shade the vertices. Measured with llvmpipe on the battle view: a quarter of the frame. Its
/// edges are worth that on a GPU, where they cost next to nothing, so there it stays on.
/// </remarks>
internal static class SoftwareGl
{
    /// <summary>Parts of the renderer strings of the software GLs: Mesa's three, and the ones of Windows, macOS and Chrome's.</summary>
    private static readonly string[] Names =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic",
        "apple software renderer",
    };

    /// <summary>Whether <paramref name="renderer"/> (GL_RENDERER) names a GL that draws on the CPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
            return false;
        foreach (string name in Names)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>Turns multisampling off on a software GL and says which way it went. Needs the window's GL context and <see cref="GlNative.Load"/>.</summary>
    /// <returns>Whether the GL is a software one.</returns>
    public static bool ChooseMultisampling()
    {
        if (!GlNative.Loaded)
            return false;
        string? renderer = GlNative.GetString(GlNative.Renderer);
        if (!IsSoftware(renderer))
        {
            Log.Info($"Renderer: '{renderer}' is a GPU; multisampling stays as the window has it.");
            return false;
        }
        GlNative.Disable(GlNative.Multisample);
        Log.Info($"Renderer: '{renderer}' draws on the CPU; multisampling off.");
        return true;
    }
}
