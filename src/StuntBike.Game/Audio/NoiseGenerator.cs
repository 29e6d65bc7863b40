namespace StuntBike.Game.Audio;

/// <summary>A tiny xorshift generator: fixed seeds give the same noise on every run and every machine.</summary>
internal struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return ((_state >> 8) * (2f / 16777216f)) - 1f;
    }

    /// <summary>Next value, uniform in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f;

    /// <summary>Next integer in [0, count).</summary>
    public int NextInt(int count) => Math.Min(count - 1, (int)(Next01() * count));
}
