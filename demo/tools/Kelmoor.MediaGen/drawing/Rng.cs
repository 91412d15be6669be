namespace Kelmoor.MediaGen.Drawing;

/// <summary>SplitMix64: small, fast and the same on every machine, so a file name always draws the same picture.</summary>
public sealed class Rng(ulong seed)
{
    ulong _state = seed;

    public static Rng ForName(string name) => new(Hash(name));

    /// <summary>FNV-1a over the lower-cased name.</summary>
    public static ulong Hash(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (var c in name.ToLowerInvariant())
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    /// <summary>A child generator, so adding draws in one part of a scene does not shift the others.</summary>
    public Rng Fork(string label) => new(NextULong() ^ Hash(label));
}
