using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;

namespace Wildborn.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawSky(Camera camera, Light? sun)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        EngineColor horizon = camera.SkyHorizon;
        // Distant ground fades into the fog colour, so the sky meets it in that colour too: no seam on the horizon.
        EngineColor distance = sun != null && HasFog(sun) ? sun.FogColor : horizon;
        Raylib.ClearBackground(ToRaylib(distance));

        // Zenith colour at the top edge, the horizon colour a little above the horizon line, the distance colour on
        // it and below it (where the ground usually covers it). Roll is ignored: the game's cameras do not roll.
        float horizonRow = HorizonRow(camera.Transform.Forward, camera.FieldOfView, h);
        if (horizonRow <= 0f)
            return;
        float bandTop = horizonRow - h * 0.08f;
        GradientRows(0f, bandTop, camera.SkyZenith, horizon, w, h);
        GradientRows(bandTop, horizonRow, horizon, distance, w, h);
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A vertical gradient from <paramref name="c0"/> at row <paramref name="y0"/> to <paramref name="c1"/> at <paramref name="y1"/>, clipped to the screen.</summary>
    private static void GradientRows(float y0, float y1, EngineColor c0, EngineColor c1, int w, int h)
    {
        if (y1 <= y0)
            return;
        float top = MathF.Max(y0, 0f), bottom = MathF.Min(y1, h);
        if (bottom <= top)
            return;
        EngineColor a = EngineColor.Lerp(c0, c1, (top - y0) / (y1 - y0));
        EngineColor b = EngineColor.Lerp(c0, c1, (bottom - y0) / (y1 - y0));
        int row = (int)top;
        Raylib.DrawRectangleGradientV(0, row, w, (int)MathF.Ceiling(bottom) - row, ToRaylib(a), ToRaylib(b));
    }

    /// <summary>Screen row (from the top, may be off screen) where the horizon lies for a camera facing <paramref name="forward"/>.</summary>
    internal static float HorizonRow(Vector3 forward, float verticalFovDegrees, int screenHeight)
    {
        float elevation = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        // The horizon sits as far above the centre as the camera looks below it, in tangent units of the half view.
        float above = MathF.Tan(-elevation) / MathF.Tan(halfFov);
        return (1f - above) * 0.5f * screenHeight;
    }

    private static bool HasFog(Light light) => light.FogEnd > 0f && light.FogEnd > light.FogStart;

    // A draw distance short of the fog's end pulls the fog in with it: the world fades out rather than ending at an edge.
    private Vector2 FogRange(Light sun)
    {
        float end = MathF.Min(sun.FogEnd, _farPlane);
        return new Vector2(MathF.Min(sun.FogStart, end * 0.5f), end);
    }
}
