namespace Wildborn.Engine;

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
