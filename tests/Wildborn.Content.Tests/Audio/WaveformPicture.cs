/*
 * Turns samples into a picture and encodes it as a PNG by hand, using only the base library. Write
 * paints background, marks and waveform into one RGB buffer, later paint covering earlier, then
 * passes it to Png. Png emits the signature and the IHDR, IDAT and IEND chunks in that order, and
 * Chunk frames each with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Wildborn.Content.Tests;

/// <summary>Draws a clip's waveform as a PNG, to be looked at: the envelope of each column, with full scale and half scale marked.</summary>
internal static class WaveformPicture
{
    public static void Write(string path, float[] samples, int width = 1200, int height = 240)
    {
        var rgb = new byte[width * height * 3];
        void Put(int x, int y, byte r, byte g, byte b)
        {
            // The cast turns a negative number into a huge one, so one comparison per axis covers
            // both edges. Samples beyond full scale are cut off here.
            if ((uint)x >= width || (uint)y >= height)
                return;
            int i = (y * width + x) * 3;
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        // Rows count downwards: at a height of 240, 1 lands on row 0, 0 on row 120 and -1 on row
        // 239.
        int Row(float v) => (int)Math.Round((1 - v) * 0.5 * (height - 1));

        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                Put(x, y, 250, 250, 246);
            foreach (float mark in new[] { 1f, 0.5f, -0.5f, -1f })
                Put(x, Row(mark), 220, 180, 180);
            Put(x, Row(0), 190, 190, 190);
        }
        if (samples.Length > 0)
        {
            for (int x = 0; x < width; x++)
            {
                // Multiplied as long, because 60 s at 44100 Hz is 2,646,000 samples, and times
                // 1200 columns that overflows an int.
                int from = (int)((long)samples.Length * x / width);
                // Gives each column at least one sample. With 600 samples on 1200 columns, columns
                // 0 and 1 both show sample 0.
                int to = Math.Max(from + 1, (int)((long)samples.Length * (x + 1) / width));
                float lo = float.MaxValue, hi = float.MinValue;
                double sum = 0;
                for (int i = from; i < to && i < samples.Length; i++)
                {
                    lo = MathF.Min(lo, samples[i]);
                    hi = MathF.Max(hi, samples[i]);
                    sum += (double)samples[i] * samples[i];
                }
                float rms = (float)Math.Sqrt(sum / (to - from));
                // The loop starts at hi because the higher value has the smaller row number.
                for (int y = Row(hi); y <= Row(lo); y++)
                    Put(x, y, 70, 110, 170);
                // The RMS band is drawn over the envelope in a darker blue, mirrored around zero.
                for (int y = Row(rms); y <= Row(-rms); y++)
                    Put(x, y, 30, 60, 110);
            }
        }
        File.WriteAllBytes(path, Png(width, height, rgb));
    }

    private static byte[] Png(int width, int height, byte[] rgb)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be closed before raw is read, since closing writes out its last
            // bytes and checksum; leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgb, y * width * 3, width * 3);
                }
            }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        // Counts the data alone, without the type or the checksum. PNG stores its numbers
        // big-endian.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. It starts from all ones and is
        // inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        output.Write(crcBytes);
    }

    /// <summary>
    /// Holds the CRC-32 remainder of each byte value, so that Crc handles a byte with one lookup
    /// instead of eight shifts.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Takes and returns the running value uninverted, which lets Chunk chain two calls as if type
    /// and data were one array.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
