namespace Kelvane.Game.Shell;

/// <summary>What a key capture did: bound, unchanged, swapped with another action, or refused (with the reason).</summary>
public readonly record struct Rebind(bool Done, int SwappedWith, string? GaveUp, string? Refused)
{
    public static readonly Rebind Bound = new(true, -1, null, null);
    public static readonly Rebind Unchanged = new(false, -1, null, null);

    public static Rebind Swap(int other, string? gaveUp) => new(true, other, gaveUp, null);

    public static Rebind Refuse(string why) => new(false, -1, null, why);
}
