namespace Wildborn.Game;

/// <summary>Window mode, frame pacing and picture quality.</summary>
public sealed class GraphicsSettings
{
}
