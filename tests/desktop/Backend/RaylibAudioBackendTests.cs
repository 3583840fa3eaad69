/*
 * Runs the audio backend against the real machine. Whether a sound device exists is known only
 * after Open, so each test opens the backend first and then skips itself if it needs the other
 * case; one of the two runs on any machine. Sources come from a fresh engine, and playback is
 * driven by direct calls on the backend.
 */
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

[Collection(SharedStaticsCollection.Name)]
public class RaylibAudioBackendTests
{
    private static AudioClip Tone(string name, float seconds)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.06f) * 0.2f;
        return AudioClip.Create(name, samples, 1, 44100);
    }

    [SkippableFact]
    public void A_machine_without_a_sound_device_gets_one_log_line_and_a_backend_that_ignores_every_call()
    {
        // Capture has to start before Open, which writes the log line.
        using var log = new LogCapture();
        using var audio = RaylibAudioBackend.Open();
        Skip.If(audio.Available, "skipped: this machine has a sound device");
        Assert.Single(log.Lines, l => l.StartsWith("No audio device", StringComparison.Ordinal));

        new Engine();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var clip = Tone("beep", 0.1f);
        audio.Play(source, clip);
        audio.PlayOneShot(source, clip, 0.5f);
        audio.SetVolume(source, 0.3f);
        audio.SetMute(source, true);
        audio.SetLoop(source, true);
        audio.Pause(source);
        audio.UnPause(source);
        audio.Update();
        // Without a device nothing ever plays, even after Play and a loop request.
        Assert.False(audio.IsPlaying(source));
        audio.Stop(source);
        audio.Release(source);
    }

    [SkippableFact]
    public void With_a_device_sources_play_loop_pause_and_stop()
    {
        using var audio = RaylibAudioBackend.Open();
        Skip.IfNot(audio.Available, "skipped: no sound device");
        new Engine();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // Keeps the looping clip silent on a real device.
        source.volume = 0f;
        var clip = Tone("beep", 0.05f);

        source.loop = true;
        audio.Play(source, clip);
        Assert.True(audio.IsPlaying(source));
        // Three times the clip's 50 ms, so a source that still plays afterwards must have looped.
        Thread.Sleep(150);
        audio.Update();
        Assert.True(audio.IsPlaying(source));
        audio.Pause(source);
        Assert.False(audio.IsPlaying(source));
        audio.UnPause(source);
        // Stopped right after resuming, so the check below cannot pass on the earlier pause.
        audio.Stop(source);
        Assert.False(audio.IsPlaying(source));

        // A device that consumes samples as fast as it can (ALSA's null PCM) may finish a
        // one-shot at once, so only the ending is checked.
        audio.PlayOneShot(source, clip, 1f);
        audio.PlayOneShot(source, Tone("other", 0.05f), 1f);
        // Release has to end one-shots as well as the main voice, whether or not they have already
        // finished.
        audio.Release(source);
        Assert.False(audio.IsPlaying(source));
    }
}
