namespace Wildborn.Game;

/// <summary>Names of the messages bound to commands.</summary>
public static class NotiConstCommand
{
    public const string StartUp = "StartUp";
}
