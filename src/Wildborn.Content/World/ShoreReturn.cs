using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>Puts a living animal found in the water back on the nearest shore.</summary>
/// <remarks>
/// The walls keep walkers out; this is for the ones that come from above: the spawner drops animals anywhere in the
/// meadows, lakes included, and one that landed on a lake bed would walk about under the surface for good.
/// </remarks>
public sealed class ShoreReturn : Component
{
    public Shoreline? Shore;

    private GameObject? _player;
    private GameObject? _spawned;
    private GameObject? _firstRun;

    /// <summary>How far under the water line a body's feet must be before it counts as in the water, not at its edge.</summary>
    private const float Depth = 0.25f;

    protected override void FixedUpdate()
    {
        if (Shore == null)
            return;
        if (!_player.IsAlive())
            _player = Engine.Scene.Find("Player");
        if (!_spawned.IsAlive())
            _spawned = Engine.Scene.Find("EnemyPoint");
        if (!_firstRun.IsAlive())
            _firstRun = Engine.Scene.Find("InitEnemyPosition");
        if (_player.IsAlive())
            Check(_player!);
        Sweep(_spawned?.Transform);
        if (_firstRun.IsAlive() && _firstRun!.Transform.ChildCount > 0)
            Sweep(_firstRun.Transform.GetChild(0));
    }

    private void Sweep(Transform? root)
    {
        if (root == null)
            return;
        for (int i = 0; i < root.ChildCount; i++)
            Check(root.GetChild(i).GameObject);
    }

    private void Check(GameObject animal)
    {
        if (!animal.IsAlive() || !animal.ActiveInHierarchy)
            return;
        Rigidbody? body = animal.GetComponent<Rigidbody>();
        if (!body.IsAlive())
            return; // a carcass stays where it was dropped
        Vector3 p = animal.Transform.Position;
        if (!Shore!.UnderWater(p.X, p.Z, Depth))
            return;
        Vector3 spot = Shore.NearestSpot(p);
        animal.Transform.Position = spot + new Vector3(0, 0.3f, 0);
        body!.Velocity = Vector3.Zero;
    }
}
