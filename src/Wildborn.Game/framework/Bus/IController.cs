namespace Wildborn.Game;

/// <summary>The message and command bus.</summary>
public interface IController
{
    /// <summary>Binds a command class to a message name, replacing any earlier binding of that name.</summary>
    void RegisterCommand(string messageName, Type commandType);

    /// <summary>Declares that <paramref name="view"/> wants the messages named in <paramref name="commandNames"/>.</summary>
    void RegisterViewCommand(IView view, string[] commandNames);

    /// <summary>
    /// Dispatches one message: to a fresh instance of the command bound to its name if there is one,
    /// otherwise to every view interested in the name, in the order the views first registered.
    /// </summary>
    void ExecuteCommand(IMessage message);

    /// <summary>Unbinds the name if it is bound.</summary>
    void RemoveCommand(string messageName);

    /// <summary>Withdraws one registration of each given name from <paramref name="view"/>.</summary>
    void RemoveViewCommand(IView view, string[] commandNames);

    bool HasCommand(string messageName);
}
