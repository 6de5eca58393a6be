using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A light. The scene's first shown directional light lights every lit mesh.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Light of the sky that reaches every surface (also when facing away from the light).</summary>
    public Color Ambient = Color.FromBytes(110, 120, 140);

    /// <summary>Distance fog: colour, and the distances at which it starts and becomes total (0 turns it off).</summary>
    public Color FogColor = Color.FromBytes(186, 214, 232);
    public float FogStart = 80f;
    public float FogEnd = 400f;

    /// <summary>World direction in which the light travels (its object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
