/*
 * Exercises message registration through View against the live Controller bus, and what the bus
 * does with views whose game objects are gone. One class drives bare views by hand; the other
 * builds views as components on a headless engine, so destruction goes through the scene. The bus
 * is reached through a static, so each constructor resets the statics, and the shared collection
 * name keeps xUnit from running these classes in parallel.
 */
namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class BaseTests
{
    private readonly List<string> _journal = [];

    public BaseTests()
    {
        GameStatics.Reset();
    }

    /// <summary>A view that follows the house pattern: withdraw then register at creation, withdraw when destroyed.</summary>
    private sealed class HintLikeView(List<string> journal) : View
    {
        public List<string> MessageList => ["SetHitMessage", "SetSliderValue"];

        public void Create()
        {
            RemoveMessage(this, MessageList);
            RegisterMessage(this, MessageList);
        }

        public void Destroy() => RemoveMessage(this, MessageList);

        public override void OnMessage(IMessage message) => journal.Add(message.Name);
    }

    [Fact]
    public void RegisterMessage_ViewCreatedTwiceThenDestroyed_ReceivesOncePerMessageAndNothingAfterwards()
    {
        var view = new HintLikeView(_journal);

        view.Create();
        // The second Create withdraws names the view already holds, so it must end up registered
        // exactly once, neither twice nor not at all.
        view.Create();
        Controller.Instance.ExecuteCommand(new Message("SetHitMessage", "hint"));
        view.Destroy();
        Controller.Instance.ExecuteCommand(new Message("SetHitMessage", "hint"));
        Controller.Instance.ExecuteCommand(new Message("SetSliderValue"));

        Assert.Equal(["SetHitMessage"], _journal);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void RegisterOrRemoveMessage_MissingOrEmptyList_DoesNotMakeTheBus(bool register, bool missing)
    {
        var view = new View();
        List<string>? messages = missing ? null : [];

        if (register)
        {
            view.RegisterMessage(view, messages);
        }
        else
        {
            view.RemoveMessage(view, messages);
        }

        // A null or empty list has to return before the bus is used, since using it would create
        // it. The reset in the constructor keeps a bus from an earlier test out of this check.
        Assert.False(Controller.IsCreated);
    }
}

[Collection("Framework statics")]
public sealed class BusReleasesDestroyedViewsTests : IDisposable
{
    private readonly Wildborn.Engine.HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public BusReleasesDestroyedViewsTests()
    {
        GameStatics.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private sealed class Panel : View
    {
        public List<string> Journal = null!;
        public Action? OnHit;

        public override void OnMessage(IMessage message)
        {
            Journal.Add(GameObject.Name + ":" + message.Name);
            OnHit?.Invoke();
        }
    }

    private Panel Make(string name)
    {
        Panel panel = _host.Engine.Scene.CreateObject(name).AddComponent<Panel>();
        // The engine constructs the component, so the journal is set afterwards, and before
        // registration makes the panel reachable for messages.
        panel.Journal = _journal;
        panel.RegisterMessage(panel, ["SetSliderValue"]);
        return panel;
    }

    [Fact]
    public void ADestroyedViewThatNeverWithdrew_IsNotCalledAndNotKept()
    {
        // Guards against every run's torn-down HUD staying reachable through the bus (and being called).
        for (int run = 0; run < 20; run++)
            _host.Engine.Scene.Destroy(Make("hud" + run).GameObject);
        Panel live = Make("live");

        Controller.Instance.ExecuteCommand(new Message("SetSliderValue"));

        Assert.Equal(["live:SetSliderValue"], _journal);
        // Of 21 registered panels one remains, so the 20 destroyed ones left no entry behind.
        Assert.Equal(1, Controller.Instance.ViewCount);
        Assert.True(Wildborn.Engine.Alive.IsAlive(live));
    }

    [Fact]
    public void AViewDestroyedByAnEarlierHandlerInTheSameDispatch_IsNotCalled()
    {
        Panel first = Make("first");
        Panel second = Make("second");
        // The first panel registered earlier and is called earlier, so the second dies after the
        // dispatch has begun. Checking for dead views once at the start would miss it; the check
        // has to come right before the call.
        first.OnHit = () => _host.Engine.Scene.Destroy(second.GameObject);

        Controller.Instance.ExecuteCommand(new Message("SetSliderValue"));

        Assert.Equal(["first:SetSliderValue"], _journal);
    }
}
