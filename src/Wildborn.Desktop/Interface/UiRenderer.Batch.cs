using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Wildborn.Desktop;

internal sealed unsafe partial class UiRenderer
{
    private void Use(uint texture)
    {
        if (Rlgl.CheckRenderBatchLimit(4))
            _calls++; // the batch was full and went out; the run goes on in a new one
        if (texture != _texture)
        {
            _texture = texture;
            _calls++;
        }
        Rlgl.SetTexture(texture);
    }

    private void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor c)
    {
        Use(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(x0, y0, u0, v0);
        Vertex(x0, y1, u0, v1);
        Vertex(x1, y1, u1, v1);
        Vertex(x1, y0, u1, v0);
        Rlgl.End();
    }

    /// <summary>A triangle of the rectangle <paramref name="r"/> given in its unit square, textured to match; a quad with its last corner doubled, so it joins the quads' batch.</summary>
    private void Triangle(uint texture, ScreenRect r, Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Use(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(r.X + a.X * r.Width, r.Y + a.Y * r.Height, a.X, a.Y);
        Vertex(r.X + b.X * r.Width, r.Y + b.Y * r.Height, b.X, b.Y);
        Vertex(r.X + c.X * r.Width, r.Y + c.Y * r.Height, c.X, c.Y);
        Vertex(r.X + c.X * r.Width, r.Y + c.Y * r.Height, c.X, c.Y);
        Rlgl.End();
    }

    private void Vertex(float x, float y, float u, float v)
    {
        Vector3 p = _origin + _axisX * x + _axisY * y;
        if (_solid)
            Rlgl.TexCoord2f(_whiteUv.X, _whiteUv.Y);
        else
            Rlgl.TexCoord2f(_u0 + u * _du, _v0 + v * _dv);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RlColor ToRaylib(EngineColor c, float alpha) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
