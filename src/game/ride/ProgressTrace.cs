namespace Kelvane.Game.Ride;

/// <summary>
/// When a bike first got how far: the furthest x reached so far, against the level time,
/// one entry per frame it moved further. <see cref="TimeAt"/> answers when the bike first
/// reached an x (a binary search); going back never undoes progress.
/// </summary>
public sealed class ProgressTrace
{
    private readonly List<float> _x = new();
    private readonly List<float> _t = new();

    /// <summary>The furthest x reached, or −∞ before any entry.</summary>
    public float Furthest => _x.Count > 0 ? _x[^1] : float.NegativeInfinity;

    public void Clear()
    {
        _x.Clear();
        _t.Clear();
    }

    public void Add(float time, float x)
    {
        if (!float.IsFinite(x) || x <= Furthest) return;
        _x.Add(x);
        _t.Add(time);
    }

    /// <summary>The level time at which the bike first reached <paramref name="x"/>, or null if it never has.</summary>
    public float? TimeAt(float x)
    {
        if (_x.Count == 0 || x > _x[^1]) return null;
        int lo = 0, hi = _x.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_x[mid] >= x) hi = mid;
            else lo = mid + 1;
        }
        return _t[lo];
    }

    /// <summary>
    /// The readout's seconds between a ridden bike and a ghost at level time
    /// <paramref name="now"/>: behind (positive), how long ago the ghost was as far as the
    /// rider is now; ahead (negative), how long ago the rider was as far as the ghost is now.
    /// As far as each other, it is how much later the rider got there. All three come from
    /// where the bikes have been, never from a guess at where one will be.
    /// </summary>
    public static float Difference(ProgressTrace rider, ProgressTrace ghost, float now)
    {
        float r = rider.Furthest, g = ghost.Furthest;
        if (r < g) return now - (ghost.TimeAt(r) ?? now);
        if (r > g) return -(now - (rider.TimeAt(g) ?? now));
        return (rider.TimeAt(r) ?? now) - (ghost.TimeAt(g) ?? now);
    }

    /// <summary>The readout's text: "-1.2" ahead, "+0.8" behind, "0.0" level, one decimal.</summary>
    public static string Format(float seconds)
    {
        float r = MathF.Round(seconds, 1, MidpointRounding.AwayFromZero);
        if (r == 0) return "0.0";
        return (r > 0 ? "+" : "-") + MathF.Abs(r).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
