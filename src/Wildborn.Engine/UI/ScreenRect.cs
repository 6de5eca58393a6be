using System.Numerics;

namespace Wildborn.Engine;

/// <summary>A rectangle on the screen in window pixels, origin top left, +Y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>Whether <paramref name="point"/> lies inside (edges at the top and left included, at the bottom and right not).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}
