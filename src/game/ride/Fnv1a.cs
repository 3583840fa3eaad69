namespace Kelvane.Game.Ride;

/// <summary>
/// The 64-bit FNV-1a hash, fed with the exact bits of floats: the fingerprint of a ride's
/// final state that recorded runs carry, so a change that moves the bike by a hair shows.
/// </summary>
public struct Fnv1a
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public Fnv1a() => Value = OffsetBasis;

    public ulong Value { get; private set; }

    public void Add(uint bits)
    {
        ulong h = Value;
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= Prime;
        }
        Value = h;
    }

    /// <summary>The float's bit pattern, so −0 and 0 (or two NaNs) stay apart.</summary>
    public void Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));

    /// <summary>The value as the 16 lower-case hex digits a replay file stores.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
