/*
 * Tests the host's privacy and about pages, which open over the game, in a HostWorld stepped frame
 * by frame with simulated input. Open asks for a page through the static AdvertisingSystem calls,
 * runs one frame and returns the page. The tests then look at focus, hit testing and page text,
 * and at a BackKeyReader placed in the scene as the game's side, to see whether a key meant for
 * the page reached the game. Input is seen only when the world is stepped, so presses, releases
 * and checks depend on the steps between them.
 */
using System.Numerics;
using Wildborn.Desktop.Host;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>
/// Open goes through static methods that are given no world, so two worlds alive at once could
/// answer each other's calls.
/// </summary>
[Collection("Framework statics")]
public class HostPageTests : IDisposable
{
    private readonly HostWorld _world = new();
    /// <summary>
    /// Frames gains one entry for an Escape pressed with no page open, and must stay unchanged
    /// while a page takes the key.
    /// </summary>
    private readonly BackKeyReader _game;

    public HostPageTests()
    {
        _game = _world.Engine.Scene.CreateObject("HUD").AddComponent<BackKeyReader>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Closings turns each value into a case for both pages. A new value also needs a branch in the
    /// switch below; without one nothing is pressed and the test fails because the page is still
    /// open.
    /// </summary>
    public enum CloseBy
    {
        Click,
        Escape,
        PadBack,
        EnterOnFocus,
        PadSouthOnFocus,
    }

    /// <summary>
    /// Crosses two pages with five ways to close them, which makes ten cases.
    /// </summary>
    public static TheoryData<string, CloseBy> Closings()
    {
        var data = new TheoryData<string, CloseBy>();
        foreach (string page in new[] { "YinSiZhengCe", "MoreExciting" })
        {
            foreach (CloseBy way in Enum.GetValues<CloseBy>())
                data.Add(page, way);
        }
        return data;
    }

    /// <summary>
    /// Any name other than "YinSiZhengCe" opens the about page. Whether the page really opened is
    /// left for the caller to assert.
    /// </summary>
    private HostPage Open(string method)
    {
        if (method == "YinSiZhengCe")
            AdvertisingSystem.YinSiZhengCe();
        else
            AdvertisingSystem.ADShowMoreExciting();
        // Gives the host a frame to act on the request before a caller looks at focus or hit
        // tests.
        _world.Step();
        return method == "YinSiZhengCe" ? _world.Screens.Privacy : _world.Screens.About;
    }

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_page_opens_over_everything_and_closes_without_the_game_hearing_the_key(string method, CloseBy way)
    {
        HostPage page = Open(method);

        Assert.True(page.IsOpen);
        Assert.True(_world.Holding);
        // The close button has the focus from the start, which is why Enter and the pad's South
        // button can close the page without any navigation first.
        Assert.Same(page.CloseButton.GameObject, _world.Engine.UI.Focused);
        // The backdrop takes the pointer in every corner, so neither the game's interface nor the world gets it.
        Assert.Same(page.Root, _world.Engine.UI.HitTest(new Vector2(2, 2)));
        Assert.Same(page.Root, _world.Engine.UI.HitTest(new Vector2(1917, 1077)));

        switch (way)
        {
            case CloseBy.Click:
                _world.Click(page.CloseButton.GameObject);
                break;
            case CloseBy.Escape:
                // Held for a while after the page closed, as a player's finger would be.
                _world.Input.Press(Key.Escape);
                // The key stays down for ten frames while the page goes away. If the host let go
                // of the input as soon as the page closed, the game would find Escape down and
                // Frames would not be empty.
                _world.Step(10);
                _world.Input.Release(Key.Escape);
                _world.Step();
                break;
            case CloseBy.PadBack:
                _world.Input.Press(GamepadButton.Back);
                _world.Step(10);
                _world.Input.Release(GamepadButton.Back);
                _world.Step();
                break;
            case CloseBy.EnterOnFocus:
                _world.Tap(Key.Enter);
                break;
            case CloseBy.PadSouthOnFocus:
                _world.Input.Press(GamepadButton.South);
                _world.Step();
                _world.Input.Release(GamepadButton.South);
                _world.Step();
                break;
        }

        Assert.False(page.IsOpen);
        Assert.False(_world.Holding);
        // Nothing had the focus before the page opened, so none may be left on the hidden close
        // button.
        Assert.Null(_world.Engine.UI.Focused);
        Assert.Empty(_game.Frames);
        Assert.Null(_world.Engine.UI.HitTest(new Vector2(2, 2)));
    }

    /// <summary>
    /// Only a press that begins while the page is open may close it. The key goes down first and
    /// the game hears it once; the page then opens during the hold, and neither holding on nor
    /// letting go closes it. A fresh tap does, and the game's count stays at one.
    /// </summary>
    [Fact]
    public void An_Escape_held_from_before_the_page_opened_does_not_close_it()
    {
        _world.Input.Press(Key.Escape);
        _world.Step();
        Assert.Single(_game.Frames);

        HostPage page = Open("YinSiZhengCe");
        _world.Step(5);
        _world.Input.Release(Key.Escape);
        _world.Step();

        Assert.True(page.IsOpen);
        _world.Tap(Key.Escape);
        Assert.False(page.IsOpen);
        Assert.Single(_game.Frames);
    }

    [Fact]
    public void Opening_the_other_page_replaces_the_first_and_closing_it_gives_the_focus_back()
    {
        // A menu of the game's with one button, which has the focus.
        GameObject menu = _world.Engine.Scene.CreateObject("UIRoot");
        menu.AddComponent<Canvas>();
        UIRect panel = _world.Engine.Scene.CreateObject("MainMenuPanel", menu.Transform).AddComponent<UIRect>();
        panel.Stretch();
        panel.GameObject.AddComponent<PanelGroup>();
        UIRect start = _world.Engine.Scene.CreateObject("YinSi_BTN", panel.Transform).AddComponent<UIRect>();
        start.GameObject.AddComponent<UIImage>();
        start.GameObject.AddComponent<Button>();
        GameObject gameButton = start.GameObject;
        // Set before any page opens, because this is the focus that has to come back at the end.
        _world.Engine.UI.Focused = gameButton;
        _world.Step();

        HostPage privacy = Open("YinSiZhengCe");
        // Opened while the privacy page is still up, when the focus is on that page's close
        // button. The host must still return to the game's button, not to the one on the replaced
        // page.
        HostPage about = Open("MoreExciting");
        Assert.False(privacy.IsOpen);
        Assert.True(about.IsOpen);

        _world.Tap(Key.Escape);
        Assert.False(about.IsOpen);
        Assert.False(privacy.IsOpen);
        _world.Step();
        Assert.Same(gameButton, _world.Engine.UI.Focused);
        Assert.Empty(_game.Frames);
    }

    [Fact]
    public void The_privacy_page_names_every_file_the_game_keeps_and_the_folder_they_are_in()
    {
        string body = Open("YinSiZhengCe").Body.Value;

        Assert.Contains(Path.GetFullPath(_world.DataFolder), body);
        // Takes the file names out of the bulleted lines: the two-character marker is cut off, the
        // text up to the full-width colon is kept and split at the enumeration comma. "· a、b：…"
        // gives a and b. A bullet without that colon makes the range throw, so the page's layout
        // is part of what is tested.
        string[] listed = body.Split('\n')
            .Where(line => line.StartsWith("· ", StringComparison.Ordinal))
            .SelectMany(line => line[2..line.IndexOf('：')].Split('、'))
            .ToArray();
        // The list must match exactly and in order, so a file added to the page has to be added
        // here too. The N is literal text on the page.
        Assert.Equal(new[] { "store.json", "store.json.bak", "settings.json", "settings.json.bak", "store.json.corrupt-N", "store.json.bak.corrupt-N", "wildborn.log", "wildborn.previous.log" }, listed);
        // Ties the page to the name the running store uses, so renaming the store's file without
        // changing the page fails.
        Assert.Contains(Path.GetFileName(_world.Engine.Store!.FilePath), listed);
        // The page must say that no data is sent over a network and that no advertising is shown.
        // It must not carry the warning that the folder cannot be written.
        Assert.Contains("不通过任何网络发送数据", body);
        Assert.Contains("不显示任何广告", body);
        Assert.DoesNotContain("无法写入", body);
        // The folder named is the one the store really writes to.
        Assert.Equal(Path.GetFullPath(_world.DataFolder), Path.GetDirectoryName(_world.Engine.Store!.FilePath));
    }

    [Fact]
    public void The_about_page_names_the_version_and_every_licence_and_the_notices_ship_beside_the_game()
    {
        string body = Open("MoreExciting").Body.Value;

        Assert.Contains("版本 " + HostTexts.ShortVersion(typeof(DesktopActivity).Assembly), body);
        foreach (string licence in new[] { "raylib 5.5", "Raylib-cs 7.0.2", "Jitter2 2.13.0", ".NET", "Noto Sans CJK", "zlib", "MIT", "SIL Open Font License 1.1" })
            Assert.Contains(licence, body);

        // The page gives the full path, and the file must really be there: reading it throws if
        // the build did not copy it to the output.
        string notices = Path.Combine(AppContext.BaseDirectory, HostTexts.NoticesFileName);
        Assert.Contains(notices, body);
        string text = File.ReadAllText(notices);
        foreach (string holder in new[]
                 {
                     "Ramon Santamaria", "raylib-cs team", "Thorben Linneweber", ".NET Foundation", "Adobe",
                     "SIL OPEN FONT LICENSE Version 1.1", "Permission is hereby granted",
                 })
        {
            Assert.Contains(holder, text);
        }
    }

    [Fact]
    public void The_Raylib_cs_version_on_the_about_page_is_the_package_the_build_uses()
    {
        // Its assembly has no version to read, so the page names it by hand; an upgrade must not leave it behind.
        string? folder = AppContext.BaseDirectory;
        // Climbs from the test output to the nearest folder that holds the package list. At the
        // root GetDirectoryName returns null, which ends the loop and fails the next assertion.
        while (folder != null && !File.Exists(Path.Combine(folder, "Directory.Packages.props")))
            folder = Path.GetDirectoryName(folder);
        Assert.NotNull(folder);
        string packages = File.ReadAllText(Path.Combine(folder, "Directory.Packages.props"));

        // A plain text match, so the order and spacing of the attributes in the package list
        // matter as well as the version.
        Assert.Contains($"<PackageVersion Include=\"Raylib-cs\" Version=\"{HostTexts.RaylibCsVersion}\" />", packages);
        Assert.Contains("Raylib-cs " + HostTexts.RaylibCsVersion, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, HostTexts.NoticesFileName)));
    }

    [Fact]
    public void Every_text_on_the_host_screens_is_at_least_32_units_high()
    {
        Open("YinSiZhengCe");
        // Inactive objects are included, so the texts of the page that is not open are measured
        // too.
        Text[] texts = _world.Screens.GameObject.GetComponentsInChildren<Text>(includeInactive: true);

        // Assert.All passes on an empty array, so this makes sure that the search found the texts
        // at all.
        Assert.True(texts.Length >= 10);
        Assert.All(texts, t => Assert.True(t.FontSize >= 32f, $"'{t.Value}' on {t.GameObject.Name} is {t.FontSize} units"));
    }

    [Fact]
    public void The_host_canvas_lies_above_the_game_interface()
    {
        GameObject gameCanvas = _world.Engine.Scene.CreateObject("UIRoot");
        // The game's canvas gets a high order and a stretched image. If the host's canvas were
        // sorted below 100, the hit test at the end would return this panel instead of the page's
        // backdrop.
        gameCanvas.AddComponent<Canvas>().SortOrder = 100;
        UIRect panel = _world.Engine.Scene.CreateObject("Panel", gameCanvas.Transform).AddComponent<UIRect>();
        panel.Stretch();
        panel.GameObject.AddComponent<UIImage>();

        Open("MoreExciting");

        Assert.Same(_world.Screens.About.Root, _world.Engine.UI.HitTest(new Vector2(960, 20)));
    }
}
