namespace Wildborn.Game;

/// <summary>A named message on the bus, with an optional payload and label.</summary>
public interface IMessage
{
    /// <summary>The message name; receivers match it by exact, case-sensitive equality.</summary>
    string Name { get; }

    /// <summary>
    /// Untyped payload: nothing, a string, a boxed boolean or number, or an array of such values.
    /// Receivers test its kind before use.
    /// </summary>
    object? Body { get; set; }

    /// <summary>Free label; nothing in the game sets it.</summary>
    string? Type { get; set; }

    string ToString();
}
