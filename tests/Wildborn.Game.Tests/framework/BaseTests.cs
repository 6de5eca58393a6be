/*
 * Checks how a View joins and leaves the shared message bus through RegisterMessage and
 * RemoveMessage. The constructor resets the bus before each case, since xUnit makes a new instance
 * for each; the tests then send messages and read the view's journal, or ask whether the bus was
 * made at all.
 */
namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class BaseTests
{
    private readonly List<string> _journal = [];

    public BaseTests()
    {
        Controller.ResetForTests();
    }

    /// <summary>A view that follows the house pattern: withdraw then register at creation, withdraw when destroyed.</summary>
    private sealed class HintLikeView(List<string> journal) : View
    {
        /// <summary>
        /// Builds a new list at each read, so withdrawing has to match by the names and not by the
        /// list object.
        /// </summary>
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

        // The reset left no bus, so this holds only if the calls return before they touch
        // Controller.Instance.
        Assert.False(Controller.IsCreated);
    }
}
