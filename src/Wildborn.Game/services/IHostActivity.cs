namespace Wildborn.Game;

/// <summary>The host application's side of the bridge: its current activity, whose methods are called by name.</summary>
public interface IHostActivity
{
    /// <summary>Calls the activity's method <paramref name="method"/> with <paramref name="args"/>; may throw.</summary>
    /// <remarks>An activity that is also <see cref="IDisposable"/> is released after each call.</remarks>
    void Call(string method, object[] args);
}
