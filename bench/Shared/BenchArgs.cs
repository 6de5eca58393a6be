using System.Globalization;
using System.Numerics;

namespace Wildborn.Benchmarks;

/// <summary>The window programs' command line: "--name value" pairs, read the same way by the game's bench and the bare one.</summary>
internal static class BenchArgs
{
    public static string? String(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int Int(string[] args, string name, int fallback) =>
        int.TryParse(String(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    /// <summary>"x,y,z,yaw,pitch", as the game's --camera takes it; null when absent or malformed.</summary>
    public static (Vector3 Position, float Yaw, float Pitch)? Placement(string[] args, string name)
    {
        string[]? parts = String(args, name)?.Split(',');
        if (parts is not { Length: 5 })
            return null;
        Span<float> v = stackalloc float[5];
        for (int k = 0; k < 5; k++)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]))
                return null;
        }
        return (new Vector3(v[0], v[1], v[2]), v[3], v[4]);
    }
}
