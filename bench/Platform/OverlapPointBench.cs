/*
 * Lays out terrain from a seeded generator, draws the query points from the same generator, and
 * then answers one query per benchmark call, so runs meet the same shapes and points.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvane.Platform;

namespace Kelvane.Bench.Platform;

/// <summary>
/// Point queries against a level-sized terrain: 200 polygons, about 5,000 vertices, spread over
/// 7,000 × 1,500 px (70 × 15 world units), queried near the ground as the wheels do.
/// </summary>
[MemoryDiagnoser]
public class OverlapPointBench
{
    private Vector2[] _queries = Array.Empty<Vector2>();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        new Engine();
        var level = new SceneObject("level");
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var so = new SceneObject("ground" + i, level);
            float cx = 0.35f * i + 0.2f, cy = -12f + (float)rng.NextDouble() * 12f;
            so.localPosition = new Vector3(cx, cy, 0);
            var pts = new Vector2[25];
            for (int k = 0; k < pts.Length; k++)
            {
                float a = MathF.Tau * k / pts.Length;
                float r = 0.6f + 0.3f * (float)rng.NextDouble();
                // A full turn in 25 steps, with a radius between 0.6 and 0.9 and the height
                // squashed to 60%, gives an uneven blob.
                pts[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.6f);
            }
            so.AddComponent<PolygonCollider2D>().points = pts;
        }
        level.localPosition = new Vector3(-3.5f, 1f, 0);
        _queries = new Vector2[1024];
        for (int i = 0; i < _queries.Length; i++)
            _queries[i] = new Vector2(-3.5f + (float)rng.NextDouble() * 70f, 1f - (float)rng.NextDouble() * 15f);
        Physics2D.OverlapPoint(Vector2.Zero);
    }

    [Benchmark]
    public Collider2D? OverlapPoint()
    {
        // The mask wraps the index at the array's 1,024 entries, so that length must stay a power
        // of two; the index also stays non-negative after _next overflows.
        var q = _queries[_next++ & 1023];
        return Physics2D.OverlapPoint(q);
    }
}
