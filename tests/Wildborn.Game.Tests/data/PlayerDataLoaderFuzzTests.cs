/*
 * Feeds up to 600 damaged copies of the stored-record fixture to PlayerDataStore.Load and checks
 * what comes back. Mutate cuts the text, flips bits in it, or changes its member list through
 * MutateMembers and Join. Check puts each text in a store of its own, loads it, then saves and
 * loads the result again, using Invalid for the value ranges and CarriesEverything to decide
 * whether the text had to be kept aside. Helpers report a failure as a returned string and success
 * as null, so the loop can gather several before the one assertion. LogLines is shared between the
 * loads and must be cleared before each one that is judged by its log.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>Many damaged versions of a valid stored record, each loaded from a store of its own.</summary>
[Collection("Framework statics")]
public class PlayerDataLoaderFuzzTests : PlayerDataFixture
{
    private const int Mutations = 600;

    /// <summary>
    /// Raw JSON fragments, pasted in place of a value. Not every pick does damage: 12 suits a
    /// numeric member and "12" in quotes suits name.
    /// </summary>
    private static readonly string[] WrongTypes =
        { "\"12\"", "\"\"", "true", "false", "null", "[]", "[1,2]", "{}", "{\"value\":1}", "12" };

    /// <summary>
    /// Kept as text so that the parser meets the exact spelling. The values sit around type limits:
    /// 2147483648 is one past the largest int, while 3.4e38 still fits a float and 1e39 does not.
    /// </summary>
    private static readonly string[] OddNumbers =
    {
        "1e39", "-1e39", "1e400", "-1e400", "3.4e38", "-3.4e38", "2147483648", "-2147483649", "1e308",
        "99999999999999999999", "4.9e-324", "0.5", "-0", "1E+2", "-7", "0", "8.000001", "2147483647",
    };

    /// <summary>
    /// The bare words are not JSON and break the whole text. The quoted ones parse as strings, so
    /// only the reading of that one member can reject them.
    /// </summary>
    private static readonly string[] NonFinite = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"-Infinity\"", "nan", "inf" };

    [Fact]
    public void MutatedStoredTexts_NeverThrow_GiveAValidRecord_AndKeepWhatTheyCouldNotCarry()
    {
        string valid = FixtureText("stored-record.json");
        List<(string Name, string Raw)> members;
        // ToList must run before the document is disposed, because its elements cannot be read
        // afterwards; the raw texts are strings of their own.
        using (JsonDocument document = JsonDocument.Parse(valid))
            members = document.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetRawText())).ToList();

        // The fixed seed repeats the same sequence of texts, so a reported number points to the
        // same text on the next run. Adding, removing or reordering a random call changes the
        // texts that follow it.
        var random = new Random(20_0517);
        var failures = new List<string>();
        // The flag is static and outlives this test, so its old value is put back in the finally
        // block even when something throws.
        bool toStandardError = Log.ToStandardError;
        Log.ToStandardError = false; // hundreds of expected warnings
        try
        {
            for (int i = 0; i < Mutations && failures.Count < 5; i++)
            {
                string text = Mutate(random, valid, members);
                string? failure = Check(Path.Combine(DataFolder, i.ToString(CultureInfo.InvariantCulture)), text);
                if (failure != null)
                    failures.Add($"#{i}: {failure}\n    text: {(text.Length > 300 ? text[..300] + "..." : text)}");
            }
        }
        finally
        {
            Log.ToStandardError = toStandardError;
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Returns null when the load kept all the rules, otherwise the first rule broken. The stages
    /// build on each other: no exception, valid ranges, text kept or fully carried, store
    /// untouched, then a round trip.
    /// </summary>
    private string? Check(string folder, string text)
    {
        var store = new KeyValueStore(folder);
        store.SetString(Key, text);
        LogLines.Clear();

        PlayerData record;
        try
        {
            record = PlayerDataStore.Load(store);
        }
        catch (Exception e)
        {
            return "the load threw " + e;
        }

        if (Invalid(record) is string invalid)
            return "the record is not valid: " + invalid;

        string aside = PlayerDataStore.AsideKeyPrefix + "1";
        string[] lines = LogLines.Where(l => l.Text.StartsWith("PlayerData:", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        // The null default tells a missing key from a stored empty text. With "" as default, an
        // empty input would seem to have been kept aside.
        bool kept = store.GetString(aside, defaultValue: null!) == text;
        if (kept)
        {
            // Keeping a text aside calls for exactly one loader line, and that line must name the
            // key where the text went.
            if (lines.Length != 1 || !lines[0].Contains(aside, StringComparison.Ordinal))
                return $"the text was kept aside, with {lines.Length} log lines: {string.Join(" | ", lines)}";
        }
        else
        {
            // An empty text counts as no record, so nothing is lost when it is neither carried nor
            // kept.
            if (text.Length > 0 && !CarriesEverything(text, record))
                return "the record does not carry the whole text, and the text was not kept aside";
            if (lines.Length != 0)
                return "a log line, but nothing was kept aside: " + lines[0];
        }
        if (store.GetString(Key) != text)
            return "the load changed the stored record";

        // What the load gave must save, and load back as itself without any complaint.
        PlayerDataStore.Save(store, record);
        LogLines.Clear();
        PlayerData again = PlayerDataStore.Load(store);
        foreach (FieldInfo field in RecordFields)
        {
            // Equals compares the boxed values rather than references, and copes with null.
            if (!Equals(field.GetValue(record), field.GetValue(again)))
                return $"{field.Name} did not survive a save and a load";
        }
        if (LogLines.Count != 0)
            return "the saved record loads with a complaint: " + LogLines[0].Text;
        return null;
    }

    /// <summary>
    /// True only if the text has each record field exactly once, under its exact name and with the
    /// value the record holds. One member missing, doubled, renamed or brought into range gives
    /// false, and Check then demands that the text was kept aside.
    /// </summary>
    private static bool CarriesEverything(string text, PlayerData record)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonProperty[] present = document.RootElement.EnumerateObject().ToArray();
            if (present.Length != RecordFields.Length || present.Select(p => p.Name).Distinct().Count() != present.Length)
                return false;
            return RecordFields.All(f => present.Any(p => p.Name == f.Name && MemberEquals(f, p.Value, record)));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Text that does not parse lands here, and so does a root that is not an object, for
            // which EnumerateObject throws InvalidOperationException.
            return false;
        }
    }

    private static string? Invalid(PlayerData r)
    {
        foreach (FieldInfo field in RecordFields)
        {
            // This has to come first: each comparison with NaN is false, so a NaN would slip
            // through range checks such as r.leve < 1 further down.
            if (field.GetValue(r) is float f && !float.IsFinite(f))
                return field.Name + " is not finite";
        }
        if (r.name == null)
            return "name is null";
        if (r.leve < 1 || r.leve > PlayerDataStore.MaxLeve)
            return $"leve is {r.leve}";
        if (r.adventurePoints < 0f || r.empirical < 0f)
            return $"points {r.adventurePoints}, experience {r.empirical}";
        if (!(r.hp_Max > 0f && r.stamina_Max > 0f && r.vp_Max > 0f && r.thirsty_Max > 0f))
            return "a maximum is not positive";
        // The stamina level is paired with staminaPowerUI_Max, whose name does not follow the
        // pattern of the other two caps.
        foreach ((float level, float cap) in new[] { (r.strengthUI, r.strengthUI_Max), (r.attackUI, r.attackUI_Max), (r.staminaUI, r.staminaPowerUI_Max) })
        {
            if (cap < 0f || cap > PlayerDataStore.MaxUpgradeCap || MathF.Floor(cap) != cap)
                return $"cap {cap}";
            if (level < 0f || level > cap || MathF.Floor(level) != level)
                return $"upgrade level {level} of cap {cap}";
        }
        return null;
    }

    /// <summary>
    /// Of eight equal draws, one cuts the text, one flips bits, one damages the members twice, and
    /// the other five damage them once.
    /// </summary>
    private static string Mutate(Random random, string valid, List<(string Name, string Raw)> members)
    {
        switch (random.Next(8))
        {
            case 0:
                // Next leaves out its upper bound, so at least one character is lost, and a draw
                // of 0 gives the empty text.
                return valid[..random.Next(valid.Length)];
            case 1:
                return FlipBits(random, valid);
            case 7:
                // Two damages at once, sometimes cut short as well.
                var twice = new List<(string, string)>(members);
                // Works on a copy, since MutateMembers edits the list in place and the caller's
                // list serves all later mutations too.
                MutateMembers(random, twice);
                MutateMembers(random, twice);
                string text = Join(twice);
                return random.Next(3) == 0 ? text[..random.Next(text.Length)] : text;
            default:
                var once = new List<(string, string)>(members);
                MutateMembers(random, once);
                return Join(once);
        }
    }

    /// <summary>
    /// Applies one of seven damages to a random member. The list must not be empty, because a
    /// member is picked before the kind of damage.
    /// </summary>
    private static void MutateMembers(Random random, List<(string Name, string Raw)> members)
    {
        int at = random.Next(members.Count);
        switch (random.Next(7))
        {
            case 0:
                members[at] = (members[at].Name, Pick(random, WrongTypes));
                break;
            case 1:
                members[at] = (members[at].Name, Pick(random, OddNumbers));
                break;
            case 2:
                members[at] = (members[at].Name, Pick(random, NonFinite));
                break;
            case 3:
                string nested = Nest(random);
                if (random.Next(2) == 0)
                    members[at] = (members[at].Name, nested);
                else
                    members.Insert(at, ("den", nested));
                break;
            case 4:
                // The same member again, before or after, with its own or another value.
                (string name, string raw) = members[at];
                // The Count + 1 bound lets the copy land after the last member as well.
                members.Insert(random.Next(members.Count + 1), (name, random.Next(2) == 0 ? raw : Pick(random, OddNumbers)));
                break;
            case 5:
                members.RemoveAt(at);
                break;
            default:
                // Only the case of the name changes, for example leve to LEVE, which
                // CarriesEverything does not accept as the same member.
                members[at] = (members[at].Name.ToUpperInvariant(), members[at].Raw);
                break;
        }
    }

    private static string Nest(Random random)
    {
        // Depths run from 1 to 299, on both sides of the 64 levels that System.Text.Json reads by
        // default. Depth 3 gives [[[1]]] or the same with objects.
        int depth = random.Next(1, 300);
        return random.Next(2) == 0
            ? new string('[', depth) + "1" + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"in\":", depth)) + "1" + new string('}', depth);
    }

    /// <summary>
    /// Flips one to three bits in the UTF-8 bytes. The text may come out unchanged if two flips hit
    /// the same bit.
    /// </summary>
    private static string FlipBits(Random random, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int flips = random.Next(1, 4);
        for (int i = 0; i < flips; i++)
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetString(bytes); // invalid sequences read as U+FFFD, as a damaged file would
    }

    /// <summary>
    /// Joins by hand because a serializer would refuse or repair what is wanted here: malformed
    /// values and repeated names.
    /// </summary>
    private static string Join(List<(string Name, string Raw)> members) =>
        "{" + string.Join(",", members.Select(m => $"\"{m.Name}\":{m.Raw}")) + "}";

    private static string Pick(Random random, string[] values) => values[random.Next(values.Length)];
}
