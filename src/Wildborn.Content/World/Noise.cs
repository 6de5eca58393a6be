namespace Wildborn.Content;

/// <summary>Deterministic 2D value noise and its fractal sum: the same seed gives the same land on every machine.</summary>
public readonly struct Noise
{
    private readonly uint _seed;

    public Noise(uint seed)
    {
        _seed = seed;
    }

    /// <summary>Smooth noise in [-1, 1] with features about one unit apart.</summary>
    public float Sample(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float u = fx * fx * fx * (fx * (fx * 6f - 15f) + 10f);
        float v = fz * fz * fz * (fz * (fz * 6f - 15f) + 10f);
        float a = Lattice(x0, z0), b = Lattice(x0 + 1, z0), c = Lattice(x0, z0 + 1), d = Lattice(x0 + 1, z0 + 1);
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> octaves, normalised to about [-1, 1].</summary>
    public float Fractal(float x, float z, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x + i * 17.31f, z - i * 9.73f) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity;
            z *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>A hash of a lattice point mapped to [-1, 1].</summary>
    public float Lattice(int x, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ _seed * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
