using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Sound;

namespace Kelvane.Bench.Content;

/// <summary>Start-up cost of the sounds: the effects come before the first ride, the music on a background task.</summary>
[MemoryDiagnoser]
public class SoundSynthBench
{
    [Benchmark]
    public int Effects()
    {
        int n = SoundSynth.Click().Samples.Length + SoundSynth.Crash().Samples.Length;
        for (int i = 0; i < SoundSynth.GasTakes; i++) n += SoundSynth.Gas(i).Samples.Length;
        return n;
    }

    [Benchmark]
    public int Music() => SoundSynth.Music().Samples.Length;
}
