/*
 * Exercises the clip-number interface of RaylibAudio on whatever machine runs it, with or without
 * a device, and checks that unusable samples are refused.
 */
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

public class RaylibAudioTests
{
    [Fact]
    public void Every_call_is_safe_whether_or_not_the_machine_has_a_sound_device()
    {
        using var log = new LogCapture();
        using var audio = RaylibAudio.Open();
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.06f) * 0.2f;

        // Loaded clips get positive numbers; 0 means no clip, and later calls must accept it.
        int clip = audio.Load(samples, 1, 44100);
        if (audio.Available) Assert.True(clip > 0);
        else
        {
            Assert.Equal(0, clip);
            Assert.Single(log.Lines, l => l.StartsWith("No audio device", StringComparison.Ordinal));
        }
        audio.Play(clip, 0f, loop: true);
        audio.PlayOneShot(clip, 0f);
        audio.SetVolume(clip, 0f);
        audio.Update();
        // A looping clip at volume 0 still counts as playing, so the answer depends on the device
        // alone.
        Assert.Equal(audio.Available, audio.IsPlaying(clip));
        audio.Stop(clip);
        Assert.False(audio.IsPlaying(clip));
        audio.Unload(clip);
        // Unloading twice must do no harm.
        audio.Unload(clip);
    }

    [Fact]
    public void Samples_that_make_no_sound_are_refused()
    {
        using var audio = RaylibAudio.Open();
        // Starts after Open, so only messages from the loads are captured.
        using var log = new LogCapture();
        Assert.Equal(0, audio.Load(ReadOnlySpan<float>.Empty, 1, 44100));
        Assert.Equal(0, audio.Load(new float[10], 0, 44100));
        Assert.True(log.Contains("Sound not loaded"));
    }
}
