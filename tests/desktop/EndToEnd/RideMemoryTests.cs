using System.Text;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Testing;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The program's resident memory over the longest recorded ride stays flat: terrain painted
/// as the camera moves is let go behind it, and pictures are not kept once uploaded. The
/// margin is wide (a ride that kept what it painted grew by some 40 MB); the figures
/// themselves come from bench/figures.sh.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class RideMemoryTests
{
    private const float MarginMb = 30f;

    [SkippableFact]
    public void Resident_memory_at_the_end_of_level_8s_recorded_ride_is_near_what_it_was_early_in_it()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(!File.Exists("/proc/self/status"), "skipped: resident sizes are read from /proc");
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-mem-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var log = new StringBuilder();
        try
        {
            using var p = ProgramRunner.Start(
                $"--data-dir \"{dir}\" --replay \"{LevelTemplates.ReplayPath(8)}\" --report \"{Path.Combine(dir, "report.json")}\"", log);
            Assert.True(ProgramRunner.WaitFor(log, "First frame presented", 90, p), log.ToString());
            var deadline = DateTime.UtcNow.AddSeconds(90);

            // Early: the ride is under way and its first terrain is painted; late: the last sample before the outcome.
            var early = DateTime.UtcNow.AddSeconds(3);
            float? atEarly = null, last = null;
            while (!p.HasExited && !ProgramRunner.Logged(log, "level 8:") && DateTime.UtcNow < deadline)
            {
                if (ResidentMb(p.Id) is float rss)
                {
                    if (atEarly == null && DateTime.UtcNow >= early) atEarly = rss;
                    else if (atEarly != null) last = rss;
                }
                Thread.Sleep(250);
            }
            Assert.True(p.WaitForExit(30_000), "the program did not end after the ride's outcome");
            Assert.True(p.ExitCode == 0, log.ToString());
            Assert.True(atEarly != null && last != null, $"the ride ended before it could be measured\n{log}");
            Assert.True(last - atEarly < MarginMb, $"resident memory grew from {atEarly:F0} MB to {last:F0} MB over the ride");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static float? ResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return float.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024f;
        }
        catch (IOException)
        {
            // The process ended between two samples.
        }
        return null;
    }
}
