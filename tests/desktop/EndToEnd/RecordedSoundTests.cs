using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Content.Sound;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The program's sound as it reaches an audio device: ALSA is pointed at a sink that writes
/// everything it is sent to a file (no sound card needed), and the recording is compared with
/// the synthesized music.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class RecordedSoundTests
{
    private const string AlsaConfig = "/usr/share/alsa/alsa.conf";

    [SkippableFact]
    public void The_music_reaches_the_device_sample_for_sample_across_its_loop_seams()
    {
        Skip.IfNot(ProgramRunner.HasDisplay, "skipped: no display (set DISPLAY, e.g. Xvfb)");
        Skip.IfNot(File.Exists(AlsaConfig), "skipped: ALSA is not installed");
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-rec-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string raw = Path.Combine(dir, "out.raw"), conf = Path.Combine(dir, "asound.conf");
            File.WriteAllText(conf, $$"""
                <{{AlsaConfig}}>
                pcm.rec { type file slave.pcm "null" file "{{raw}}" format "raw" }
                pcm.!default { type plug slave { pcm "rec" format S16_LE rate 44100 channels 2 } }
                """);
            var psi = ProgramRunner.StartInfo($"--level 1 --frames 90 --data-dir \"{dir}\"");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            psi.WorkingDirectory = dir;
            psi.Environment["ALSA_CONFIG_PATH"] = conf;
            using (var p = Process.Start(psi)!)
            {
                var log = p.StandardOutput.ReadToEndAsync();
                var err = p.StandardError.ReadToEndAsync();
                Assert.True(p.WaitForExit(60_000), "the program did not leave");
                Assert.True(p.ExitCode == 0, log.Result + err.Result);
                Skip.If((log.Result + err.Result).Contains("running silent", StringComparison.Ordinal), "skipped: ALSA's file sink could not be opened");
            }

            // The null sink takes samples as fast as they come, so a short run records minutes.
            var bytes = File.ReadAllBytes(raw);
            var left = new float[bytes.Length / 4];
            for (int i = 0; i < left.Length; i++)
            {
                short l = BitConverter.ToInt16(bytes, 4 * i), r = BitConverter.ToInt16(bytes, 4 * i + 2);
                Assert.Equal(l, r);
                left[i] = l / 32768f;
            }
            var music = SoundSynth.Music().Samples;
            int start = Array.FindIndex(left, v => v != 0f);
            Assert.True(start >= 0, "the recording is silent");
            int loops = (left.Length - start) / music.Length;
            Assert.True(loops >= 2, $"only {(left.Length - start) / 44100f:0} s recorded after the music started");

            // The music starts from its first sample, fading in over a couple of milliseconds;
            // from there on every sample must be the loop's, wrap after wrap.
            const float volume = SoundMix.MusicVolume, tolerance = 3f / 32768f;
            int from = start + 400;
            float Error(int shift)
            {
                float worst = 0f;
                for (int i = from; i < from + 4410; i++) worst = MathF.Max(worst, MathF.Abs(left[i] - volume * music[i - start + shift]));
                return worst;
            }
            int shift = Enumerable.Range(-8, 17).MinBy(Error);
            for (int i = from; i < start + (loops - 1) * music.Length; i++)
            {
                float expected = volume * music[(i - start + shift) % music.Length];
                if (MathF.Abs(left[i] - expected) > tolerance)
                    Assert.Fail($"{(i - start) / 44100.0:0.000} s after the music started (loop {(i - start) / music.Length + 1}): {left[i]} instead of {expected}");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
