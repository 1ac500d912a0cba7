namespace Pebblegrove.AssetGen.Audio;

/// <summary>Seeded white noise with simple one-pole filters, for hats, crunches and whooshes.</summary>
public sealed class NoiseSource
{
    private uint _state;
    private float _lp, _lp2;

    public NoiseSource(uint seed) => _state = seed * 2654435761u + 1;

    public float White()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state / (float)uint.MaxValue) * 2 - 1;
    }

    /// <summary>Low-passed noise; coefficient a in 0..1 (small = darker).</summary>
    public float Low(float a)
    {
        _lp += a * (White() - _lp);
        return _lp;
    }

    /// <summary>Band of noise: the difference of two low-passes.</summary>
    public float Band(float aHigh, float aLow)
    {
        float w = White();
        _lp += aHigh * (w - _lp);
        _lp2 += aLow * (w - _lp2);
        return _lp - _lp2;
    }
}
