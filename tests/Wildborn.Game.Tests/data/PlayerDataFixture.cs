using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// A player data manager on a headless engine with a store in a folder of its own, and one ordered log of what it
/// sends over the bus and which other parts it calls.
/// </summary>
/// <remarks>
/// Only the player data manager is registered: the managers and components it calls are looked up and found missing, as in a scene
/// without them, and <see cref="PlayerDataManager.CallingOut"/> shows that and when they would be called.
/// </remarks>
public abstract class PlayerDataFixture : IDisposable
{
    protected const string Key = PlayerDataManager.svarPrefsName;

    private static readonly string[] BusNames = { "SetSliderValue", "SetEmpiricalText", "SetHitMessage" };

    private readonly LogLevel _logLevel = Log.MinimumLevel;
    private HeadlessHost? _host;

    protected PlayerDataFixture()
    {
        GameStatics.Reset();
        // The upgrade refusals are debug lines.
        Log.MinimumLevel = LogLevel.Debug;
        DataFolder = Directory.CreateTempSubdirectory("wildborn-player-data-").FullName;
        Log.AddListener(OnLog);
    }

    protected string DataFolder { get; }

    /// <summary>Made on first use, so that a test can put a stored record in place before the launch.</summary>
    protected HeadlessHost Host => _host ??= new HeadlessHost(new EngineOptions { DataFolder = DataFolder });

    protected KeyValueStore Store => Host.Engine.Store!;

    protected PlayerDataManager Manager { get; private set; } = null!;

    /// <summary>Bus messages as "name body..." and calls out as "call name", in the order they happened.</summary>
    protected List<string> Events { get; } = new();

    /// <summary>Lines of the player data loader and the upgrade refusals (other lines of the process are left out).</summary>
    protected List<(LogLevel Level, string Text)> LogLines { get; } = new();

    /// <summary>Puts <paramref name="text"/> under the record key, as a previous launch would have left it.</summary>
    protected void PutStoredText(string text)
    {
        if (_host != null)
            throw new InvalidOperationException("The engine has launched; its store would not see this.");
        new KeyValueStore(DataFolder).SetString(Key, text);
    }

    /// <summary>Registers the player data manager (its creation loads the record) and the bus recorder.</summary>
    protected PlayerDataManager Launch()
    {
        // The host object is found on the engine made last on this thread, so this test's engine must exist first.
        _ = Host;
        Manager = MainFacade.Instance.AddManager<PlayerDataManager>(ManagerName.PlayerDataManager);
        Manager.CallingOut = name => Events.Add("call " + name);
        BusRecorder recorder = Host.Scene.CreateObject("bus recorder").AddComponent<BusRecorder>();
        recorder.Seen = m => Events.Add(Describe(m));
        recorder.RegisterMessage(recorder, BusNames);
        return Manager;
    }

    /// <summary>The text under the record key, or null when there is none.</summary>
    protected string? StoredText() => Store.GetString(Key, defaultValue: null!);

    protected PlayerData StoredRecord()
    {
        string? text = StoredText();
        Assert.NotNull(text);
        Assert.True(Json.TryDeserialize(text, out PlayerData? record, out string? error), error);
        return record;
    }

    /// <summary>Sets the vital statistics to their values at the start of a game.</summary>
    protected void StartValues()
    {
        Manager.HP = Manager.playerData.hp_Max;
        Manager.Stamina = Manager.playerData.stamina_Max;
        Manager.VP = Manager.playerData.vp_Max * 0.8f;
        Manager.Thirsty = Manager.playerData.thirsty_Max * 0.8f;
    }

    protected static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected static readonly FieldInfo[] RecordFields = typeof(PlayerData).GetFields(BindingFlags.Instance | BindingFlags.Public);

    protected static void AssertSameRecord(PlayerData expected, PlayerData actual)
    {
        foreach (FieldInfo field in RecordFields)
            Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)), $"{field.Name}: expected {field.GetValue(expected)}, got {field.GetValue(actual)}");
    }

    protected static string FixtureText(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "fixtures", name));

    /// <summary>Whether the stored text's member carries exactly the value of the record's field.</summary>
    protected static bool MemberEquals(FieldInfo field, JsonElement member, PlayerData record)
    {
        object? value = field.GetValue(record);
        return value switch
        {
            float f => member.ValueKind == JsonValueKind.Number
                && float.TryParse(member.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)
                && parsed == f,
            int i => member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out int parsed) && parsed == i,
            string s => member.ValueKind == JsonValueKind.String && member.GetString() == s,
            _ => false,
        };
    }

    private static string Describe(IMessage message) => message.Body switch
    {
        object[] { Length: 2 } bar when message.Name == "SetSliderValue" && bar[0] is string name && bar[1] is float fraction
            => $"SetSliderValue {name} {F(fraction)}",
        string[] { Length: 2 } texts when message.Name == "SetEmpiricalText" => $"SetEmpiricalText {texts[0]} {texts[1]}",
        string text when message.Name == "SetHitMessage" => $"SetHitMessage {text}",
        _ => $"{message.Name} with an unexpected body {message.Body}",
    };

    private void OnLog(LogLevel level, string text)
    {
        if (text.StartsWith("PlayerData:", StringComparison.Ordinal) || text is "金钱不足！" or "已经达到上限！")
        {
            lock (LogLines)
                LogLines.Add((level, text));
        }
    }


    public void Dispose()
    {
        _host?.Dispose();
        Log.RemoveListener(OnLog);
        Log.MinimumLevel = _logLevel;
        GameStatics.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover folder in the temporary area is harmless.
        }
        GC.SuppressFinalize(this);
    }

    private sealed class BusRecorder : View
    {
        public Action<IMessage>? Seen;

        public override void OnMessage(IMessage message) => Seen?.Invoke(message);
    }
}
