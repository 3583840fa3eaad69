namespace Kelvane.Content.Sound;

/// <summary>
/// The mix, as levels of the clips themselves in dBFS (RMS over the whole clip, and the peak
/// no sample passes). The crash is the loudest effect, a few dB over the engine; the click
/// sits about 10 dB under the crash; the music, after its player's volume, plays 8-10 dB under
/// the engine and the crash. Every clip stays under full scale on its own; the output's
/// limiter keeps overlaps from clipping.
/// </summary>
public static class SoundMix
{
    public const float CrashRms = -15f;
    public const float CrashPeak = -1f;
    public const float GasRms = -18f;
    public const float GasPeak = -4f;
    /// <summary>The held engine at full volume: under the rev, which starts each press over it.</summary>
    public const float EngineRms = -21f;
    /// <summary>A landing at full impact: a little under the engine's rev.</summary>
    public const float ThumpRms = -20f;
    public const float ClickRms = -25f;
    public const float ClickPeak = -8f;

    /// <summary>The music clip's own level; its player plays it at <see cref="MusicVolume"/>.</summary>
    public const float MusicRms = -18.8f;
    public const float MusicPeak = -1.5f;

    /// <summary>The music player's volume that the music's level is made for.</summary>
    public const float MusicVolume = 0.45f;
}
