namespace Wildborn.Game;

/// <summary>
/// Handler bound to a message name. The bus makes a fresh instance (through a constructor without
/// arguments) for every message it dispatches, so a command keeps no state between messages.
/// </summary>
public interface ICommand
{
    void Execute(IMessage message);
}
