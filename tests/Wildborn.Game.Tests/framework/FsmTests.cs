/*
 * Drives a finite state machine and judges it by the trail its hooks leave: probe states write
 * each hook to the journal of a shared owner, and the tests compare that journal with the expected
 * order. The Machine helper builds the machine and then clears the journal, so a test sees just
 * the hooks its own calls cause. Probe states can also request a transition from inside a hook,
 * through the machine reference they receive when they join, which covers changes that start
 * within an update or within another transition.
 */
namespace Wildborn.Game.Tests;

public class FsmTests
{
    private sealed class Owner
    {
        public List<string> Journal { get; } = [];
    }

    /// <summary>Writes "label:hook" to its owner's journal and can request a transition from a hook.</summary>
    private sealed class ProbeState : CharacterFSMState<Owner>
    {
        /// <summary>
        /// Kept apart from the id so that two states with the same id can be told apart in the
        /// journal.
        /// </summary>
        private readonly string _label;

        public ProbeState(int id, Owner owner, string? label = null)
            : base(id, owner)
        {
            _label = label ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Null requests nothing; a value is passed to the machine once the hook has written its
        /// journal line.
        /// </summary>
        public int? TranslateOnEnter { get; init; }

        public int? TranslateOnFrame { get; init; }

        /// <summary>
        /// Exposes the inherited reference so that a test can see whether a machine has taken the
        /// state in.
        /// </summary>
        public FSMSystem? Machine => system;

        public override void DoBeforeEntering()
        {
            // The line is written before the request below; otherwise a nested transition would
            // put its hooks ahead of this one.
            owner.Journal.Add($"{_label}:enter");
            if (TranslateOnEnter is int id)
            {
                system!.PerformTranslate(id);
            }
        }

        public override void DoBeforeLeaving() => owner.Journal.Add($"{_label}:leave");

        public override void FrameUpdate()
        {
            owner.Journal.Add($"{_label}:frame");
            if (TranslateOnFrame is int id)
            {
                system!.PerformTranslate(id);
            }
        }

        public override void PhysicsUpdate() => owner.Journal.Add($"{_label}:physics");
    }

    private readonly Owner _owner = new();

    /// <summary>Builds the machine the way owners do: first state current, the rest added in order; clears the journal.</summary>
    private FSMSystem Machine(params ProbeState[] states)
    {
        // Needs at least one state, as states[0] throws on an empty array. The constructor already
        // enters that state and so writes to the journal.
        var machine = new FSMSystem(states[0]);
        foreach (ProbeState state in states.Skip(1))
        {
            machine.AddState(state);
        }

        // Drops the "enter" line of the initial state, so expected journals begin with the first
        // request of the test.
        _owner.Journal.Clear();
        return machine;
    }

    private ProbeState State(int id) => new(id, _owner);

    [Fact]
    public void Constructor_InitialState_EntersItOnceWithoutPreviousState()
    {
        ProbeState idle = State(1);

        var machine = new FSMSystem(idle);

        Assert.Equal(["1:enter"], _owner.Journal);
        Assert.Same(idle, machine.CurrentState);
        Assert.Null(machine.PrviousState);
        Assert.Same(machine, idle.Machine);
    }

    /// <summary>
    /// The machine holds 1, 2 and 4 and starts in 1. A request for the current state or for an
    /// unknown id runs no hook and leaves both references alone: after "4,5" the current state is
    /// still 4 and the previous one still 1.
    /// </summary>
    [Theory]
    [InlineData("4", "1:leave 4:enter", 4, 1)]
    [InlineData("1", "", 1, null)]
    [InlineData("5", "", 1, null)]
    [InlineData("4,2", "1:leave 4:enter 4:leave 2:enter", 2, 4)]
    [InlineData("4,4", "1:leave 4:enter", 4, 1)]
    [InlineData("4,5", "1:leave 4:enter", 4, 1)]
    [InlineData("4,1", "1:leave 4:enter 4:leave 1:enter", 1, 4)]
    public void PerformTranslate_Requests_RunHooksAndTrackCurrentAndPrevious(
        string requests, string expectedHooks, int expectedCurrent, int? expectedPrevious)
    {
        FSMSystem machine = Machine(State(1), State(2), State(4));

        foreach (string id in requests.Split(','))
        {
            machine.PerformTranslate(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expectedHooks, string.Join(' ', _owner.Journal));
        Assert.Equal(expectedCurrent, machine.CurrentState.ID);
        // The previous state stays null until a first transition succeeds, hence the
        // null-conditional access.
        Assert.Equal(expectedPrevious, machine.PrviousState?.ID);
    }

    [Fact]
    public void AddState_IdAlreadyTaken_KeepsTheFirstStateAndLeavesTheSecondDetached()
    {
        var first = new ProbeState(2, _owner, "first");
        var second = new ProbeState(2, _owner, "second");
        FSMSystem machine = Machine(State(1), first, second);

        machine.PerformTranslate(2);

        Assert.Equal(["1:leave", "first:enter"], _owner.Journal);
        // A refused state gets no machine reference, so it could not request transitions either.
        Assert.Null(second.Machine);
    }

    [Fact]
    public void DeleteState_CurrentStateId_LeavesItCurrentButUnreachable()
    {
        FSMSystem machine = Machine(State(1), State(2));
        machine.PerformTranslate(2);
        _owner.Journal.Clear();

        // Deleting takes the state out of the lookup but leaves the current reference alone. State
        // 2 therefore still gets its frame and its leave hook, and only the later request for 2
        // finds nothing and leaves 1 current.
        machine.DeleteState(2);
        machine.FrameUpdate();
        machine.PerformTranslate(1);
        machine.PerformTranslate(2);

        Assert.Equal(["2:frame", "2:leave", "1:enter"], _owner.Journal);
        Assert.Equal(1, machine.CurrentState.ID);
    }

    [Fact]
    public void FrameAndPhysicsUpdate_StateRequestsTransitionThroughItsMachine_ForwardToTheNewCurrentState()
    {
        // Guards against only the initial state knowing its machine: state 4 arrives through AddState.
        FSMSystem machine = Machine(new ProbeState(1, _owner) { TranslateOnFrame = 4 }, new ProbeState(4, _owner) { TranslateOnFrame = 1 });

        machine.FrameUpdate();
        machine.PhysicsUpdate();
        machine.FrameUpdate();

        // The first frame update goes to state 1 alone: the switch happens inside it, and state 4
        // gets its first update from the physics call that follows.
        Assert.Equal(["1:frame", "1:leave", "4:enter", "4:physics", "4:frame", "4:leave", "1:enter"], _owner.Journal);
    }

    [Fact]
    public void PerformTranslate_RequestedWhileEntering_RunsNestedAtOnce()
    {
        FSMSystem machine = Machine(State(1), State(2), new ProbeState(4, _owner) { TranslateOnEnter = 2 });

        machine.PerformTranslate(4);

        // State 4 is already current when its enter hook runs, which is why the inner transition
        // leaves 4 and not 1, and why 4 ends up as the previous state.
        Assert.Equal(["1:leave", "4:enter", "4:leave", "2:enter"], _owner.Journal);
        Assert.Equal(2, machine.CurrentState.ID);
        Assert.Equal(4, machine.PrviousState?.ID);
    }
}
