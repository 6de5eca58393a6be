using System.Numerics;
using Raylib_cs;

namespace Wildborn.Desktop;

/// <summary>How the game's left-handed world (+X right, +Y up, +Z forward) is handed to right-handed raylib.</summary>
/// <remarks>
/// Everything is mirrored in Z: model matrices, the camera, the light. Mesh data itself is uploaded untouched.
/// Because the camera is mirrored together with the world, the picture on screen is the game's own, right on the
/// right, and a front face still winds clockwise on screen. OpenGL takes counter-clockwise as front, so the 3D pass
/// culls what OpenGL calls front faces (<see cref="WorldCullFace"/>) and puts raylib's setting back afterwards.
/// </remarks>
internal static class GlSpace
{
    /// <summary>rlgl's cull modes (rlCullMode).</summary>
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <summary>Cull mode of the 3D pass: drops faces that wind counter-clockwise on screen, the game's back faces.</summary>
    public const int WorldCullFace = CullFront;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The model matrix raylib wants for an object at <paramref name="world"/> (row-vector, System.Numerics).</summary>
    /// <remarks>raylib keeps matrices for column vectors; in System.Numerics' fields that is the transpose.</remarks>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * MirrorZ);

    /// <summary>raylib's camera for a camera at <paramref name="position"/> facing <paramref name="forward"/> with <paramref name="up"/> up, all in world space.</summary>
    public static Camera3D Camera(Vector3 position, Vector3 forward, Vector3 up, float verticalFovDegrees)
    {
        Vector3 p = Mirror(position);
        return new Camera3D(p, p + Mirror(forward), Mirror(up), verticalFovDegrees, CameraProjection.Perspective);
    }
}
