/*
 * Checks when a component's hooks run, and in which order, as objects are created, shown, hidden,
 * reparented, destroyed and shut down. Each test builds objects in the scene of a headless host,
 * attaches a Probe that writes "name:Hook" entries to the shared log, and moves time on with Step.
 * Take returns the entries gathered so far and empties the log, so a test calls it once before the
 * action it studies and again after it. xUnit builds a new instance of the class for each test, so
 * host and log start fresh.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class ComponentLifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly HookLog _log = new();

    private Scene Scene => _host.Scene;

    /// <summary>
    /// Nothing steps the host here, so both entries can only come from inside AddComponent.
    /// </summary>
    [Fact]
    public void AddComponent_OnShownObject_RunsCreationThenShownInsideTheCall()
    {
        GameObject obj = Scene.CreateObject("a");
        Probe.Add(obj, _log, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, _log.Take());
    }

    [Fact]
    public void AddComponent_OnHiddenObject_RunsCreationOnly_AndShownWhenShown()
    {
        GameObject obj = Scene.CreateObject("a");
        obj.SetActive(false);
        Probe.Add(obj, _log, "a");
        Assert.Equal(new[] { "a:Awake" }, _log.Take());

        _host.Step();
        Assert.Empty(_log.Take()); // no Start and no Update while hidden

        obj.SetActive(true);
        Assert.Equal(new[] { "a:OnEnable" }, _log.Take());
        _host.Step();
        // Distinct drops repeats, so this holds however many fixed updates the default step runs:
        // it checks the order of the hooks, not their counts.
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, _log.Take().Distinct().ToArray());
    }

    [Fact]
    public void FirstFrame_RunsStartOnceBeforeTheFirstUpdate()
    {
        Probe.Add(Scene.CreateObject("a"), _log, "a");
        _log.Take();
        // With a step of 0.02 each frame runs exactly one FixedUpdate, so the whole list can be
        // compared with no repeats removed.
        _host.Step(0.02f);
        _host.Step(0.02f);
        Assert.Equal(new[]
        {
            "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
        }, _log.Take());
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        // A component created by another's Update must not get Update (or FixedUpdate) before its Start.
        GameObject obj = Scene.CreateObject("a");
        Probe spawner = Probe.Add(obj, _log, "spawner");
        spawner.OnUpdateDo = p =>
        {
            // The callback clears itself so that only the first frame spawns. Otherwise the second
            // frame would add another "late" probe, and its Awake would break the exact comparison
            // below.
            p.OnUpdateDo = null;
            Probe.Add(Scene.CreateObject("b"), _log, "late");
        };
        _host.Step(0.02f);
        string[] first = _log.Take();
        Assert.Contains("late:Awake", first);
        Assert.DoesNotContain("late:Update", first);
        Assert.DoesNotContain("late:Start", first);

        _host.Step(0.02f);
        // The spawner logs its own hooks in the same frame, so only the entries of the new
        // component are compared.
        string[] second = _log.Take().Where(e => e.StartsWith("late:")).ToArray();
        Assert.Equal(new[] { "late:Start", "late:FixedUpdate", "late:Update", "late:LateUpdate" }, second);
    }

    [Fact]
    public void HidingAParent_HidesAndShowsTheWholeSubtree_ButAHiddenChildStaysHidden()
    {
        GameObject root = Scene.CreateObject("root");
        GameObject child = Scene.CreateObject("child", root.Transform);
        GameObject hiddenChild = Scene.CreateObject("hidden", root.Transform);
        hiddenChild.SetActive(false);
        Probe.Add(root, _log, "root");
        Probe.Add(child, _log, "child");
        Probe.Add(hiddenChild, _log, "hidden");
        // Drops the creation entries, so the next Take holds only what hiding the root causes.
        _log.Take();

        root.SetActive(false);
        // The parent comes before its child. The third probe has no entry because its object was
        // already hidden, so nothing changed for it.
        Assert.Equal(new[] { "root:OnDisable", "child:OnDisable" }, _log.Take());
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is left alone when a parent is hidden;
        // ActiveInHierarchy also depends on the parents. That difference is what lets the child
        // come back with the root while the hidden one does not.
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        Assert.Equal(new[] { "root:OnEnable", "child:OnEnable" }, _log.Take());
        Assert.False(hiddenChild.ActiveInHierarchy);
    }

    [Fact]
    public void ReparentingUnderAHiddenObject_HidesTheComponent()
    {
        GameObject hidden = Scene.CreateObject("hidden");
        hidden.SetActive(false);
        GameObject obj = Scene.CreateObject("obj");
        Probe.Add(obj, _log, "obj");
        _log.Take();
        // The object's own flag is not touched: the new parent alone makes it inactive, and
        // OnDisable runs inside SetParent, with no step needed.
        obj.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "obj:OnDisable" }, _log.Take());
        Assert.False(obj.ActiveInHierarchy);
    }

    [Fact]
    public void DisablingAComponent_StopsItsUpdatesAndRunsOnDisable()
    {
        Probe p = Probe.Add(Scene.CreateObject("a"), _log, "a");
        // Gets Start and the first updates out of the way, so the later Take calls show only what
        // the Enabled setter and the disabled frame produce.
        _host.Step();
        _log.Take();
        p.Enabled = false;
        Assert.Equal(new[] { "a:OnDisable" }, _log.Take());
        _host.Step();
        Assert.Empty(_log.Take());
        p.Enabled = true;
        Assert.Equal(new[] { "a:OnEnable" }, _log.Take());
    }

    [Fact]
    public void Destroy_ReadsAsAbsentAtOnce_AndRunsHooksAtTheEndOfTheFrame()
    {
        GameObject parent = Scene.CreateObject("parent");
        GameObject child = Scene.CreateObject("child", parent.Transform);
        Probe pp = Probe.Add(parent, _log, "parent");
        Probe cp = Probe.Add(child, _log, "child");
        _host.Step();
        _log.Take();

        // Only the parent is destroyed. The child object and its component must read as dead
        // through it, and a search by name must no longer find the child.
        Scene.Destroy(parent);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(cp.IsAlive());
        Assert.Null(Scene.Find("child"));
        Assert.Empty(_log.Take()); // hooks wait for the deferred-destruction phase

        _host.Step();
        // Each object finishes both of its hooks before the next one begins, parent first. The
        // exact list also proves that no update reaches a destroyed component in its last frame.
        Assert.Equal(new[] { "parent:OnDisable", "parent:OnDestroy", "child:OnDisable", "child:OnDestroy" }, _log.Take());
        Assert.Equal(0, Scene.RootCount);
        Assert.Null(parent.Scene);
        Assert.False(pp.IsAlive());
    }

    [Fact]
    public void DestroyingAComponent_LeavesTheObjectAndItsOtherComponents()
    {
        GameObject obj = Scene.CreateObject("a");
        Probe first = Probe.Add(obj, _log, "first");
        Probe.Add(obj, _log, "second");
        _host.Step();
        _log.Take();

        Scene.Destroy(first);
        // Both probes have the same type, so the lookup must pass over the destroyed one; it is
        // still attached at this point, as its hooks have not run yet.
        Assert.NotSame(first, obj.GetComponent<Probe>());
        _host.Step();
        string[] log = _log.Take();
        Assert.Contains("first:OnDestroy", log);
        Assert.DoesNotContain("first:Update", log);
        Assert.Contains("second:Update", log);
        Assert.Single(obj.GetComponents<Probe>());
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void DestroyedChild_StaysCountedUntilTheFrameEnds()
    {
        // Spawn caps count children; a destroyed child must leave the count at a known point (the end of the frame).
        GameObject parent = Scene.CreateObject("parent");
        GameObject a = Scene.CreateObject("a", parent.Transform);
        Scene.CreateObject("b", parent.Transform);
        Scene.Destroy(a);
        // Still 2, although the object is already marked as destroyed; the count drops to 1 only
        // after the step.
        Assert.Equal(2, parent.Transform.ChildCount);
        _host.Step();
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal("b", parent.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Alive_TreatsNullAndDestroyedAlike()
    {
        GameObject? none = null;
        GameObject obj = Scene.CreateObject("a");
        // Calling this on a null reference works because IsAlive is an extension method; an
        // instance method would throw here.
        Assert.False(none.IsAlive());
        Assert.True(obj.IsAlive());
        Scene.Destroy(obj);
        Assert.False(obj.IsAlive());
        Scene.Destroy(obj); // a second destroy is ignored
        // No assertion follows: the step shows that the end of the frame copes with an object
        // destroyed twice, and an exception would fail the test.
        _host.Step();
    }

    [Fact]
    public void Quit_RunsQuitHooksOfLiveComponentsOnce()
    {
        Probe.Add(Scene.CreateObject("a"), _log, "a");
        GameObject gone = Scene.CreateObject("gone");
        Probe.Add(gone, _log, "gone");
        _host.Step();
        // The step after this completes the destruction, so the object is fully gone, not just
        // marked, by the time the engine quits.
        Scene.Destroy(gone);
        _host.Step();
        _log.Take();

        // Quit, Shutdown and a further Step are run together, and the hook must appear once in
        // total, whichever of them runs it.
        _host.Engine.Quit();
        _host.Engine.Shutdown();
        _host.Step();
        Assert.Equal(new[] { "a:OnApplicationQuit" }, _log.Take());
        Assert.True(_host.Engine.HasShutDown);
    }

    [Fact]
    public void GetComponentInChildren_SkipsHiddenUnlessAsked()
    {
        GameObject root = Scene.CreateObject("root");
        GameObject child = Scene.CreateObject("child", root.Transform);
        child.SetActive(false);
        Probe p = Probe.Add(child, _log, "p");
        // The root itself has no Probe and the only one sits on a hidden child, so the plain
        // search has nothing to return.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    /// <summary>The stage is the one record of where a component is: a wrong one means a missed Start or a second OnDestroy.</summary>
    [Fact]
    public void Stage_FollowsTheLifeFromTemplateToTeardown()
    {
        // Built outside any scene, so its component stays at Created and gets no Awake.
        var detached = new GameObject("template");
        Probe onTemplate = detached.AddComponent<Probe>();
        GameObject shown = Scene.CreateObject("shown");
        Probe p = Probe.Add(shown, _log, "p");
        GameObject hidden = Scene.CreateObject("hidden");
        hidden.SetActive(false);
        Probe q = Probe.Add(hidden, _log, "q");
        GameObject flicker = Scene.CreateObject("flicker");
        Probe r = Probe.Add(flicker, _log, "r");
        // Hidden after its Start was queued. The queue entry is not withdrawn at once: r still
        // reads StartPending below and falls back to Awake in the next frame.
        flicker.SetActive(false);
        Assert.Equal((LifeStage.Created, LifeStage.StartPending, LifeStage.Awake, LifeStage.StartPending), (onTemplate.Stage, p.Stage, q.Stage, r.Stage));

        _host.Step();
        // Hidden again before its first frame: no Start, and shown later it is queued again.
        Assert.Equal((LifeStage.Started, LifeStage.Awake, LifeStage.Awake), (p.Stage, q.Stage, r.Stage));
        flicker.SetActive(true);
        _host.Step();
        Assert.Equal(LifeStage.Started, r.Stage);

        // One component is destroyed by itself and the other along with its object; both must
        // reach the same stages.
        Scene.Destroy(p);
        Scene.Destroy(hidden);
        Assert.Equal((LifeStage.Destroying, LifeStage.Destroying), (p.Stage, q.Stage));
        Assert.False(p.IsAlive());
        _log.Take();
        _host.Step();
        Assert.Equal((LifeStage.Destroyed, LifeStage.Destroyed), (p.Stage, q.Stage));
        // q was never shown, so it gets OnDestroy without OnDisable. The filter removes the
        // FixedUpdate, Update and LateUpdate entries of r, which is still alive and running in
        // this frame.
        Assert.Equal(new[] { "p:OnDisable", "p:OnDestroy", "q:OnDestroy" }, _log.Take().Where(l => !l.Contains("Update")).ToArray());

        // A copy starts its own life; the template's component never wakes.
        Probe copy = Scene.Instantiate(new Template(detached)).GetComponent<Probe>()!;
        Assert.Equal((LifeStage.Created, LifeStage.StartPending), (onTemplate.Stage, copy.Stage));
    }
}
