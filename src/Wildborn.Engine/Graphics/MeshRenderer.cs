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
