/*
 * Checks the scene-wide lookup by name or path, the lookup below a single transform, and the order
 * of siblings under a parent. Each test builds a small tree with Make and compares results by
 * identity, so another object of the same name would not pass. xUnit creates a new instance of the
 * class per test, so no tree is shared between tests.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class FindTests
{
    private readonly HeadlessHost _host = new();

    private GameObject Make(string name, GameObject? parent = null) => _host.Scene.CreateObject(name, parent?.Transform);

    [Fact]
    public void SceneFind_ByNameOrRootedPath_FindsShownObjectsOnly()
    {
        GameObject env = Make("ENV");
        GameObject init = Make("InitPoint", env);
        GameObject hidden = Make("Hidden", env);
        Make("Deep", hidden);
        // Deep stays active itself; it drops out of the scene lookup only because its parent is
        // hidden.
        hidden.SetActive(false);

        Assert.Same(init, _host.Scene.Find("InitPoint"));
        Assert.Same(init, _host.Scene.Find("ENV/InitPoint"));
        Assert.Null(_host.Scene.Find("Hidden"));
        Assert.Null(_host.Scene.Find("Deep"));
        Assert.Null(_host.Scene.Find("ENV/Hidden"));
        Assert.Null(_host.Scene.Find("InitPoint/ENV"));
        Assert.Null(_host.Scene.Find(""));
        Assert.Null(_host.Scene.Find("initpoint")); // names are case-sensitive
    }

    [Fact]
    public void TransformFind_ByChildPath_FindsHiddenChildrenToo()
    {
        GameObject enemy = Make("Enemy");
        GameObject canvas = Make("HPCanvas", enemy);
        GameObject slider = Make("HPSlider", canvas);
        canvas.SetActive(false);

        Assert.Same(slider.Transform, enemy.Transform.Find("HPCanvas/HPSlider"));
        Assert.Same(canvas.Transform, enemy.Transform.Find("HPCanvas"));
        Assert.Null(enemy.Transform.Find("HPCanvas/Missing"));
        // A bare name reaches direct children only, and HPSlider is a grandchild of Enemy.
        Assert.Null(enemy.Transform.Find("HPSlider"));
    }

    [Fact]
    public void SiblingOrder_MoveToLastAndByIndex()
    {
        GameObject root = Make("root");
        GameObject a = Make("a", root), b = Make("b", root), c = Make("c", root);
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, Names(root));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        // From b, c, a, moving c to index 0 pushes b to 1 and leaves a at 2.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "b", "a" }, Names(root));
        Assert.Same(b.Transform, root.Transform.GetChild(1));
    }

    private static string[] Names(GameObject root)
        => Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).GameObject.Name).ToArray();
}
