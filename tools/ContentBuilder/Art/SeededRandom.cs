using System.Security.Cryptography;
using System.Text;

namespace PemiLumo.ContentBuilder.Art;

/// <summary>SplitMix64: the same seed gives the same sequence on every machine and runtime version.</summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A stable seed from a text (the first 8 bytes of its SHA-256).</summary>
    public static ulong SeedFrom(string text) => BitConverter.ToUInt64(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0);

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextDouble() * (max - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    public bool Chance(double p) => NextDouble() < p;

    /// <summary>A child generator for one drawing task, so adding a task does not shift the others.</summary>
    public SeededRandom Fork(string purpose) => new(NextUInt64() ^ SeedFrom(purpose));
}
