using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The view and projection matrices that carry the game's left-handed world into OpenGL's clip space.</summary>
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

    private readonly record struct Eye(Matrix4x4 ViewProjection, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up);

    private static Eye Place(Vector3 position, Vector3 target)
    {
        Quaternion rotation = MathUtil.LookRotation(target - position, Vector3.UnitY);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Matrix4x4 vp = GlSpace.View(position, right, up, forward) * GlSpace.Perspective(60f, Width / (float)Height, 0.3f, 2000f);
        return new Eye(vp, position, forward, right, up);
    }

    private static Vector2 Screen(Eye eye, Vector3 world) => GlSpace.ToScreen(eye.ViewProjection, world, Width, Height);

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RightIsOnTheRightAndUpIsUp(Vector3 position, Vector3 target)
    {
        Eye c = Place(position, target);
        Vector3 ahead = c.Position + c.Forward * 10f;

        Vector2 centre = Screen(c, ahead);
        Vector2 right = Screen(c, ahead + c.Right * 2f);
        Vector2 up = Screen(c, ahead + c.Up * 2f);

        Assert.Equal(Width / 2f, centre.X, 1f);
        Assert.Equal(Height / 2f, centre.Y, 1f);
        Assert.True(right.X > Width / 2f + 50f, $"a point to the camera's right landed at x={right.X}");
        Assert.True(up.Y < Height / 2f - 50f, $"a point above the view centre landed at y={up.Y}");
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void FacesTowardTheCameraSurviveCullingAndFacesAwayDoNot(Vector3 position, Vector3 target)
    {
        Eye c = Place(position, target);
        Vector3 centre = c.Position + c.Forward * 10f;
        // Clockwise seen from the camera: the game's front-face rule, so its normal points back at the camera.
        Vector3 a = centre - c.Right - c.Up, b = centre + c.Up, d = centre + c.Right - c.Up;
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, d - a), c.Position - centre) > 0f, "test triangle does not face the camera");

        Assert.True(IsKept(Winding(c, a, b, d)), "a face toward the camera would be culled");
        Assert.False(IsKept(Winding(c, a, d, b)), "a face away from the camera would be drawn");
    }

    /// <summary>Signed area in OpenGL's window orientation (y up): positive is counter-clockwise.</summary>
    private static float Winding(Eye eye, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = Screen(eye, a), q = Screen(eye, b), r = Screen(eye, c);
        // Screen rows grow downwards; flip them to OpenGL's.
        p.Y = -p.Y;
        q.Y = -q.Y;
        r.Y = -r.Y;
        return (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
    }

    private static bool IsKept(float glSignedArea) =>
        GlSpace.WorldCullFace == GlSpace.CullFront ? glSignedArea < 0f : glSignedArea > 0f;

    [Theory]
    [MemberData(nameof(Cameras))]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane(Vector3 position, Vector3 target)
    {
        Eye c = Place(position, target);

        Vector4 near = GlSpace.Clip(c.ViewProjection, c.Position + c.Forward * 0.3f);
        Vector4 far = GlSpace.Clip(c.ViewProjection, c.Position + c.Forward * 2000f);
        Vector4 behind = GlSpace.Clip(c.ViewProjection, c.Position - c.Forward * 5f);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(behind.W < 0f, "a point behind the camera is not clipped away");
    }

    [Fact]
    public void ProjectionsAreOpenGlsOwnAsRaylibBuildsThem()
    {
        // raylib's matrices are for column vectors, so they are the transposes of ours.
        Matrix4x4 perspective = GlSpace.Perspective(60f, 16f / 9f, 0.3f, 2000f);
        Matrix4x4 raylibPerspective = Raymath.MatrixPerspective(60.0 * Math.PI / 180.0, 16.0 / 9.0, 0.3, 2000.0);
        Matrix4x4 ortho = GlSpace.Orthographic(-100f, 80f, -50f, 120f, -300f, 200f);
        Matrix4x4 raylibOrtho = Raymath.MatrixOrtho(-100, 80, -50, 120, -300, 200);

        AssertClose(Matrix4x4.Transpose(raylibPerspective), perspective);
        AssertClose(Matrix4x4.Transpose(raylibOrtho), ortho);
        AssertClose(raylibPerspective, GlSpace.ToShader(perspective));
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                float e = expected[row, column], a = actual[row, column];
                Assert.True(MathF.Abs(e - a) <= 1e-4f * MathF.Max(1f, MathF.Abs(e)), $"element [{row},{column}]: expected {e}, got {a}");
            }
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
