namespace Wildborn.Engine;

/// <summary>Where an application keeps the player's data (preferences, saves, the log) on each desktop platform.</summary>
/// <remarks>
/// For an application folder named <c>App</c> (the host's): Linux and other Unix: <c>$XDG_DATA_HOME/app</c> when that
/// variable holds an absolute path, else <c>~/.local/share/app</c> (lower case, as the convention has it). Windows:
/// <c>%APPDATA%\App</c>. macOS: <c>~/Library/Application Support/App</c>. Nothing here creates a folder; whoever writes
/// first creates it.
/// </remarks>
public static class DataFolder
{
    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The platform's data folder for <paramref name="application"/>, or <paramref name="overrideFolder"/> when one is given.</summary>
    /// <param name="application">The application's folder name as the host spells it, such as "Game" (one path segment).</param>
    /// <param name="overrideFolder">A folder chosen by the command line or a test; null or blank means "use the platform's".</param>
    /// <returns>The override exactly as given, or the platform's folder as an absolute path.</returns>
    public static string Resolve(string application, string? overrideFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return overrideFolder;

        string? folder = ForPlatform(
            application,
            CurrentPlatform(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        if (folder != null)
            return folder;

        // A service account or a stripped-down container may have no home folder at all; saving beside the
        // executable beats refusing to start.
        string fallback = Path.Combine(AppContext.BaseDirectory, "userdata");
        Log.Warning($"DataFolder: no home or application-data folder is known for this user; using '{fallback}'.");
        return fallback;
    }

    /// <summary>The data folder for <paramref name="platform"/>, or null when the environment names no usable base folder.</summary>
    internal static string? ForPlatform(string application, Platform platform, Func<string, string?> getVariable, string home, string appData)
    {
        switch (platform)
        {
            case Platform.Windows:
                return IsUsable(appData) ? Path.Combine(appData, application) : null;
            case Platform.MacOS:
                return IsUsable(home) ? Path.Combine(home, "Library", "Application Support", application) : null;
            default:
                // NOTE: a relative XDG_DATA_HOME is invalid by the XDG convention and must be ignored, not resolved
                // against whatever the current directory happens to be. Checked by hand so the rule is the Unix one
                // even when this runs in a test on another platform.
                string unix = application.ToLowerInvariant();
                string? xdg = getVariable("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && xdg[0] == '/')
                    return Path.Combine(xdg, unix);
                return IsUsable(home) ? Path.Combine(home, ".local", "share", unix) : null;
        }
    }

    private static Platform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
            return Platform.Windows;
        if (OperatingSystem.IsMacOS())
            return Platform.MacOS;
        return Platform.Linux;
    }

    private static bool IsUsable(string folder) => !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder);
}
