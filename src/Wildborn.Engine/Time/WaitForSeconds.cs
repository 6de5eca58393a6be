namespace Wildborn.Engine;

/// <summary>Wait for a number of seconds of scaled game time inside a routine.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
