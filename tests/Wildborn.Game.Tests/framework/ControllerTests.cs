/*
 * Pins down how the Controller bus routes a message: to a bound command type if the name has one,
 * otherwise to the views registered for that name. Tests register views that write to a per-test
 * journal and commands that write to the static RecordingCommand.Runs, send messages with
 * ExecuteCommand, then compare what was recorded. Further cases cover changes made from inside a
 * handler, exceptions, use from another thread and arguments that must be ignored.
 */
namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class ControllerTests
{
    private readonly List<string> _journal = [];
    private readonly Controller _bus;

    public ControllerTests()
    {
        GameStatics.Reset();
        RecordingCommand.Runs.Clear();
        // Taken after the reset, so this is the same bus that SelfRemovingCommand reaches through
        // Controller.Instance during the test.
        _bus = Controller.Instance;
    }

    private ProbeView Probe(string label, Action<IMessage>? reaction = null) => new(label, _journal, reaction);

    /// <summary>Reads "A,B|C" as two calls: one with names A and B, one with C.</summary>
    private static IEnumerable<string[]> Calls(string encoded) =>
        encoded.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(call => call.Split(','));

    /// <summary>
    /// Repeats inside one call count, repeats across calls do not. "A,A" stores the name twice, so
    /// one removal of "A" still leaves a delivery and it takes "A|A" to reach zero. "A|A" registers
    /// in two calls, the second adds nothing, and a single removal ends delivery. However often the
    /// name is held, the view is called once per message. The "a" row shows that names are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("A", "", 1)]
    [InlineData("B", "", 0)]
    [InlineData("a", "", 0)]
    [InlineData("A,B|B,A,C", "", 1)]
    [InlineData("A,A", "A", 1)]
    [InlineData("A,A", "A|A", 0)]
    [InlineData("A|A", "A", 0)]
    [InlineData("A", "B", 1)]
    [InlineData("A,B", "A,B", 0)]
    [InlineData("A", "A|A", 0)]
    public void ExecuteCommand_AfterRegistrationsAndRemovals_ReachesViewOnceIfItStillHoldsTheName(
        string registrations, string removals, int expectedDeliveries)
    {
        ProbeView view = Probe("v");
        foreach (string[] names in Calls(registrations))
        {
            _bus.RegisterViewCommand(view, names);
        }

        // An empty removals string yields no calls at all, because Calls drops empty entries, so
        // those rows test registration alone.
        foreach (string[] names in Calls(removals))
        {
            _bus.RemoveViewCommand(view, names);
        }

        _bus.ExecuteCommand(new Message("A"));

        Assert.Equal(expectedDeliveries, _journal.Count(entry => entry == "v:A"));
    }

    [Fact]
    public void ExecuteCommand_SeveralViews_CallsThemInOrderOfFirstRegistration()
    {
        ProbeView first = Probe("first");
        ProbeView second = Probe("second");
        ProbeView third = Probe("third");
        _bus.RegisterViewCommand(first, ["A"]);
        _bus.RegisterViewCommand(second, ["A"]);
        // Registering under another name already fixes this view's place as third; the place
        // belongs to the view, not to the pair of view and name.
        _bus.RegisterViewCommand(third, ["B"]);

        // Withdrawing everything and coming back must not move a view behind later ones.
        _bus.RemoveViewCommand(first, ["A"]);
        _bus.RegisterViewCommand(third, ["A"]);
        _bus.RegisterViewCommand(first, ["A"]);
        _bus.ExecuteCommand(new Message("A"));

        // If the bus dropped a view's entry with its last name, the order here would be second,
        // third, first.
        Assert.Equal(["first:A", "second:A", "third:A"], _journal);
    }

    [Fact]
    public void ExecuteCommand_ViewsThatCompareEqual_AreStillSeparateReceivers()
    {
        // Guards against keying views by Equals, which would merge two panels into one entry.
        _bus.RegisterViewCommand(new LookalikeView("one", _journal), ["A"]);
        _bus.RegisterViewCommand(new LookalikeView("two", _journal), ["A"]);

        _bus.ExecuteCommand(new Message("A"));

        Assert.Equal(["one:A", "two:A"], _journal);
    }

    [Fact]
    public void ExecuteCommand_NameBoundToCommand_RunsCommandInsteadOfViewsUntilRemoved()
    {
        // The view registers before the command is bound and stays registered underneath, which is
        // why it receives the message once the binding is removed.
        _bus.RegisterViewCommand(Probe("v"), ["StartUp"]);
        _bus.RegisterCommand("StartUp", typeof(RecordingCommand));
        var bound = new Message("StartUp", "payload");

        _bus.ExecuteCommand(bound);

        Assert.True(_bus.HasCommand("StartUp"));
        // Same checks that the command gets the very message object that was sent, not a copy of
        // it.
        Assert.Same(bound, Assert.Single(RecordingCommand.Runs).Message);
        Assert.Empty(_journal);

        _bus.RemoveCommand("StartUp");
        _bus.ExecuteCommand(new Message("StartUp"));

        Assert.False(_bus.HasCommand("StartUp"));
        Assert.Single(RecordingCommand.Runs);
        Assert.Equal(["v:StartUp"], _journal);
    }

    [Fact]
    public void ExecuteCommand_EveryDispatch_MakesAFreshCommand()
    {
        _bus.RegisterCommand("A", typeof(RecordingCommand));

        _bus.ExecuteCommand(new Message("A"));
        _bus.ExecuteCommand(new Message("A"));

        Assert.Equal(2, RecordingCommand.Runs.Count);
        // Commands may therefore keep state in fields during a run without it leaking into the
        // next one.
        Assert.NotSame(RecordingCommand.Runs[0].Command, RecordingCommand.Runs[1].Command);
    }

    [Fact]
    public void RegisterCommand_NameAlreadyBound_ReplacesTheBinding()
    {
        _bus.RegisterCommand("A", typeof(RecordingCommand));
        _bus.RegisterCommand("A", typeof(OtherRecordingCommand));

        _bus.ExecuteCommand(new Message("A"));

        // Both command types write to the same Runs list, so a single entry of the second type
        // proves that the first binding was replaced and not run as well.
        Assert.IsType<OtherRecordingCommand>(Assert.Single(RecordingCommand.Runs).Command);
    }

    [Fact]
    public void ExecuteCommand_BoundTypeIsNotACommand_DropsTheMessageWithoutReachingViews()
    {
        _bus.RegisterViewCommand(Probe("v"), ["A"]);
        // The bus accepts the type at registration even though it does not implement ICommand. The
        // binding still claims the name, so the dispatch ends there instead of falling back to the
        // view.
        _bus.RegisterCommand("A", typeof(NotACommand));

        _bus.ExecuteCommand(new Message("A"));

        Assert.Empty(_journal);
    }

    [Fact]
    public void ExecuteCommand_CommandRemovesItsOwnBinding_LaterMessagesGoToViews()
    {
        _bus.RegisterViewCommand(Probe("v"), ["StartUp"]);
        _bus.RegisterCommand("StartUp", typeof(SelfRemovingCommand));

        _bus.ExecuteCommand(new Message("StartUp"));
        _bus.ExecuteCommand(new Message("StartUp"));

        // The first message runs the command, which unbinds itself; the second finds no binding
        // and goes to the view.
        Assert.Single(RecordingCommand.Runs);
        Assert.Equal(["v:StartUp"], _journal);
    }

    [Fact]
    public void ExecuteCommand_HandlerSendsAnotherMessage_InnerIsDeliveredBeforeTheNextOuterView()
    {
        _bus.RegisterViewCommand(Probe("first", _ => _bus.ExecuteCommand(new Message("Inner"))), ["Outer"]);
        _bus.RegisterViewCommand(Probe("second"), ["Outer"]);
        _bus.RegisterViewCommand(Probe("listener"), ["Inner"]);

        _bus.ExecuteCommand(new Message("Outer"));

        // Dispatch is nested, not queued: the inner ExecuteCommand finishes inside the first
        // view's handler before the outer loop moves on. A queue would put listener:Inner last.
        Assert.Equal(["first:Outer", "listener:Inner", "second:Outer"], _journal);
    }

    [Fact]
    public void ExecuteCommand_HandlerChangesRegistrations_RunningDispatchKeepsItsTargets()
    {
        ProbeView second = Probe("second");
        ProbeView late = Probe("late");
        // This reaction runs on both dispatches. The second time, removing the withdrawn view does
        // nothing and registering the late one again adds no second delivery.
        _bus.RegisterViewCommand(Probe("first", _ =>
        {
            _bus.RemoveViewCommand(second, ["A"]);
            _bus.RegisterViewCommand(late, ["A"]);
        }), ["A"]);
        _bus.RegisterViewCommand(second, ["A"]);

        _bus.ExecuteCommand(new Message("A"));
        // The targets were fixed when the dispatch began, so the view removed midway is still
        // called and the one added midway is not. The changes show from the next message on.
        Assert.Equal(["first:A", "second:A"], _journal);

        _journal.Clear();
        _bus.ExecuteCommand(new Message("A"));
        Assert.Equal(["first:A", "late:A"], _journal);
    }

    [Fact(Timeout = 30_000)]
    public async Task ExecuteCommand_HandlerUsesTheBusFromAnotherThread_DoesNotDeadlock()
    {
        // Guards against calling handlers while the map lock is held: the helper thread would block forever.
        ProbeView helperRegistered = Probe("helper");
        _bus.RegisterViewCommand(Probe("v", _ =>
        {
            // A separate thread is needed because a C# lock can be re-entered by the thread that
            // holds it, so registering directly from the handler would pass even with the lock
            // held.
            var helper = new Thread(() => _bus.RegisterViewCommand(helperRegistered, ["B"]));
            helper.Start();
            helper.Join();
        }), ["A"]);

        // Running the dispatch on the pool lets the test method yield at the await, so the timeout
        // can fail the test if the dispatch blocks.
        await Task.Run(() => _bus.ExecuteCommand(new Message("A")));
        _bus.ExecuteCommand(new Message("B"));

        Assert.Equal(["v:A", "helper:B"], _journal);
    }

    [Fact(Timeout = 30_000)]
    public async Task ExecuteCommand_ViewThrows_ErrorReachesSenderLaterViewsMissItAndTheBusStaysUsable()
    {
        ProbeView failing = Probe("failing", _ => throw new InvalidOperationException("view failed"));
        _bus.RegisterViewCommand(failing, ["A"]);
        _bus.RegisterViewCommand(Probe("after"), ["A"]);

        // Assert.Throws matches the exact exception type, so an error wrapped in another exception
        // by the bus would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => _bus.ExecuteCommand(new Message("A")));

        Assert.Equal("view failed", error.Message);
        // ProbeView writes its entry before its reaction throws, so the failing view is recorded
        // while the one after it is not reached.
        Assert.Equal(["failing:A"], _journal);

        // Another thread would block forever on a lock the failed dispatch left held.
        await Task.Run(() =>
        {
            // With the failing view withdrawn, the next dispatch can get through to the view
            // behind it.
            _bus.RemoveViewCommand(failing, ["A"]);
            _bus.ExecuteCommand(new Message("A"));
        });

        Assert.Equal(["failing:A", "after:A"], _journal);
    }

    [Fact]
    public void ExecuteCommand_CommandThrows_ErrorReachesSenderAndTheBindingStays()
    {
        _bus.RegisterCommand("A", typeof(ThrowingCommand));

        Assert.Throws<InvalidOperationException>(() => _bus.ExecuteCommand(new Message("A")));

        Assert.True(_bus.HasCommand("A"));
    }

    /// <summary>A named bus operation that must be ignored; the name is what the runner shows.</summary>
    public sealed record IgnoredCall(string Label, Action<Controller> Run)
    {
        public override string ToString() => Label;
    }

    /// <summary>
    /// The rows are built in a static member, away from the test instance and its _bus, so each
    /// action takes the bus as a parameter and the views in them get throwaway journals.
    /// </summary>
    public static TheoryData<IgnoredCall> IgnoredCalls => new()
    {
        new IgnoredCall("message nobody handles", bus => bus.ExecuteCommand(new Message("Nobody", true))),
        new IgnoredCall("remove an unbound command", bus => bus.RemoveCommand("Nobody")),
        new IgnoredCall("withdraw from a view that never registered", bus => bus.RemoveViewCommand(new ProbeView("x", []), ["A"])),
        new IgnoredCall("missing message", bus => bus.ExecuteCommand(null!)),
        new IgnoredCall("message without a name", bus => bus.ExecuteCommand(new Message(null!))),
        new IgnoredCall("command under a missing name", bus => bus.RegisterCommand(null!, typeof(RecordingCommand))),
        new IgnoredCall("missing command type", bus => bus.RegisterCommand("A", null!)),
        new IgnoredCall("missing view", bus => bus.RegisterViewCommand(null!, ["A"])),
        new IgnoredCall("missing name list", bus => bus.RegisterViewCommand(new ProbeView("x", []), null!)),
        new IgnoredCall("withdraw for a missing view", bus => bus.RemoveViewCommand(null!, ["A"])),
        new IgnoredCall("remove a missing name", bus => bus.RemoveCommand(null!)),
    };

    [Theory]
    [MemberData(nameof(IgnoredCalls))]
    public void Operation_UnknownOrMissingArguments_IsIgnoredAndLeavesTheBusAsItWas(IgnoredCall call)
    {
        // One view on A and one command on B form the known state; after the ignored call, both
        // must still answer exactly once.
        _bus.RegisterViewCommand(Probe("v"), ["A"]);
        _bus.RegisterCommand("B", typeof(RecordingCommand));

        call.Run(_bus);

        // A has a view but no command. The row with a missing command type uses this name, and a
        // binding left by it would keep the message from the view.
        Assert.False(_bus.HasCommand("A"));
        Assert.False(_bus.HasCommand(null!));
        _bus.ExecuteCommand(new Message("A"));
        _bus.ExecuteCommand(new Message("B"));
        Assert.Equal(["v:A"], _journal);
        Assert.Single(RecordingCommand.Runs);
    }

    /// <summary>A view that writes "label:name" to a shared journal for each message, then runs an optional reaction.</summary>
    private sealed class ProbeView(string label, List<string> journal, Action<IMessage>? reaction = null) : IView
    {
        public void OnMessage(IMessage message)
        {
            // Writing before reacting is what makes the journal show call order when the reaction
            // sends further messages or throws.
            journal.Add($"{label}:{message.Name}");
            reaction?.Invoke(message);
        }
    }

    /// <summary>A view that claims to equal every other one of its kind, as a value-like view might.</summary>
    private sealed class LookalikeView(string label, List<string> journal) : IView
    {
        public void OnMessage(IMessage message) => journal.Add($"{label}:{message.Name}");

        public override bool Equals(object? obj) => obj is LookalikeView;

        /// <summary>
        /// Equal objects must share a hash code. The constant also puts these views in the same
        /// bucket, so a map using default equality would treat them as one key.
        /// </summary>
        public override int GetHashCode() => 1;
    }

    /// <summary>
    /// Commands are made by the bus, so they report to a class-wide journal; the bus tests run one at a
    /// time and clear it first.
    /// </summary>
    private sealed class RecordingCommand : ICommand
    {
        /// <summary>
        /// Keeps the command instance beside the message so tests can check its identity and type
        /// as well as the count.
        /// </summary>
        public static readonly List<(ICommand Command, IMessage Message)> Runs = [];

        public void Execute(IMessage message) => Runs.Add((this, message));
    }

    private sealed class OtherRecordingCommand : ICommand
    {
        public void Execute(IMessage message) => RecordingCommand.Runs.Add((this, message));
    }

    /// <summary>Unbinds its own name while running, as a one-shot start-up command does.</summary>
    private sealed class SelfRemovingCommand : ICommand
    {
        public void Execute(IMessage message)
        {
            // Recorded before unbinding, so the run is counted even if the removal fails.
            RecordingCommand.Runs.Add((this, message));
            Controller.Instance.RemoveCommand(message.Name);
        }
    }

    private sealed class ThrowingCommand : ICommand
    {
        public void Execute(IMessage message) => throw new InvalidOperationException("command failed");
    }

    private sealed class NotACommand
    {
    }
}
