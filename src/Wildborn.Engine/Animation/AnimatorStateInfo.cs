namespace Wildborn.Engine;

/// <summary>What an animator is playing: the state, how far into it, and its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool isLooping)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        IsLooping = isLooping;
    }

    /// <summary>The state's name; empty when nothing plays.</summary>
    public string Name { get; }

    /// <summary>Time in the state in units of its length: 0.5 is halfway; a looping state counts on past 1 with every loop, a non-looping one past its end while it holds its last pose.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of the state's motion in seconds at speed 1 (a blend tree's length at its current blend).</summary>
    public float Length { get; }

    /// <summary>The state's speed.</summary>
    public float Speed { get; }

    public bool IsLooping { get; }

    public bool IsName(string name) => Name == name;
}
