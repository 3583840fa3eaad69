namespace Kelvane.Content.Sound;

/// <summary>
/// A two-pole resonator: rings at one frequency with the given bandwidth, about unit gain at
/// its peak. The body of an engine or a struck part is a few of these fed with short pulses.
/// </summary>
internal struct Resonator
{
    private float _a1, _a2, _b0, _y1, _y2;

    public Resonator(float hz, float bandwidth, int rate = SoundSynth.SampleRate) => Tune(hz, bandwidth, rate);

    /// <summary>Moves the resonance without losing the ringing already in it.</summary>
    public void Tune(float hz, float bandwidth, int rate = SoundSynth.SampleRate)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / rate);
        float w = MathF.Tau * hz / rate;
        _a1 = 2f * r * MathF.Cos(w);
        _a2 = -r * r;
        _b0 = (1f - r) * MathF.Sqrt(1f - 2f * r * MathF.Cos(2f * w) + r * r);
    }

    public float Step(float x)
    {
        float y = _b0 * x + _a1 * _y1 + _a2 * _y2;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
