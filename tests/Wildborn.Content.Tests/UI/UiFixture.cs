using Wildborn.Engine;

namespace Wildborn.Content.Tests;

/// <summary>A headless engine with the interface registered, and helpers to bring its templates into the scene.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Host.Engine.ScreenWidth = width;
        Host.Engine.ScreenHeight = height;
        UiContent.Register(Host.Engine.Resources);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Template Template(string name) => Host.Engine.Resources.Load<Template>("UI/" + name)
        ?? throw new InvalidOperationException($"No template 'UI/{name}'.");

    /// <summary>The interface root in the scene, made from its template.</summary>
    public GameObject Root() => Scene.Find("UIRoot") ?? Scene.Instantiate(Template("UIRoot"));

    /// <summary>A panel placed under the root as the panel manager places it (local placement kept).</summary>
    public GameObject Panel(string name)
    {
        GameObject root = Root();
        GameObject panel = Scene.Instantiate(Template(name));
        panel.Transform.SetParent(root.Transform, worldPositionStays: false);
        return panel;
    }

    public void Dispose() => Host.Dispose();
}
