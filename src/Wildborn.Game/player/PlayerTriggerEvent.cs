using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>On the player object: reports the food or water it walks into, and that it walked out.</summary>
/// <remarks>
/// The latest contact wins, but leaving one object hands the current contact back to the latest of those still
/// touched rather than to none: a kill at the shore lies inside the drinking band, and stepping out of the band
/// would otherwise take the eat button away from a player standing on the carcass.
/// </remarks>
public class PlayerTriggerEvent : Component
{
    /// <summary>The controller that added this component.</summary>
    public PlayerManager? playerManager;

    // In the order they were entered; a handful at most.
    private readonly List<Collider> _touched = new();

    protected override void OnTriggerEnter(Collider other)
    {
        _touched.Remove(other);
        _touched.Add(other);
        playerManager?.SetCurrentCollider(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        _touched.Remove(other);
        _touched.RemoveAll(c => !c.IsAlive() || !c.GameObject.IsAlive());
        playerManager?.SetCurrentCollider(_touched.Count > 0 ? _touched[^1] : null);
    }
}
