namespace Wildborn.Game;

/// <summary>Receiver of the messages it has declared interest in on the bus.</summary>
public interface IView
{
    void OnMessage(IMessage message);
}
