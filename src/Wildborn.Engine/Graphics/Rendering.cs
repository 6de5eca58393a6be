using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Draws a mesh at its object's world placement, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh;

    /// <summary>Multiplied with the mesh's vertex colours.</summary>
    public Color Tint = Color.White;

    /// <summary>Drawn without lighting (sky, effects).</summary>
    public bool Unlit;
}

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    /// <summary>Sky colour at the horizon and at the zenith; the backend draws a gradient between them.</summary>
    public Color SkyHorizon = Color.FromBytes(186, 214, 232);
    public Color SkyZenith = Color.FromBytes(92, 146, 204);
}

public enum LightKind
{
    Directional,
}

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

/// <summary>What draws the scene each frame. The desktop backend implements it; the headless host has none.</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of <paramref name="engine"/>'s scene; called in the drawing phase.</summary>
    void Render(GameEngine engine);
}
