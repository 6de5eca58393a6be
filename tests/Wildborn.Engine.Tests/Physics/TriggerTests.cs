/*
 * Checks when trigger enter and exit hooks fire, on which side, how often and in what order.
 * Probes added through the fixture write lines such as "pond enter walker" into
 * PhysicsFixture.Hooks, and the tests count or compare those lines. Most scenes put a simulated
 * walker and a static trigger on flat ground, then walk or place the walker into it and run the
 * world. Hooks keeps growing through a test, so counts cover everything since the start unless the
 * list is cleared.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class TriggerTests
{
    /// <summary>Ground, a walker at x = -3 heading +X, and a 2 m pond across its path at x = 1.</summary>
    private static (BoxCollider walker, BoxCollider pond) WalkerAndPond(PhysicsFixture f, bool pondIsTrigger = true)
    {
        f.Ground();
        BoxCollider walker = f.Box("walker", new Vector3(-3, 0.5f, 0));
        BoxCollider pond = f.Box("pond", new Vector3(1, 0.5f, 0), size: new Vector3(2, 1, 4), simulated: false, layer: TestLayers.Water);
        pond.IsTrigger = pondIsTrigger;
        // The walker gets two probes and the pond one, so one complete entry writes three lines.
        // This shows that every component on an object hears the hook, not just the first.
        f.Probe(walker);
        f.Probe(walker).Label = "walker's second component";
        f.Probe(pond);
        return (walker, pond);
    }

    private static int Count(PhysicsFixture f, string line) => f.Hooks.Count(h => h == line);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWalkerCrossingATrigger_EntersAndLeavesIt_EachHookOnceOnBothSides(bool switchedToTriggerAtRunTime)
    {
        using var f = new PhysicsFixture();
        (BoxCollider walker, BoxCollider pond) = WalkerAndPond(f, pondIsTrigger: !switchedToTriggerAtRunTime);
        f.Run(10);
        f.Walk(walker, new Vector3(2, 0, 0));
        if (switchedToTriggerAtRunTime)
        {
            // Solid at first: the walker is stopped at its face, pressing against it.
            f.RunSeconds(2f);
            // The pond's near face is at x = 0 and the walker reaches 0.5 m ahead of its centre,
            // so it stops at -0.5.
            Assert.Equal(-0.5f, walker.Transform.Position.X, 0.05f);
            Assert.Empty(f.Hooks);
            // The two already touch as solids here. The change must turn that contact into a
            // trigger one, with its enter still fired once.
            pond.IsTrigger = true;
        }

        // Even from x = -3, five seconds at 2 m/s reach 7, well past 2.5 where the walker's back
        // leaves the pond.
        f.RunSeconds(5f);

        Assert.True(walker.Transform.Position.X > 3f, $"walker stuck at {walker.Transform.Position}");
        foreach (string side in new[] { "walker enter pond", "walker's second component enter pond", "pond enter walker",
                     "walker exit pond", "walker's second component exit pond", "pond exit walker" })
            Assert.Equal(1, Count(f, side));
        Assert.True(f.Hooks.IndexOf("pond enter walker") < f.Hooks.IndexOf("pond exit walker"));
        Assert.Equal(0.5f, walker.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void TwoSolidBoxes_PushEachOther_AndFireNoTriggerHooks()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider moving = f.Box("ram", new Vector3(-3, 0.5f, 0));
        BoxCollider resting = f.Box("crate", new Vector3(0, 0.5f, 0));
        f.Probe(moving);
        f.Probe(resting);
        f.Run(10);

        // Set once and not kept up, so the crate gets its movement only from the collision.
        moving.AttachedRigidbody!.Velocity = new Vector3(6, 0, 0);
        f.RunSeconds(2f);

        float gap = resting.Transform.Position.X - moving.Transform.Position.X;
        Assert.True(resting.Transform.Position.X > 0.3f, $"crate not pushed: {resting.Transform.Position}");
        // Touching 1 m boxes have centres 1 m apart; 0.05 m is allowed for the solver's overlap.
        Assert.True(gap > 0.95f, $"boxes overlap: gap {gap}");
        Assert.Empty(f.Hooks);
    }

    [Theory]
    [InlineData("hide the walker", "walker")]
    [InlineData("destroy the walker", "walker")]
    [InlineData("disable the walker's collider", "walker")]
    [InlineData("hide the pond", "pond")]
    [InlineData("destroy the pond", "pond")]
    public void RemovingOneSideInsideATrigger_FiresTheExitOnTheOtherSideOnly(string action, string removed)
    {
        using var f = new PhysicsFixture();
        (BoxCollider walker, BoxCollider pond) = WalkerAndPond(f);
        // Placed straight into the middle of the pond, so the contact begins without any walking.
        walker.Transform.Position = new Vector3(1, 0.5f, 0);
        f.Run(10);
        Assert.Equal(1, Count(f, "pond enter walker"));
        Assert.Equal(1, Count(f, "walker enter pond"));

        switch (action)
        {
            case "hide the walker":
                walker.GameObject.SetActive(false);
                break;
            case "destroy the walker":
                f.Scene.Destroy(walker.GameObject);
                break;
            case "disable the walker's collider":
                // Only the collider goes: the walker's object and probes stay active, and still
                // they must not hear an exit.
                walker.Enabled = false;
                break;
            case "hide the pond":
                pond.GameObject.SetActive(false);
                break;
            case "destroy the pond":
                f.Scene.Destroy(pond.GameObject);
                break;
        }
        // Long enough for a late or repeated exit to show up in the counts.
        f.Run(30);

        string survivor = removed == "walker" ? "pond" : "walker";
        Assert.Equal(1, Count(f, $"{survivor} exit {removed}"));
        Assert.Equal(0, Count(f, $"{removed} exit {survivor}"));
        // Three enter lines from before (the walker has two probes), then the survivor's exit lines, nothing more.
        Assert.Equal(3 + (survivor == "walker" ? 2 : 1), f.Hooks.Count);
    }

    [Fact]
    public void ShowingAHiddenBodyInsideATriggerAgain_BeginsANewContact()
    {
        using var f = new PhysicsFixture();
        (BoxCollider walker, _) = WalkerAndPond(f);
        walker.Transform.Position = new Vector3(1, 0.5f, 0);
        f.Run(5);

        walker.GameObject.SetActive(false);
        f.Run(5);
        walker.GameObject.SetActive(true);
        f.Run(5);

        // The second enter needs the exit between them: hiding ended the first contact, so showing
        // the walker starts another one.
        Assert.Equal(2, Count(f, "pond enter walker"));
        Assert.Equal(1, Count(f, "pond exit walker"));
    }

    [Fact]
    public void ABodyStoppedInsideATrigger_StaysInsideUntilItLeaves()
    {
        using var f = new PhysicsFixture();
        (BoxCollider walker, _) = WalkerAndPond(f);
        f.Run(5);

        Walker legs = f.Walk(walker, new Vector3(2, 0, 0));
        f.RunSeconds(2f);
        // The walker has covered 4 m from x = -3 and stands at the pond's centre. The five idle
        // seconds check that lack of movement does not end the contact.
        legs.Speed = Vector3.Zero;
        f.RunSeconds(5f);
        Assert.Equal(1f, walker.Transform.Position.X, 0.1f);
        // Order sorts the lines, so only their content counts here. The full comparison also rules
        // out repeated enters and early exits.
        Assert.Equal(new[] { "pond enter walker", "walker enter pond", "walker's second component enter pond" }, f.Hooks.Order());

        legs.Speed = new Vector3(2, 0, 0);
        f.RunSeconds(2f);
        Assert.Equal(1, Count(f, "pond exit walker"));
        Assert.Equal(1, Count(f, "walker exit pond"));
    }

    [Fact]
    public void ManyTriggersMetInOneStep_AreHeardInTheOrderTheyWereMade()
    {
        // The solver meets the pairs in the order of its hash seed, another in every process; twelve ponds left in that
        // order would come out in the made order once in 479 million runs.
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider walker = f.Box("walker", new Vector3(-6, 0.5f, 0));
        f.Probe(walker);
        string[] ponds = Enumerable.Range(0, 12).Select(i => $"pond{i}").ToArray();
        var pondObjects = new List<GameObject>();
        foreach (string name in ponds)
        {
            // All twelve ponds share one place, so moving the walker there meets them all in the
            // same step.
            BoxCollider pond = f.Box(name, new Vector3(2, 0.5f, 0), size: new Vector3(3, 1, 3), simulated: false, layer: TestLayers.Water);
            pond.IsTrigger = true;
            f.Probe(pond);
            pondObjects.Add(pond.GameObject);
        }
        f.Run(5);

        walker.Transform.Position = new Vector3(2, 0.5f, 0);
        f.Run(2);
        // Pairs come in the order the ponds were made, and within each pair the walker, made
        // before them, is heard first.
        Assert.Equal(ponds.SelectMany(p => new[] { $"walker enter {p}", $"{p} enter walker" }), f.Hooks);

        f.Hooks.Clear();
        walker.Transform.Position = new Vector3(-6, 0.5f, 0);
        f.Run(2);
        Assert.Equal(ponds.SelectMany(p => new[] { $"walker exit {p}", $"{p} exit walker" }), f.Hooks);

        // A collider that goes ends its contacts in the same order.
        walker.Transform.Position = new Vector3(2, 0.5f, 0);
        f.Run(2);
        f.Hooks.Clear();
        f.Scene.Destroy(walker.GameObject);
        f.Run(1);
        // Only the ponds are heard, because the destroyed walker gets no exits of its own.
        Assert.Equal(ponds.Select(p => $"{p} exit walker"), f.Hooks);
    }

    private sealed class PickUp : Component
    {
        /// <summary>
        /// Takes its own object out of the world while enter hooks are still being given out.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APickupThatHidesItselfOnEnter_LeavesNoExitWithoutAnEnter(bool pickupMadeFirst)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The berry is made before or after the walker, so that the hiding is tried with either of
        // them as the older object.
        BoxCollider? pickup = pickupMadeFirst ? f.Box("berry", new Vector3(1, 0.5f, 0), simulated: false) : null;
        BoxCollider walker = f.Box("walker", new Vector3(-2, 0.5f, 0));
        pickup ??= f.Box("berry", new Vector3(1, 0.5f, 0), simulated: false);
        pickup.IsTrigger = true;
        f.Probe(pickup);
        pickup.GameObject.AddComponent<PickUp>();
        f.Probe(walker);
        f.Walk(walker, new Vector3(2, 0, 0));

        f.RunSeconds(3f);

        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.Equal(new[] { "berry enter walker" }, f.Hooks.Where(h => h.StartsWith("berry")));
        // Whether the walker hears the enter at all is left open, but an enter must be matched by
        // an exit and an exit may not come alone.
        Assert.Equal(Count(f, "walker enter berry"), Count(f, "walker exit berry"));
    }
}
