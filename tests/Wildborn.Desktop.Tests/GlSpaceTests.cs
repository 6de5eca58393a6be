using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The mirror into raylib's space, checked with raylib's own projection and matrix code.</summary>
public class GlSpaceTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // Camera placements: position, and a point it looks at.
    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { Vector3.Zero, new Vector3(0, 0, 10) },        // along +Z
        { new Vector3(0, 9, -18), new Vector3(0, 1, 0) }, // the start-up view
        { new Vector3(5, 2, 5), new Vector3(-5, 2, 5) },  // along -X
        { new Vector3(3, 1, 8), new Vector3(3, 1, -2) },  // along -Z, back at the origin
    };

    private static (Camera3D Camera, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up) Place(Vector3 position, Vector3 target)
    {
        Quaternion rotation = MathUtil.LookRotation(target - position, Vector3.UnitY);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return (GlSpace.Camera(position, forward, up, 60f), position, forward, right, up);
    }

    private static Vector2 Screen(Camera3D camera, Vector3 world) =>
        Raylib.GetWorldToScreenEx(GlSpace.Mirror(world), camera, Width, Height);

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RightIsOnTheRightAndUpIsUp(Vector3 position, Vector3 target)
    {
        var c = Place(position, target);
        Vector3 ahead = c.Position + c.Forward * 10f;

        Vector2 centre = Screen(c.Camera, ahead);
        Vector2 right = Screen(c.Camera, ahead + c.Right * 2f);
        Vector2 up = Screen(c.Camera, ahead + c.Up * 2f);

        Assert.Equal(Width / 2f, centre.X, 1f);
        Assert.Equal(Height / 2f, centre.Y, 1f);
        Assert.True(right.X > Width / 2f + 50f, $"a point to the camera's right landed at x={right.X}");
        Assert.True(up.Y < Height / 2f - 50f, $"a point above the view centre landed at y={up.Y}");
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void FacesTowardTheCameraSurviveCullingAndFacesAwayDoNot(Vector3 position, Vector3 target)
    {
        var c = Place(position, target);
        Vector3 centre = c.Position + c.Forward * 10f;
        // Clockwise seen from the camera: the game's front-face rule, so its normal points back at the camera.
        Vector3 a = centre - c.Right - c.Up, b = centre + c.Up, d = centre + c.Right - c.Up;
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, d - a), c.Position - centre) > 0f, "test triangle does not face the camera");

        Assert.True(IsKept(Winding(c.Camera, a, b, d)), "a face toward the camera would be culled");
        Assert.False(IsKept(Winding(c.Camera, a, d, b)), "a face away from the camera would be drawn");
    }

    /// <summary>Signed area in OpenGL's window orientation (y up): positive is counter-clockwise.</summary>
    private static float Winding(Camera3D camera, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = Screen(camera, a), q = Screen(camera, b), r = Screen(camera, c);
        // raylib's screen y grows downwards; flip it to OpenGL's.
        p.Y = -p.Y;
        q.Y = -q.Y;
        r.Y = -r.Y;
        return (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
    }

    private static bool IsKept(float glSignedArea) =>
        GlSpace.WorldCullFace == GlSpace.CullFront ? glSignedArea < 0f : glSignedArea > 0f;

    [Fact]
    public void ModelMatrixPlacesPointsWhereTheWorldMatrixDoesMirrored()
    {
        Matrix4x4 world = Matrix4x4.CreateScale(2f, 0.5f, 3f)
                          * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f)
                          * Matrix4x4.CreateTranslation(4f, -1f, 6f);
        Matrix4x4 model = GlSpace.ModelMatrix(world);

        foreach (Vector3 local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-1f, 2f, 0.5f), new Vector3(3f, -4f, -2f) })
        {
            Vector3 expected = GlSpace.Mirror(Vector3.Transform(local, world));
            Vector3 actual = Raymath.Vector3Transform(local, model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: expected {expected}, raylib put it at {actual}");
        }
    }

    [Theory]
    [InlineData(0f, 0.5f)]     // level: the horizon halves the screen
    [InlineData(-30f, 0f)]     // looking down by half the view: horizon on the top edge
    [InlineData(30f, 1f)]      // looking up by half the view: on the bottom edge
    [InlineData(-60f, -1f)]    // steeper: tan 60° is three times tan 30°, far above the screen
    public void HorizonRowFollowsThePitch(float elevationDegrees, float expectedFraction)
    {
        float e = elevationDegrees * MathUtil.Deg2Rad;
        var forward = new Vector3(0f, MathF.Sin(e), MathF.Cos(e));

        Assert.Equal(expectedFraction * Height, RaylibRenderer.HorizonRow(forward, 60f, Height), 0.5f);
    }
}
