/*
 * Checks how a template, a tree of objects outside any scene, is copied into the scene.
 * BuildTemplate wires one component with a field for each kind of value that copying must handle,
 * and the tests then compare a copy with the template and with other copies. References to parts
 * of the tree must point at the matching parts of the copy, while those leading out of it stay as
 * they are.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class InstantiationTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Each field stands for one case of copying: references to an object, a transform and a
    /// component, one leading out of the tree, an array, lists of references and of plain values, a
    /// number and a delegate.
    /// </summary>
    private sealed class Wired : Component
    {
        public GameObject? Head;
        public Transform? Bar;
        public Wired? Partner;
        public GameObject? Outside;
        public GameObject[] Parts = Array.Empty<GameObject>();
        public List<Transform> Points = new();
        public List<int> Numbers = new();
        public float Speed;
        /// <summary>
        /// A delegate holds its target object, so a copied one must be bound to the copied target,
        /// or calling it would act on the template.
        /// </summary>
        public Action? Handler;
        /// <summary>
        /// Stays 0 on the template, so a copy that woke once reads 1.
        /// </summary>
        public int Awakes;
        public int Clicks;
        public void Click() => Clicks++;
        protected override void Awake() => Awakes++;
    }

    /// <summary>
    /// Builds Enemy with two children, Head one unit above it and a hidden HPCanvas. The outside
    /// object is returned as well, so a test can check that the reference to it was not remapped.
    /// </summary>
    private static (Template Template, GameObject Outside) BuildTemplate()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("Enemy") { Layer = TestLayers.Enemy };
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var canvas = new GameObject("HPCanvas");
        canvas.Transform.SetParent(root.Transform);
        canvas.SetActive(false);

        Wired w = root.AddComponent<Wired>();
        Wired partner = head.AddComponent<Wired>();
        w.Head = head;
        w.Bar = canvas.Transform;
        w.Partner = partner;
        w.Outside = outside;
        w.Parts = new[] { head, canvas };
        w.Points.Add(head.Transform);
        w.Numbers.Add(7);
        w.Speed = 3.5f;
        w.Handler = partner.Click;
        return (new Template(root), outside);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheTemplateToTheCopies()
    {
        (Template template, GameObject outside) = BuildTemplate();
        GameObject copy = _host.Scene.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        Wired w = copy.GetComponent<Wired>()!;
        GameObject head = copy.Transform.Find("Head")!.GameObject;

        Assert.Same(head, w.Head);
        Assert.Same(copy.Transform.Find("HPCanvas"), w.Bar);
        Assert.Same(head.GetComponent<Wired>(), w.Partner);
        Assert.Same(outside, w.Outside); // references out of the template are kept
        Assert.Equal(new[] { head, copy.Transform.Find("HPCanvas")!.GameObject }, w.Parts);
        Assert.Same(head.Transform, Assert.Single(w.Points));
        Assert.Equal(3.5f, w.Speed);
        Assert.Equal(TestLayers.Enemy, copy.Layer);
        Assert.False(copy.Transform.Find("HPCanvas")!.GameObject.ActiveSelf);

        // The handler was bound to the Click of the template's Head. One call must raise the
        // counter on the copy's Head to 1 and leave the template's at 0.
        w.Handler!();
        Assert.Equal(1, head.GetComponent<Wired>()!.Clicks);
        Assert.Equal(0, template.Root.Transform.Find("Head")!.GameObject.GetComponent<Wired>()!.Clicks);
    }

    [Fact]
    public void Instances_ShareNoMutableStateWithTheTemplateOrEachOther()
    {
        // Two spawned animals must not share a list: one's change would show on the other.
        (Template template, _) = BuildTemplate();
        Wired a = _host.Scene.Instantiate(template).GetComponent<Wired>()!;
        Wired b = _host.Scene.Instantiate(template).GetComponent<Wired>()!;
        // Every list starts as a single 7. Adding to a's makes it two long, and a list shared with
        // b or the template would then fail the Single checks.
        a.Numbers.Add(1);
        // Overwrites the slot with a's root; if the array were shared, b would show the same
        // object there.
        a.Parts[0] = a.GameObject;
        Assert.Single(b.Numbers);
        Assert.Single(template.Root.GetComponent<Wired>()!.Numbers);
        Assert.NotSame(a.Parts[0], b.Parts[0]);
    }

    [Fact]
    public void Instantiate_PlacesInWorldSpaceUnderAParent_AndRunsCreationHooksOnce()
    {
        (Template template, _) = BuildTemplate();
        GameObject parent = _host.Scene.CreateObject("EnemyPoint");
        parent.Transform.Position = new Vector3(100, 0, 0);
        Quaternion turn = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        GameObject copy = _host.Scene.Instantiate(template, new Vector3(1, 2, 3), turn, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The given position is in world space: under a parent at x = 100, the copy's local x has
        // to be -99.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, copy.Transform.Forward) < 1e-4f);
        // Head sits one unit above the root and a turn about Y does not move it, so (1, 2, 3)
        // becomes (1, 3, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), copy.Transform.Find("Head")!.Position) < 1e-4f);
        Assert.Equal(1, copy.GetComponent<Wired>()!.Awakes);
        Assert.Equal(0, template.Root.GetComponent<Wired>()!.Awakes); // the template itself never runs hooks
        Assert.Same(copy, _host.Scene.Find("Enemy"));
    }
}
