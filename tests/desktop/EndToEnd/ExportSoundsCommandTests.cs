/*
 * Runs --export-sounds through the built program, first into a new folder and then onto a path
 * that is already a file, and checks the files written and the error shown.
 */
namespace Kelvane.Desktop.Tests.EndToEnd;

public class ExportSoundsCommandTests
{
    [Fact]
    public void Export_writes_every_clip_as_a_wav_file_and_a_bad_folder_ends_in_one_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-sounds-{Guid.NewGuid():N}");
        string file = dir + ".txt";
        try
        {
            var (code, log) = ProgramRunner.Run($"--export-sounds \"{dir}\"");
            Assert.True(code == 0, log);
            // Sorted, because GetFiles promises no order.
            var names = Directory.GetFiles(dir, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)!).Order().ToArray();
            Assert.Equal<string>(["click", "crash", "engine", "gas", "gas2", "gas3", "gas4", "music", "thump"], names);
            var music = new FileInfo(Path.Combine(dir, "music.wav"));
            // A 44-byte WAV header, then 32 seconds of 44,100 samples at two bytes each: 2,822,444
            // bytes.
            Assert.Equal(44 + 32 * 44100 * 2, music.Length);

            File.WriteAllText(file, "not a folder");
            (code, log) = ProgramRunner.Run($"--export-sounds \"{file}\"");
            Assert.Equal(2, code);
            Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("--export-sounds: cannot write to", StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", log);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            // Needs no check, since File.Delete ignores a missing file while Directory.Delete
            // throws on a missing folder.
            File.Delete(file);
        }
    }
}
