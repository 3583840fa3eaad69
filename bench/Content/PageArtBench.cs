using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Scene;

namespace Kelvane.Bench.Content;

/// <summary>
/// Start-up cost of the pages' art: painting the whole page set (menu, map, result pages,
/// thumbnails, marker, popups) at a window's density, which the program starts while the
/// window opens.
/// </summary>
[MemoryDiagnoser]
public class PageArtBench
{
    [Params(1f, 1.5f, 2f)]
    public float Scale;

    // The pictures painted after the rest are part of the cost too.
    [Benchmark]
    public PageArtSet PaintPageArt()
    {
        var set = PageArtSet.Paint(Scale);
        set.Finished.Wait();
        return set;
    }
}
