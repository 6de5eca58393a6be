using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>On an animal's template: the box its carcass covers, lying in its death pose, in the animal's own space.</summary>
/// <remarks>
/// The living animal's box is its standing body; on its side the body's legs and back reach well past that box, and
/// a player standing on what the screen shows as the carcass would find no food there.
/// </remarks>
public sealed class CarcassBox : Component
{
    public Vector3 Center;
    public Vector3 Size;

    /// <summary>Makes <paramref name="box"/> cover the lying body as well as the standing one.</summary>
    public void Apply(BoxCollider box)
    {
        if (!(Size.X > 0f && Size.Y > 0f && Size.Z > 0f))
            return;
        Vector3 min = Vector3.Min(box.Center - box.Size / 2f, Center - Size / 2f);
        Vector3 max = Vector3.Max(box.Center + box.Size / 2f, Center + Size / 2f);
        box.Center = (min + max) / 2f;
        box.Size = max - min;
    }
}
