using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>A fresh engine and a fresh set of class-wide framework state for each test.</summary>
public abstract class FrameworkFixture : IDisposable
{
    protected FrameworkFixture()
    {
        GameStatics.Reset();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected Scene Scene => Host.Scene;

    protected static MainFacade Facade => MainFacade.Instance;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
