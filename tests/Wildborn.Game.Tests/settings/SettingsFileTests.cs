/*
 * Saves and loads settings through SettingsFile against real files in a temporary folder, which
 * the constructor creates and Dispose deletes. The tests write the JSON by hand or through Save,
 * read it back with a fresh SettingsFile so that nothing held in memory can help, and compare
 * whole objects by their serialized text. A log listener gathers the warnings that mention the
 * folder, so a test can demand exactly one or none. The current settings and the log are
 * process-wide, so the statics are reset before and after each test.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wildborn-settings-").FullName;
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _listener;

    public SettingsFileTests()
    {
        GameStatics.Reset();
        // A warning counts here only if its text contains this test's own folder path, which keeps
        // out warnings about other things. The lock covers a listener called from another thread.
        _listener = (level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains(_folder, StringComparison.Ordinal))
                lock (_warnings)
                    _warnings.Add(message);
        };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        // Removal needs the same delegate that was added, which is why it is kept in a field.
        Log.RemoveListener(_listener);
        GameStatics.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private string SettingsPath => Path.Combine(_folder, SettingsFile.FileName);

    /// <summary>
    /// Passes the runtime type because the parameter is declared as object. Equal text then stands
    /// for equal settings, with no need for Equals on the settings classes.
    /// </summary>
    private static string Text(object settings) => Json.Serialize(settings, settings.GetType());

    /// <summary>A player's record in store.json beside the settings, to show that nothing done to settings.json touches it.</summary>
    private byte[] SaveProgress()
    {
        new KeyValueStore(_folder).SetString("DEVICESTORE_PLAYERDATA", "{\"leve\":5}");
        return File.ReadAllBytes(Path.Combine(_folder, "store.json"));
    }

    /// <summary>
    /// The last row is well-formed JSON, so parsing alone cannot reject it; it counts as damaged
    /// because its sha256 entry does not match the content.
    /// </summary>
    public static TheoryData<string, string?, bool> FilesThatGiveDefaults => new()
    {
        // what, the file's text (null: no file), whether it is damaged and goes aside
        { "missing", null, false },
        { "not JSON", "{ \"strings\": { \"Language\": \"en\"", true },
        { "not an object", "[1, 2]", true },
        { "binary", "\u0000\u0001\u00ff garbage", true },
        { "checksum that does not match", "{\"strings\":{\"Language\":\"en\"},\"ints\":{},\"sha256\":\"00\"}", true },
    };

    [Theory]
    [MemberData(nameof(FilesThatGiveDefaults))]
    public void A_missing_or_damaged_file_gives_the_defaults_keeps_a_damaged_one_aside_and_leaves_the_store_alone(string what, string? text, bool damaged)
    {
        // The bytes are taken before Load runs, so any rewrite of store.json by it would show in
        // the comparison below.
        byte[] progress = SaveProgress();
        if (text != null)
            File.WriteAllText(SettingsPath, text);

        GameSettings loaded = new SettingsFile(_folder).Load();

        Assert.Equal(Text(new GameSettings()), Text(loaded));
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(_folder, "store.json")));
        if (damaged)
        {
            // The damaged text must survive unchanged under the suffixed name, while the plain
            // name is free again.
            Assert.Equal(text, File.ReadAllText(SettingsPath + ".corrupt-1"));
            Assert.False(File.Exists(SettingsPath), what);
            Assert.Single(_warnings);
        }
        else
        {
            // The trailing star also matches suffixed copies, so loading a missing file must
            // neither create it nor set anything aside.
            Assert.Empty(Directory.GetFiles(_folder, SettingsFile.FileName + "*"));
            Assert.Empty(_warnings);
        }
    }

    [Fact]
    public void Odd_values_fall_back_to_their_defaults_with_one_line_naming_them_and_the_rest_is_read()
    {
        // There is no sha256 entry here and the file is still read, unlike the mismatching one in
        // the table above. "2" for DrawDistance shows that a number written as text is not taken
        // for a choice.
        File.WriteAllText(SettingsPath, """
            {
              "strings": {
                "Language": "fr",
                "Graphics.Shadows": "Ultra",
                "Graphics.DrawDistance": "2",
                "Graphics.AntiAliasing": "Off",
                "Graphics.InterfaceScale": "big",
                "Graphics.Unknown": "ignored"
              },
              "ints": { "Graphics.FrameCap": 7, "Graphics.VSync": 2, "Graphics.Fullscreen": 1 }
            }
            """);

        GraphicsSettings g = new SettingsFile(_folder).Load().Graphics;
        var fresh = new GraphicsSettings();

        Assert.Equal(AntiAliasing.Off, g.AntiAliasing);
        Assert.True(g.Fullscreen);
        // Compared with a fresh object rather than literals, so a changed default does not break
        // the test.
        Assert.Equal((fresh.Shadows, fresh.DrawDistance, fresh.InterfaceScale, fresh.FrameCap, fresh.VSync),
            (g.Shadows, g.DrawDistance, g.InterfaceScale, g.FrameCap, g.VSync));
        // Six entries are rejected, yet they must share one warning.
        string line = Assert.Single(_warnings);
        foreach (string named in new[] { "Language = \"fr\"", "Graphics.Shadows = \"Ultra\"", "Graphics.DrawDistance = \"2\"",
                     "Graphics.InterfaceScale = \"big\"", "Graphics.FrameCap = 7", "Graphics.VSync = 2" })
            Assert.Contains(named, line);
        Assert.DoesNotContain("AntiAliasing", line);
        // The player's file stays as they left it until they change a setting.
        Assert.Contains("\"fr\"", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_new_launch_and_an_unchanged_save_writes_nothing()
    {
        var settings = new GameSettings { Language = "en" };
        settings.Graphics = new GraphicsSettings
        {
            Fullscreen = true, VSync = false, FrameCap = 120, Shadows = ShadowQuality.Near, DrawDistance = DrawDistance.Short,
            AntiAliasing = AntiAliasing.Msaa4x, InterfaceScale = 90,
        };
        var file = new SettingsFile(_folder);
        file.Save(settings);
        // Taken between the two saves. Equal timestamps alone could hide a quick second write, so
        // the absence of a .bak copy is checked as well.
        DateTime written = File.GetLastWriteTimeUtc(SettingsPath);
        file.Save(settings);

        Assert.Equal(Text(settings), Text(new SettingsFile(_folder).Load()));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".bak"));
        Assert.Empty(_warnings);
    }

    private sealed class Nested
    {
        public float Gamma = 1f;
        public Dictionary<string, string> Keys = new() { ["Jump"] = "Space" };
        public string[] Order = { "a", "b" };
    }

    private sealed class Sample
    {
        public string Name = "";
        public Nested Section = new();
    }

    [Fact]
    public void Fields_of_any_kind_in_a_section_are_saved_by_field_path_and_read_back()
    {
        // Guards against a section gaining a field of a kind the writer does not know (the controls' bindings): it
        // would be dropped from the file, or take every other setting down with it on load.
        var sample = new Sample { Name = "x", Section = new Nested { Gamma = 0.25f, Keys = { ["Attack"] = "J" }, Order = new[] { "c" } } };
        new SettingsFile(_folder).Save(sample);

        // Opens the settings file as a plain key-value store, which shows the stored form: the key
        // is the field path and the value is text, JSON in the case of a map.
        var store = new KeyValueStore(_folder, SettingsFile.FileName);
        Assert.Equal("{\"Jump\":\"Space\",\"Attack\":\"J\"}", store.GetString("Section.Keys"));
        Assert.Equal("0.25", store.GetString("Section.Gamma"));
        Assert.Equal(Text(sample), Text(new SettingsFile(_folder).Load<Sample>()));

        // Changed through the store, so the file as a whole still loads and just this entry is
        // bad. Keys then returns to its default map while Gamma keeps the saved 0.25.
        store.SetString("Section.Keys", "[not a map");
        Sample partly = new SettingsFile(_folder).Load<Sample>();
        Assert.Equal(new Nested().Keys, partly.Section.Keys);
        Assert.Equal(0.25f, partly.Section.Gamma);
        Assert.Contains("Section.Keys = \"[not a map\"", Assert.Single(_warnings));
    }

    [Fact]
    public void A_kept_file_saves_each_change_until_it_is_let_go()
    {
        var file = new SettingsFile(_folder);
        GameSettings.Use(file.Load());
        // The returned handle keeps the saving alive: while it is held, NotifyChanged writes the
        // current settings to disk. After its disposal the change to Near stays in memory and the
        // file still says Off.
        IDisposable saving = file.KeepSaved();

        GameSettings.Current.Graphics.Shadows = ShadowQuality.Off;
        GameSettings.NotifyChanged();
        Assert.Equal(ShadowQuality.Off, new SettingsFile(_folder).Load().Graphics.Shadows);

        saving.Dispose();
        GameSettings.Current.Graphics.Shadows = ShadowQuality.Near;
        GameSettings.NotifyChanged();
        Assert.Equal(ShadowQuality.Off, new SettingsFile(_folder).Load().Graphics.Shadows);
    }
}
