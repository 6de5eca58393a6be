namespace Wildborn.Game;

/// <summary>Base of the framework's manager components.</summary>
public class Manager : Base, IManager
{
}
