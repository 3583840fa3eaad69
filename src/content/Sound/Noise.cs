namespace Kelvane.Content.Sound;

/// <summary>Deterministic white noise so every start-up synthesizes the very same sounds.</summary>
internal struct Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x2545F491u : seed;

    /// <summary>Next sample in −1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s & 0xFFFFFF) / 8388608f - 1f;
    }
}
