namespace Pebblegrove.AssetGen.Raster;

/// <summary>A small seeded generator (SplitMix64) so every run draws the same values.</summary>
public sealed class DetRandom
{
    private ulong _s;

    public DetRandom(ulong seed) => _s = seed;

    public ulong NextULong()
    {
        unchecked
        {
            ulong z = _s += 0x9E3779B97F4A7C15ul;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
            return z ^ (z >> 31);
        }
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1ul << 24);

    public float Range(float a, float b) => a + (b - a) * Next();

    public int Int(int a, int b) => a + (int)(NextULong() % (ulong)(b - a));
}
