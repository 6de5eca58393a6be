namespace Wildborn.Engine.Tests;

/// <summary>Layers a game would name, for tests that mask or filter by layer; the engine names none of them.</summary>
internal static class TestLayers
{
    public const int Water = 4;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Ground = 10;
}
