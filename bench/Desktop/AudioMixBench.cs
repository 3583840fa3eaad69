using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Sound;
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Bench.Desktop;

/// <summary>
/// The audio thread's work: one device period (10 ms) of the mix while riding — the music loop,
/// an engine rev and a crash over it — and the same with a burst of clicks on top. It runs
/// under the mixer's lock, so it is also how long a main-thread sound call can wait.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private const int Period = 441;
    private readonly float[] _out = new float[2 * Period];
    private AudioMixer _mixer = null!;

    [Params(3, 12)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(44100);
        _mixer.Start(SoundSynth.Music().ToClip(), 0.45f, loop: true);
        var gas = SoundSynth.Gas().ToClip();
        var crash = SoundSynth.Crash().ToClip();
        var click = SoundSynth.Click().ToClip();
        _mixer.Start(gas, 1f, loop: true);
        _mixer.Start(crash, 1f, loop: true);
        for (int i = 3; i < Voices; i++) _mixer.Start(click, 1f, loop: true);
    }

    [Benchmark]
    public float RenderPeriod()
    {
        _mixer.Render(_out);
        return _out[0];
    }
}
