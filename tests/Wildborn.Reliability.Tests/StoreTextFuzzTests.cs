/*
 * Writes generated store texts one after another as the main file of a single folder, loads each
 * as the game does, and checks that it either loads or is set aside unchanged with a warning, then
 * that a save made afterwards reads back. Text builds the document with Members, Record and
 * Nested, and Encode turns it into bytes. One random generator runs through them all, so the order
 * of draws decides each case. Faults are collected and asserted together after the loop.
 */
using System.Globalization;
using System.Text;
using Wildborn.Engine;
using Wildborn.Game;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>Store files made from a grammar of what damage and hand edits produce, each opened as the game opens it.</summary>
/// <remarks>
/// Byte-level damage rarely makes text that parses; these texts mostly do, and then hit what a parser accepts but a
/// decoder refuses: lone surrogate escapes, nesting past the reader's depth, numbers past every range, keys repeated,
/// encodings other than UTF-8. A fixed seed and count, so a failure names a case that can be run again.
/// </remarks>
public sealed class StoreTextFuzzTests
{
    private const int Cases = 3000;

    /// <summary>
    /// Each entry is a complete JSON token with its quotes, pasted in as it stands. The surrogates
    /// are written as six-character escapes, not real characters, so they pass through the UTF-8
    /// encoder intact and reach the parser.
    /// </summary>
    private static readonly string[] Strings =
    {
        "\"\"", "\"fox\"", "\"\\ud800\"", "\"\\udfff\"", "\"a\\ud83dz\"", "\"\\ud83d\\ude00\"", "\"\\u0000\"", "\"\\uFFFF\"",
        "\"狐\"", "\"\\\"\"", "\"\\uZZZZ\"", "\"\\ud800\\ud800\"",
    };

    /// <summary>
    /// Pasted in unquoted. 2147483648 is one past the largest int, 1e999 is past the range of a
    /// double, and 0x10, NaN, Infinity and 01 are not JSON numbers at all.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "0", "-0", "1", "2147483647", "2147483648", "-2147483649", "1e999", "-1e999", "1.5", "1e2", "1E+2",
        "99999999999999999999999999", "4.9e-324", "0x10", "NaN", "Infinity", "01",
    };

    private readonly ITestOutputHelper _output;

    public StoreTextFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void GrammarTexts_NeverThrow_LoadWholeOrAreSetAsideWithOneLine_AndTheStoreSavesAfter()
    {
        // Case i depends on the draws of the cases before it, so it is reached again only by
        // replaying the loop from the start; a new draw or table entry changes the cases that
        // follow.
        var random = new Random(1225);
        var faults = new List<string>();
        var outcomes = new Dictionary<string, int>();
        using var folder = new StoreFolder(StoreFolder.InMemoryParent);
        for (int i = 0; i < Cases && faults.Count < 10; i++)
        {
            byte[] bytes = Encode(random, Text(random));
            // The previous case's save leaves files here, and a .corrupt-1 from it would be taken
            // for this case's outcome.
            foreach (string old in Directory.GetFiles(folder.Path))
                File.Delete(old);
            File.WriteAllBytes(folder.MainPath, bytes);
            folder.ClearLines();
            string where = $"case {i} ({Preview(bytes)})";
            try
            {
                (KeyValueStore store, PlayerData record) = folder.LoadGame();
                bool setAside = File.Exists(folder.MainPath + ".corrupt-1");
                string outcome = setAside ? "set aside" : "loaded";
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (setAside && !File.ReadAllBytes(folder.MainPath + ".corrupt-1").AsSpan().SequenceEqual(bytes))
                    faults.Add($"{where}: the file set aside is not the file that was there");
                if (setAside && !folder.Warnings.Any(w => w.Contains(".corrupt-1", StringComparison.Ordinal)))
                    faults.Add($"{where}: set aside without a line naming where");
                if (record.leve < 1 || record.hp_Max <= 0f || !float.IsFinite(record.adventurePoints))
                    faults.Add($"{where}: the record is not one the game can play ({Json.Serialize(record)})");

                // The probe differs in each case and the fallback of -1 equals no i, so an old or
                // unread file cannot pass for this save.
                store.SetInt("probe", i);
                PlayerDataStore.Save(store, record);
                var reopened = new KeyValueStore(folder.Path);
                if (reopened.GetInt("probe", -1) != i || Json.Serialize(PlayerDataStore.Load(reopened)) != Json.Serialize(record))
                    faults.Add($"{where}: the save after the start did not read back");
                if (folder.Files("*.tmp").Length > 0)
                    faults.Add($"{where}: a temporary file was left behind");
            }
            catch (Exception e)
            {
                faults.Add($"{where}: threw {e.GetType().Name}: {e.Message}");
            }
        }
        _output.WriteLine($"{Cases} texts: " + string.Join(", ", outcomes.Select(p => $"{p.Value} {p.Key}")));
        // Checked before the balance of outcomes: a run stopped early has few outcomes, and that
        // check would hide the real cause.
        Assert.True(faults.Count == 0, $"{faults.Count} faults (stopped at 10):\n" + string.Join("\n", faults));
        // The grammar is only worth its salt if it reaches both outcomes in numbers.
        Assert.True(outcomes.GetValueOrDefault("loaded") > Cases / 10 && outcomes.GetValueOrDefault("set aside") > Cases / 10,
            string.Join(", ", outcomes.Select(p => $"{p.Value} {p.Key}")));
    }

    /// <summary>
    /// Gives zero to three top-level members. Each is drawn afresh, so a section such as "strings"
    /// can appear twice in one text.
    /// </summary>
    private static string Text(Random r)
    {
        var b = new StringBuilder("{");
        int members = r.Next(0, 4);
        for (int m = 0; m < members; m++)
        {
            if (m > 0)
                b.Append(',');
            switch (r.Next(6))
            {
                case 0 or 1:
                    b.Append("\"strings\":").Append(Members(r, () => r.Next(3) == 0 ? Record(r) : Pick(r, Strings)));
                    break;
                case 2 or 3:
                    b.Append("\"ints\":").Append(Members(r, () => Pick(r, Numbers)));
                    break;
                case 4:
                    b.Append("\"sha256\":").Append(r.Next(2) == 0 ? "\"00\"" : Pick(r, Strings));
                    break;
                default:
                    b.Append("\"extra\":").Append(Nested(r, r.Next(2) == 0 ? r.Next(1, 8) : r.Next(60, 200)));
                    break;
            }
        }
        return b.Append('}').ToString();
    }

    private static string Members(Random r, Func<string> value)
    {
        // These are already escaped JSON text and get only their quotes below. "level" is listed
        // twice, so it is drawn two times in seven and repeats more often within one object.
        string[] keys = { "level", "name", PlayerDataManager.svarPrefsName, "\\ud800", "a\\udc00", "", "level" };
        var b = new StringBuilder("{");
        int count = r.Next(0, 5);
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                b.Append(',');
            b.Append('"').Append(Pick(r, keys)).Append("\":").Append(value());
        }
        return b.Append('}').ToString();
    }

    // The player's record as a JSON string inside the store: its own members mistyped, escaped or out of range.
    private static string Record(Random r)
    {
        string[] fields = { "leve", "adventurePoints", "hp_Max", "name", "strengthUI", "empirical" };
        var b = new StringBuilder("{");
        int count = r.Next(1, 5);
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                b.Append(',');
            string value = r.Next(2) == 0 ? Pick(r, Numbers) : Pick(r, Strings);
            b.Append("\"").Append(Pick(r, fields)).Append("\":").Append(value);
        }
        string record = b.Append('}').ToString();
        return "\"" + record.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
    }

    private static string Nested(Random r, int depth)
    {
        var b = new StringBuilder();
        for (int i = 0; i < depth; i++)
            b.Append(r.Next(2) == 0 ? "[" : "{\"k\":");
        // The openings are kept before the number is added, then read backwards so that the
        // closers match: [{"k": with the number 1 gets } and then ], making [{"k":1}]. The key's
        // own characters are skipped.
        string inner = b.ToString();
        b.Append(Pick(r, Numbers));
        for (int i = inner.Length - 1; i >= 0; i--)
        {
            if (inner[i] == '[')
                b.Append(']');
            else if (inner[i] == '{')
                b.Append('}');
        }
        return b.ToString();
    }

    /// <summary>
    /// Six draws in ten give plain UTF-8. The others add a byte order mark, switch to UTF-16 with
    /// its mark, put two bytes that are invalid in UTF-8 into the middle, or end with a zero byte.
    /// </summary>
    private static byte[] Encode(Random r, string text) => r.Next(10) switch
    {
        0 => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
        1 => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(),
        2 => [.. Encoding.UTF8.GetBytes(text[..(text.Length / 2)]), 0xC0, 0xAF, .. Encoding.UTF8.GetBytes(text[(text.Length / 2)..])],
        3 => [.. Encoding.UTF8.GetBytes(text), 0x00],
        _ => Encoding.UTF8.GetBytes(text),
    };

    private static string Pick(Random r, string[] from) => from[r.Next(from.Length)];

    /// <summary>
    /// Decodes as UTF-8 whatever Encode chose, so the preview helps to recognise a case but not to
    /// rebuild its bytes.
    /// </summary>
    private static string Preview(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        return text.Length > 160 ? text[..160] + "..." : text;
    }
}
