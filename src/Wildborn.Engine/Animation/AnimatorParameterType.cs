namespace Wildborn.Engine;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, compared by conditions and read by blend trees.</summary>
    Float,
    Bool,
    /// <summary>A flag that stays set until a transition consumes it or it is reset.</summary>
    Trigger,
}
