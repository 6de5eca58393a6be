using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Wildborn.Game;

namespace Wildborn.StoreWorker;

/// <summary>Records that check themselves: a writer's tag, a sequence number, padding whose length varies with the number, and a hash of all three.</summary>
/// <remarks>
/// A record read back whole proves which save it came from; one put together from parts of two saves, cut short or
/// changed in any byte fails its hash. The padding makes consecutive saves differ in size, so a file cut at the old
/// length or grown past it cannot pass for either.
/// </remarks>
public static class SavedRecord
{
    /// <summary>The store key of the plain records (the player records go under the game's own key).</summary>
    public const string StoreKey = "reliability.record";

    private const char Separator = '|';

    /// <summary>The plain record of save <paramref name="sequence"/> by <paramref name="tag"/>.</summary>
    public static string Text(string tag, int sequence)
    {
        string padding = Padding(sequence);
        return string.Join(Separator, tag, Number(sequence), padding, Hash(tag, sequence, padding));
    }

    /// <summary>Reads a plain record; false with the reason when it is not one whole record.</summary>
    public static bool TryRead(string? text, out string tag, out int sequence, out string problem)
    {
        tag = "";
        sequence = 0;
        if (text == null)
        {
            problem = "there is no record";
            return false;
        }
        string[] parts = text.Split(Separator);
        if (parts.Length != 4 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            problem = $"not a record: '{Shorten(text)}'";
            return false;
        }
        return Check(parts[0], number, parts[2], parts[3], out tag, out sequence, out problem);
    }

    /// <summary>Writes save <paramref name="sequence"/> by <paramref name="tag"/> into the fields of a player record.</summary>
    /// <remarks>The sequence goes in <c>characterID</c> and <c>score</c>, the rest in <c>name</c>: fields the game carries unchanged.</remarks>
    public static void Fill(PlayerData record, string tag, int sequence)
    {
        string padding = Padding(sequence);
        record.characterID = sequence;
        record.score = sequence % 1_000_000;
        record.name = string.Join(Separator, tag, padding, Hash(tag, sequence, padding));
    }

    /// <summary>Reads a player record filled by <see cref="Fill"/>; false with the reason when it is not one whole save.</summary>
    public static bool TryRead(PlayerData? record, out string tag, out int sequence, out string problem)
    {
        tag = "";
        sequence = 0;
        if (record == null)
        {
            problem = "there is no record";
            return false;
        }
        string[] parts = (record.name ?? "").Split(Separator);
        if (parts.Length != 3)
        {
            problem = $"not a filled player record: name '{Shorten(record.name ?? "")}'";
            return false;
        }
        if (record.score != record.characterID % 1_000_000)
        {
            problem = $"score {record.score} does not belong to save {record.characterID}";
            return false;
        }
        return Check(parts[0], record.characterID, parts[1], parts[2], out tag, out sequence, out problem);
    }

    private static bool Check(string tagPart, int number, string padding, string hash, out string tag, out int sequence, out string problem)
    {
        tag = "";
        sequence = 0;
        if (padding != Padding(number) || hash != Hash(tagPart, number, padding))
        {
            problem = $"save {number} by '{tagPart}' fails its check";
            return false;
        }
        tag = tagPart;
        sequence = number;
        problem = "";
        return true;
    }

    // Up to about 2 KB, different for neighbouring numbers, and different text for every number.
    private static string Padding(int sequence)
    {
        int length = (int)((uint)sequence * 7919u % 2048u);
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            text.Append((char)('a' + (sequence + i) % 26));
        return text.ToString();
    }

    private static string Hash(string tag, int sequence, string padding)
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(tag + Separator + Number(sequence) + Separator + padding));
        return Convert.ToHexString(digest, 0, 8);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
