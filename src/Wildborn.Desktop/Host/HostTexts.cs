using System.Reflection;
using System.Runtime.InteropServices;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>What the host screens put into their texts, and the versions they name.</summary>
internal static class HostTexts
{
    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>The Raylib-cs package in use; its assembly carries no version of its own (it reads 0.0.0.0).</summary>
    public const string RaylibCsVersion = "7.0.2";

    /// <summary>The raylib release whose native library that package ships.</summary>
    public const string RaylibVersion = "5.5";

    /// <param name="dataFolder">The folder the game keeps its files in, as this machine names it.</param>
    /// <param name="saving">Whether the store could be opened there; if not, nothing is saved this time.</param>
    public static void ShowPrivacy(Text body, string dataFolder, bool saving)
        => LocalizedText.Show(body, TextKey.HostPrivacy, dataFolder, saving ? TextRef.None : new TextRef(TextKey.HostPrivacyReadOnly));

    public static void ShowAbout(Text body, string noticesPath)
        => LocalizedText.Show(body, TextKey.HostAbout, ShortVersion(typeof(HostTexts).Assembly), RaylibVersion, RaylibCsVersion,
            ReleaseVersion(typeof(Jitter2.World).Assembly), RuntimeInformation.FrameworkDescription, noticesPath);

    /// <summary>The assembly's informational version, with a build's commit cut to its first seven digits.</summary>
    public static string ShortVersion(Assembly assembly)
    {
        string version = InformationalVersion(assembly);
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8)
            version = version[..(plus + 8)];
        return version;
    }

    /// <summary>A library's release: its informational version without the commit it was built from.</summary>
    public static string ReleaseVersion(Assembly assembly)
    {
        string version = InformationalVersion(assembly);
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    private static string InformationalVersion(Assembly assembly)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly.GetName().Version?.ToString();
        return string.IsNullOrEmpty(version) ? "?" : version;
    }
}
