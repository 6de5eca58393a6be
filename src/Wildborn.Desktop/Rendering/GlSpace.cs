using System.Numerics;

namespace Wildborn.Desktop;

/// <summary>How the game's left-handed world (+X right, +Y up, +Z forward) is handed to right-handed OpenGL.</summary>
/// <remarks>
/// <para>Shaders work in the game's own world space: mesh data, model matrices, the light and the camera position go
/// up untouched. Only the view matrix turns the camera's forward axis into OpenGL's -Z, which is a mirror: the
/// picture on screen is the game's own, right on the right, and a front face still winds clockwise on screen.
/// OpenGL takes counter-clockwise as front, so the 3D pass culls what OpenGL calls front faces
/// (<see cref="WorldCullFace"/>) and puts rlgl's setting back afterwards.</para>
/// <para>Matrices here are System.Numerics ones (row vectors, <c>Vector4.Transform(p, m)</c>); clip space is OpenGL's,
/// with depth from -w to w. <see cref="ToShader"/> turns one into what a GLSL <c>mat4</c> uniform wants through rlgl.</para>
/// </remarks>
internal static class GlSpace
{
    /// <summary>rlgl's cull modes (rlCullMode).</summary>
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <summary>Cull mode of the 3D pass: drops faces that wind counter-clockwise on screen, the game's back faces.</summary>
    public const int WorldCullFace = CullFront;

    /// <summary>The view matrix of an eye at <paramref name="position"/> with the given orthonormal axes, all in world space.</summary>
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward)
    {
        // Columns are the eye's axes: x = right, y = up, z = -forward (OpenGL looks down -Z).
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0f,
            right.Y, up.Y, -forward.Y, 0f,
            right.Z, up.Z, -forward.Z, 0f,
            -Vector3.Dot(position, right), -Vector3.Dot(position, up), Vector3.Dot(position, forward), 1f);
    }

    /// <summary>OpenGL's perspective projection (depth -1 at <paramref name="near"/>, +1 at <paramref name="far"/>).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL's orthographic projection of the eye-space box [left, right] × [bottom, top] × [-near, -far].</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2f / (right - left), 0f, 0f, 0f,
            0f, 2f / (top - bottom), 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
    }

    /// <summary>The matrix to hand to rlgl's <c>rlSetUniformMatrix</c> so that GLSL's <c>m * v</c> does what <c>Vector4.Transform(v, m)</c> does.</summary>
    /// <remarks>rlgl keeps matrices for column vectors; in System.Numerics' fields that is the transpose.</remarks>
    public static Matrix4x4 ToShader(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Clip-space position of a world point: what the vertex shader computes as <c>viewProjection * world</c>.</summary>
    public static Vector4 Clip(in Matrix4x4 viewProjection, Vector3 world) => Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>Where a world point lands on a screen of the given size, in pixels from the top left (y down).</summary>
    public static Vector2 ToScreen(in Matrix4x4 viewProjection, Vector3 world, int width, int height)
    {
        Vector4 c = Clip(viewProjection, world);
        return new Vector2((c.X / c.W * 0.5f + 0.5f) * width, (0.5f - c.Y / c.W * 0.5f) * height);
    }
}
