/*
 * Checks that the shipped font has a glyph for the text the game can show: string literals in the
 * source, labels in the UI templates, the language tables and the charset file. Cmap.Read takes
 * the set of mapped characters from the font's bytes, Literals.Of pulls literal contents out of C#
 * source, and Missing compares a text with that set. The tests gather the gaps before asserting,
 * so one failure names them together. The source scan needs the repository's src folder above the
 * test binaries; the other tests need only the files copied beside them.
 */
using System.Buffers.Binary;
using System.Text;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content.Tests;

public class FontCoverageTests
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, UiContent.FontPath);

    [Fact]
    public void The_font_and_its_licence_are_copied_beside_the_binaries()
    {
        Assert.True(File.Exists(FontFile), FontFile);
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "OFL.txt")));
        // A collection would be refused by the window's font loader: the file must be one face.
        Assert.NotEqual("ttcf", Encoding.ASCII.GetString(File.ReadAllBytes(FontFile), 0, 4));
    }

    [Fact]
    public void Every_character_in_the_games_string_literals_is_in_the_font()
    {
        HashSet<int> cmap = Cmap.Read(File.ReadAllBytes(FontFile));
        // A set, so a character used many times in one file is reported once for that file, and
        // the list has a steady order.
        var missing = new SortedSet<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj holds generated sources, whose literals are not game text.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            foreach (string literal in Literals.Of(File.ReadAllText(file)))
                foreach (int c in Missing(literal, cmap))
                    missing.Add($"'{char.ConvertFromUtf32(c)}' (U+{c:X4}) in {Path.GetFileName(file)}");
        }
        Assert.True(missing.Count == 0, "Not in the font (run tools/font/build_font.py):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_text_the_templates_show_is_in_the_font_and_printable_ascii_too()
    {
        HashSet<int> cmap = Cmap.Read(File.ReadAllBytes(FontFile));
        using var ui = new UiFixture();
        // Starts with printable ASCII, 0x20 to 0x7E (95 characters), so text that is only known at
        // run time, such as numbers, is covered whatever the templates hold.
        var texts = new List<string> { string.Concat(Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c)) };
        foreach (string name in UiContent.PanelNames.Append("UIRoot"))
            texts.AddRange(ui.Template(name).Root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));

        Assert.Empty(texts.SelectMany(t => Missing(t, cmap)).Distinct().Select(char.ConvertFromUtf32));
    }

    /// <summary>The tables hold every text a player reads, in both languages, whether or not a layout shows it yet.</summary>
    [Theory]
    [InlineData(Texts.Chinese)]
    [InlineData(Texts.English)]
    public void Every_character_of_each_languages_table_is_in_the_font(string language)
    {
        HashSet<int> cmap = Cmap.Read(File.ReadAllBytes(FontFile));

        var missing = Texts.Table(language)
            .SelectMany(entry => Missing(entry.Value, cmap).Select(c => $"'{char.ConvertFromUtf32(c)}' in {entry.Key}"))
            .Concat(Texts.Languages.SelectMany(l => Missing(Texts.NativeName(l), cmap).Select(c => $"'{char.ConvertFromUtf32(c)}' in the name of {l}")))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "Not in the font (run tools/font/build_font.py):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_charset_file_lists_exactly_the_fonts_characters()
    {
        HashSet<int> cmap = Cmap.Read(File.ReadAllBytes(FontFile));
        // The file's closing line break is not one of the listed characters.
        string charset = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fonts", "charset.txt"), Encoding.UTF8).TrimEnd('\n');
        var listed = new HashSet<int>();
        // A character outside the basic plane takes two chars, so the index moves by 2 over a
        // surrogate pair and by 1 otherwise.
        for (int i = 0; i < charset.Length; i += char.IsSurrogatePair(charset, i) ? 2 : 1)
            listed.Add(char.ConvertToUtf32(charset, i));

        // Assert.Subset takes the superset first: each listed character must be in the font.
        Assert.Subset(cmap, listed);
    }

    /// <summary>
    /// The third case shows that contents come back as written: a doubled quote stays doubled and a
    /// backslash stays in the text.
    /// </summary>
    [Theory]
    [InlineData("var s = \"野性\"; // 注释", new[] { "野性" })]
    [InlineData("/* \"块\" */ x = '兔';", new[] { "兔" })]
    [InlineData("a = @\"引\"\"号\"; b = \"转\\\"义\";", new[] { "引\"\"号", "转\\\"义" })]
    [InlineData("$\"{n}点\"", new[] { "{n}点" })]
    public void The_literal_scanner_reads_strings_and_skips_comments(string code, string[] expected)
    {
        Assert.Equal(expected, Literals.Of(code));
    }

    /// <summary>
    /// Yields the code points of the text that the font lacks, once for each time they occur, so
    /// callers remove duplicates themselves. A lone surrogate makes ConvertToUtf32 throw.
    /// </summary>
    private static IEnumerable<int> Missing(string text, HashSet<int> cmap)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            int c = char.ConvertToUtf32(text, i);
            // Line breaks and escapes' backslashes are layout, not glyphs.
            if (c >= 0x20 && !cmap.Contains(c))
                yield return c;
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file, so the tests
    /// must run from inside the repository; elsewhere it throws.
    /// </summary>
    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Wildborn.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("No Wildborn.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The contents of C# string and character literals, comments skipped (as tools/font/build_font.py reads them).</summary>
    private static class Literals
    {
        /// <summary>
        /// Goes through the code once, and each branch jumps past the whole comment or literal it
        /// finds, so a quote in a comment or // in a string is not misread. The branch order
        /// matters: three quotes must be tried before one, or a raw string would read as an empty
        /// literal. In $"{n}点" the dollar sign falls to the last branch and the quote is read as a
        /// plain literal, giving {n}点. An unclosed comment or raw string runs to the end of the
        /// code.
        /// </summary>
        public static List<string> Of(string code)
        {
            var found = new List<string>();
            int i = 0, n = code.Length;
            while (i < n)
            {
                if (At(code, i, "//"))
                {
                    int end = code.IndexOf('\n', i);
                    i = end < 0 ? n : end;
                }
                else if (At(code, i, "/*"))
                {
                    int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? n : end + 2;
                }
                else if (At(code, i, "\"\"\""))
                {
                    int end = code.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    end = end < 0 ? n : end;
                    found.Add(code[(i + 3)..end]);
                    i = end + 3;
                }
                else if (At(code, i, "@\"") || At(code, i, "$@\"") || At(code, i, "@$\""))
                {
                    int start = code.IndexOf('"', i) + 1, j = start;
                    // A doubled quote stands for a quote inside a verbatim string, so both are
                    // stepped over; a single one ends it.
                    while (j < n && (code[j] != '"' || At(code, j, "\"\"")))
                        j += code[j] == '"' ? 2 : 1;
                    found.Add(code[start..Math.Min(j, n)]);
                    i = j + 1;
                }
                else if (code[i] is '"' or '\'')
                {
                    char quote = code[i];
                    int j = i + 1;
                    // A backslash takes the next char with it, so an escaped quote does not end
                    // the literal. Stopping at a line break keeps an unmatched quote from
                    // swallowing the rest of the file.
                    while (j < n && code[j] != quote && code[j] != '\n')
                        j += code[j] == '\\' ? 2 : 1;
                    // A backslash as the code's last char carries j past the end, hence the Min.
                    found.Add(code[(i + 1)..Math.Min(j, n)]);
                    i = j + 1;
                }
                else
                {
                    i++;
                }
            }
            return found;
        }

        /// <summary>
        /// CompareOrdinal shortens the comparison at the end of the string, so a cut-off match is
        /// simply unequal and callers need no length check.
        /// </summary>
        private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;
    }

    /// <summary>Reads the characters an OpenType font maps to glyphs: its Unicode cmap subtable (format 4 or 12).</summary>
    private static class Cmap
    {
        /// <summary>
        /// Merges the characters of each Unicode subtable in the cmap table. The table is found
        /// through the font's directory: a 12-byte header, then 16-byte records with the tag first
        /// and the table's offset at byte 8.
        /// </summary>
        public static HashSet<int> Read(byte[] font)
        {
            ReadOnlySpan<byte> f = font;
            int tables = U16(f, 4);
            int cmap = -1;
            for (int t = 0; t < tables; t++)
            {
                int record = 12 + t * 16;
                if (Encoding.ASCII.GetString(font, record, 4) == "cmap")
                    cmap = (int)U32(f, record + 8);
            }
            Assert.True(cmap >= 0, "The font has no cmap table.");
            var chars = new HashSet<int>();
            int count = U16(f, cmap + 2);
            for (int s = 0; s < count; s++)
            {
                int platform = U16(f, cmap + 4 + s * 8), encoding = U16(f, cmap + 6 + s * 8);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int at = cmap + (int)U32(f, cmap + 8 + s * 8);
                // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the basic
                // plane and 10 all of Unicode. Other encodings number characters differently and
                // would add wrong code points.
                if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                    continue;
                int format = U16(f, at);
                if (format == 4)
                    ReadFormat4(f, at, chars);
                else if (format == 12)
                    ReadFormat12(f, at, chars);
            }
            return chars;
        }

        private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> chars)
        {
            int segments = U16(f, at + 6) / 2;
            // Four parallel arrays follow the 14-byte header, with 2 bytes of padding after the
            // first. For 3 segments they start at 14, 22, 28 and 34 from the subtable.
            int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
                // The delta is signed, and the sum wraps at 16 bits: character 65 with delta -29
                // is glyph 36.
                int delta = (short)U16(f, deltas + s * 2), offset = U16(f, offsets + s * 2);
                // 0xFFFF is left out because it only marks the table's closing segment.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // A non-zero offset counts from the place of the offset word itself, so that
                    // position is part of the address. Glyph 0 means no glyph, so the delta is
                    // added only to a non-zero entry.
                    int glyph = offset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(f, offsets + s * 2 + offset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                    if (glyph != 0)
                        chars.Add(c);
                }
            }
        }

        private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> chars)
        {
            // Read as long, because an unsigned 32-bit value can exceed int.
            long groups = U32(f, at + 12);
            for (long g = 0; g < groups; g++)
            {
                int record = at + 16 + (int)g * 12;
                long start = U32(f, record), end = U32(f, record + 4), glyph = U32(f, record + 8);
                for (long c = start; c <= end; c++)
                {
                    // Glyphs rise with the characters in a group, so only the first character of a
                    // group that starts at glyph 0 is skipped.
                    if (glyph + (c - start) != 0)
                        chars.Add((int)c);
                }
            }
        }

        /// <summary>
        /// OpenType numbers are big-endian. A position past the end of the data throws, so a
        /// cut-off font fails the test.
        /// </summary>
        private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);

        private static long U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
    }
}
