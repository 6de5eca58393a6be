using System.Text.RegularExpressions;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// The shipped game, a first launch, and a hand on the keyboard alone through the X server: the information page
/// closed, the menu's settings window, its options button, English and back to 中文 on the language page. The game's
/// own line after each switch says how many texts are on show and that none stayed in the other language.
/// </summary>
/// <remarks>
/// The keys are the ones a player walks the focus with from where each window puts it (the scripted player finds the
/// same path); on a private X server, since the keyboard's focus follows the pointer over the whole server.
/// </remarks>
public sealed class LanguageWindowTests : IDisposable
{
    private static readonly TimeSpan Between = TimeSpan.FromMilliseconds(500);

    private readonly string _folder = Scratch.Folder("wildborn-language-keys-");

    public void Dispose() => Scratch.Delete(_folder);

    [SkippableFact]
    public void TheKeysAloneSwitchEveryShownTextToEnglishAndBack_AndTheChoiceIsSaved()
    {
        Tools.RequireOrSkip(OperatingSystem.IsLinux(), "the X server's input is sent on Linux only");
        Tools.RequireOrSkip(X11Input.Available, "libXtst is not installed (libxtst6), so no input can be sent to the window");
        using var display = new XDisplay("1280x720x24");
        Tools.RequireOrSkip(display.Name != null, display.Problem ?? "no X display");
        string data = Path.Combine(_folder, "data");
        using GameProcess game = GameProcess.Start(display.Name!, data, "--no-shadows");
        Assert.True(game.WaitFor("First frame drawn", TimeSpan.FromSeconds(90)), "the game drew no frame" + game.Describe());
        Thread.Sleep(TimeSpan.FromSeconds(2));
        // Over the window, on the information page's dimmer: the keys go where the pointer is.
        Assert.True(X11Desktop.MovePointer(display.Name!, "Wildborn", 8, 8), "no window titled Wildborn" + game.Describe());

        // The information page's close button has the focus; then down the menu to "升级", which opens the settings
        // window, and across to its options button; the window opens on the language page with its tab focused.
        Keys(display.Name!, X11Input.Return, X11Input.Down, X11Input.Down, X11Input.Down, X11Input.Return,
            X11Input.Down, X11Input.Right, X11Input.Return);
        Keys(display.Name!, X11Input.Right, X11Input.Right, X11Input.Down, X11Input.Return);
        AssertSwitched(game, "en");
        Assert.Contains("\"Language\": \"en\"", File.ReadAllText(Path.Combine(data, "settings.json")));

        Keys(display.Name!, X11Input.Left, X11Input.Return);
        AssertSwitched(game, "zh");
        Assert.Contains("\"Language\": \"zh\"", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    private static void Keys(string display, params uint[] keysyms)
    {
        foreach (uint key in keysyms)
        {
            X11Input.Tap(display, key);
            Thread.Sleep(Between);
        }
    }

    private static void AssertSwitched(GameProcess game, string language)
    {
        string line = $"Options: language '{language}': ";
        Assert.True(game.WaitFor(line, TimeSpan.FromSeconds(20)), $"the keys did not switch to '{language}'" + game.Describe());
        Match m = Regex.Match(game.LogText(), Regex.Escape(line) + @"(\d+) texts on show, (\d+) still in another\.");
        Assert.True(m.Success, game.Describe());
        Assert.True(int.Parse(m.Groups[1].Value) >= 10, $"only {m.Groups[1].Value} texts on show");
        Assert.Equal("0", m.Groups[2].Value);
    }
}
