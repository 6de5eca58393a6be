namespace Wildborn.Engine;

/// <summary>How a transition condition compares a float parameter.</summary>
public enum AnimatorCompare
{
    Greater,
    Less,
}
