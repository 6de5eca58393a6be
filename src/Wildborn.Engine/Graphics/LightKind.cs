/*
 * Tags each Light with its kind; Directional is zero, so a default value means it too.
 */
namespace Wildborn.Engine;

public enum LightKind
{
    Directional,
}
