using System.Collections.Concurrent;

namespace Kelvane.Content.Art;

/// <summary>
/// Pixel arrays of pictures that were uploaded and let go, kept to paint the next pictures of
/// the same size into. A ride paints terrain tiles all along, nearly all of one size; reusing
/// their arrays keeps the ride from allocating megabytes a second, which would set off
/// collections and grow the managed heap. Holds at most <see cref="MaxBytes"/>; painter
/// threads rent while the main thread returns.
/// </summary>
public sealed class PixelPool
{
    private readonly ConcurrentDictionary<int, ConcurrentBag<byte[]>> _bySize = new();
    private long _held;

    public PixelPool(long maxBytes = 4L << 20) => MaxBytes = maxBytes;

    /// <summary>Most bytes held for reuse; arrays returned beyond it are left to the collector.</summary>
    public long MaxBytes { get; }

    /// <summary>Bytes held now.</summary>
    public long HeldBytes => Interlocked.Read(ref _held);

    /// <summary>An array of exactly <paramref name="length"/> bytes, reused when one is at hand (its old contents stay: the caller overwrites them).</summary>
    public byte[] Rent(int length)
    {
        if (_bySize.TryGetValue(length, out var bag) && bag.TryTake(out var reused))
        {
            Interlocked.Add(ref _held, -length);
            return reused;
        }
        return new byte[length];
    }

    /// <summary>Takes an array back for reuse, unless the pool is full.</summary>
    public void Return(byte[] pixels)
    {
        if (pixels.Length == 0) return;
        if (Interlocked.Add(ref _held, pixels.Length) > MaxBytes)
        {
            Interlocked.Add(ref _held, -pixels.Length);
            return;
        }
        _bySize.GetOrAdd(pixels.Length, _ => new ConcurrentBag<byte[]>()).Add(pixels);
    }
}
