namespace Wildborn.Engine;

/// <summary>Layers of scene objects (0 to 31), their names, and bit masks over them.</summary>
/// <remarks>
/// The engine numbers and names only its own layers; the game's are named by whoever installs the game, at start-up,
/// through <see cref="Name"/>, before the engine runs a frame (an install on a thread of its own may name them, since
/// the host leaves the engine alone until it is done). Names are class-wide and stay for the process.
/// </remarks>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] Names = BuildNames();

    /// <summary>Gives layer <paramref name="layer"/> the name <paramref name="name"/>; naming it again the same changes nothing.</summary>
    /// <remarks>A layer out of 0 to 31 or a blank name is one warning and names nothing; renaming a named layer is one warning and takes the new name.</remarks>
    public static void Name(int layer, string name)
    {
        if (layer is < 0 or >= 32 || string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"Layers: layer {layer} cannot be named '{name}'; it is left as it was.");
            return;
        }
        string? old = Names[layer];
        if (old == name)
            return;
        if (old != null)
            Log.Warning($"Layers: layer {layer} was '{old}' and is now '{name}'.");
        Names[layer] = name;
    }

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name (names are case-sensitive).</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers set; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    private static string?[] BuildNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        return names;
    }
}
