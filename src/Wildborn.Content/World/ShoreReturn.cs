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

    private readonly RunAnimals _animals = new();

    /// <summary>How far under the water line a body's feet must be before it counts as in the water, not at its edge.</summary>
    private const float Depth = 0.25f;

    protected override void FixedUpdate()
    {
        if (Shore == null)
            return;
        _animals.Find(Engine.Scene);
        if (_animals.Player is { } player)
            Check(player);
        Sweep(_animals.Spawned);
        Sweep(_animals.FirstRunGroup);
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
