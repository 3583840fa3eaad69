/*
 * Saves the synthesizer's clips one by one, printing each path and length, and turns the file
 * errors it expects into one error line and exit code 2.
 */
using Kelvane.Content;
using Kelvane.Content.Sound;

namespace Kelvane.Desktop;

/// <summary><c>--export-sounds DIR</c>: writes every synthesized clip as a WAV file, for listening and measuring.</summary>
public static class SoundExport
{
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(directory);
            // A failure midway ends the loop; nothing here removes the clips already written.
            foreach (var sound in SoundSynth.All())
            {
                string path = WavFile.WriteTo(directory, sound);
                output.WriteLine($"{path}: {sound.Duration:0.###} s");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"--export-sounds: cannot write to {directory}: {e.Message}");
            return 2;
        }
    }
}
