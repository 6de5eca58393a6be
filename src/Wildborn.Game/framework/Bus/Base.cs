using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Common base of the framework components that live on scene objects: views and managers.</summary>
public class Base : Component
{
    /// <summary>
    /// Registers <paramref name="view"/> on the bus for <paramref name="messages"/>. A missing or
    /// empty list does nothing and does not even make the bus.
    /// </summary>
    public void RegisterMessage(IView view, IReadOnlyCollection<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        Controller.Instance.RegisterViewCommand(view, [.. messages]);
    }

    /// <summary>Withdraws <paramref name="messages"/> for <paramref name="view"/>; same guard as <see cref="RegisterMessage"/>.</summary>
    public void RemoveMessage(IView view, IReadOnlyCollection<string>? messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }

        Controller.Instance.RemoveViewCommand(view, [.. messages]);
    }
}
