using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Reads and writes the player's record in the persistent store, and makes sure nothing stored is lost.</summary>
/// <remarks>
/// The record's stored text is overwritten at every save point, so whatever a load could not carry into the live
/// record (a text that does not parse, members the record does not know, values the game corrects) would be gone
/// at the next save. Before that can happen the stored text is copied, verbatim, under a key of its own
/// (<see cref="AsideKeyPrefix"/> and a number) and one log line says where.
/// </remarks>
internal static class PlayerDataStore
{
    /// <summary>Prefix of the keys that hold stored texts a load could not carry over whole.</summary>
    public const string AsideKeyPrefix = PlayerDataManager.svarPrefsName + ".kept-";

    /// <summary>The highest level whose threshold (level × 1000) still fits a 32-bit integer.</summary>
    public const int MaxLeve = int.MaxValue / 1000;

    /// <summary>The highest upgrade cap whose costs up to the cap itself still fit a 32-bit integer.</summary>
    /// <remarks>A cost past it wraps negative, and a negative cost would pay the player for every purchase.</remarks>
    public const float MaxUpgradeCap = 23f;

    private static readonly string[] FieldOrder = typeof(PlayerData)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Select(f => f.Name)
        .ToArray();

    private static readonly HashSet<string> FieldNames = FieldOrder.ToHashSet(StringComparer.Ordinal);

    /// <summary>The stored record, or a fresh one when there is none or it cannot be read. Never throws.</summary>
    public static PlayerData Load(KeyValueStore? store)
    {
        if (store == null || !store.HasKey(PlayerDataManager.svarPrefsName))
            return new PlayerData();
        string text = store.GetString(PlayerDataManager.svarPrefsName);
        if (string.IsNullOrEmpty(text))
            return new PlayerData();

        var changes = new List<string>();
        if (!Json.TryDeserialize(text, out PlayerData? record, out string? error))
        {
            // One mistyped member must not cost the player every other one.
            var unread = new List<string>();
            if (!Json.TryDeserializeMembers(text, out record, unread) || unread.Count == 0)
            {
                string key = KeepAside(store, text);
                Log.Warning($"PlayerData: the saved record under '{PlayerDataManager.svarPrefsName}' cannot be read ({error}); " +
                    $"starting from a fresh record, and the stored text is kept under the key '{key}' in '{store.FilePath}'.");
                return new PlayerData();
            }
            changes.Add("gave the members " + string.Join(", ", unread.Distinct().Select(Quote)) + " that do not read as their type their defaults");
        }

        DescribeMembersNotCarried(text, changes);
        Correct(record, changes);
        if (changes.Count > 0)
        {
            string key = KeepAside(store, text);
            Log.Warning($"PlayerData: the saved record under '{PlayerDataManager.svarPrefsName}' was loaded with changes " +
                $"({string.Join("; ", changes)}); the stored text as it was is kept under the key '{key}' in '{store.FilePath}'.");
        }
        return record;
    }

    /// <summary>Writes the whole record under the record key; a record that cannot be written leaves the stored one in place.</summary>
    public static void Save(KeyValueStore? store, PlayerData record)
    {
        if (store == null)
            return;
        string text;
        try
        {
            text = Json.Serialize(record);
        }
        catch (ArgumentException e)
        {
            // Only a non-finite number gets here; saving over the last good record with it would lose that record.
            Log.Warning($"PlayerData: the record cannot be saved ({e.Message}); the store keeps the last saved record.");
            return;
        }
        store.SetString(PlayerDataManager.svarPrefsName, text);
    }

    /// <summary>Copies <paramref name="text"/> under the first free aside key (or finds it already kept) and returns that key.</summary>
    private static string KeepAside(KeyValueStore store, string text)
    {
        for (int number = 1; ; number++)
        {
            string key = AsideKeyPrefix + number.ToString(CultureInfo.InvariantCulture);
            if (!store.HasKey(key))
            {
                store.SetString(key, text);
                return key;
            }
            // A game that stopped before its first save point finds the same text again at the next launch.
            string? kept = store.GetString(key, defaultValue: null!);
            if (kept == text)
                return key;
        }
    }

    /// <summary>Members the record ignores (unknown names) or overwrites (repeated names): their values would be lost.</summary>
    private static void DescribeMembersNotCarried(string text, List<string> changes)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unknown = new List<string>();
        var repeated = new List<string>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                if (!FieldNames.Contains(member.Name))
                    unknown.Add(member.Name);
                else if (!seen.Add(member.Name))
                    repeated.Add(member.Name);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The serializer read it, so this cannot happen; if it does, keeping the text aside costs nothing.
            changes.Add("its members could not be listed");
            return;
        }
        if (unknown.Count > 0)
            changes.Add("ignored unknown members " + string.Join(", ", unknown.Distinct().Select(Quote)));
        if (repeated.Count > 0)
            changes.Add("kept the last of repeated members " + string.Join(", ", repeated.Distinct().Select(Quote)));
        string[] missing = FieldOrder.Where(f => !seen.Contains(f)).ToArray();
        if (missing.Length > 0)
            changes.Add("gave the missing members " + string.Join(", ", missing.Select(Quote)) + " their defaults");
    }

    /// <summary>Brings values that the game itself never produces back into range, field by field.</summary>
    /// <remarks>
    /// These are what a hand-edited save can hold; left as they are, an upgrade could be bought past its cap, a kill
    /// could raise the level every time, or a bar could divide by zero.
    /// </remarks>
    internal static void Correct(PlayerData record, List<string> changes)
    {
        record.hp_Max = PositiveMaximum(nameof(PlayerData.hp_Max), record.hp_Max, changes);
        record.stamina_Max = PositiveMaximum(nameof(PlayerData.stamina_Max), record.stamina_Max, changes);
        record.vp_Max = PositiveMaximum(nameof(PlayerData.vp_Max), record.vp_Max, changes);
        record.thirsty_Max = PositiveMaximum(nameof(PlayerData.thirsty_Max), record.thirsty_Max, changes);

        if (record.adventurePoints < 0f)
            record.adventurePoints = Changed(nameof(PlayerData.adventurePoints), record.adventurePoints, 0f, changes);
        if (record.leve < 1 || record.leve > MaxLeve)
        {
            int leve = Math.Clamp(record.leve, 1, MaxLeve);
            changes.Add($"leve {record.leve} -> {leve}");
            record.leve = leve;
        }
        if (record.empirical < 0f)
            record.empirical = Changed(nameof(PlayerData.empirical), record.empirical, 0f, changes);
        if (record.name == null)
        {
            changes.Add("name null -> \"\"");
            record.name = "";
        }

        record.strengthUI_Max = Cap(nameof(PlayerData.strengthUI_Max), record.strengthUI_Max, changes);
        record.attackUI_Max = Cap(nameof(PlayerData.attackUI_Max), record.attackUI_Max, changes);
        record.staminaPowerUI_Max = Cap(nameof(PlayerData.staminaPowerUI_Max), record.staminaPowerUI_Max, changes);
        record.strengthUI = UpgradeLevel(nameof(PlayerData.strengthUI), record.strengthUI, record.strengthUI_Max, changes);
        record.attackUI = UpgradeLevel(nameof(PlayerData.attackUI), record.attackUI, record.attackUI_Max, changes);
        record.staminaUI = UpgradeLevel(nameof(PlayerData.staminaUI), record.staminaUI, record.staminaPowerUI_Max, changes);
    }

    private static float PositiveMaximum(string field, float value, List<string> changes)
        => value > 0f ? value : Changed(field, value, 100f, changes);

    private static float Cap(string field, float value, List<string> changes)
        => value >= 0f && value <= MaxUpgradeCap && MathF.Floor(value) == value ? value : Changed(field, value, 8f, changes);

    private static float UpgradeLevel(string field, float value, float cap, List<string> changes)
    {
        float level = Math.Clamp(MathF.Floor(value), 0f, cap);
        return level == value ? value : Changed(field, value, level, changes);
    }

    private static float Changed(string field, float from, float to, List<string> changes)
    {
        changes.Add($"{field} {from.ToString(CultureInfo.InvariantCulture)} -> {to.ToString(CultureInfo.InvariantCulture)}");
        return to;
    }

    private static string Quote(string name) => "\"" + name + "\"";
}
