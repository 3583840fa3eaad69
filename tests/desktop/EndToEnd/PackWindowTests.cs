using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// A level pack in a real window: the player's own level chosen on the level select's pack
/// chooser, ridden to its flag with the gas key; the program is killed (SIGKILL) as soon as the
/// win is stored, and the next start shows the time on the level's thumbnail.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class PackWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-packs-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Thumb(int Level, bool Unlocked, int Time, int Stars, bool Shaking);

    private sealed record Report(string Page, string? Pack, List<Thumb> Thumbnails, List<string> Lines);

    private const string FlatLevel = """
        level 1
        length 1000
        name Flat Out
        theme desert
        finish 700
        poly 0,415 1000,415 1000,720 0,720 0,415

        """;

    // The win's row in the pack's own table, read as another program would (null before it is there).
    private static long? StoredMs(string db)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT int_value FROM pack_mylevels WHERE key = 'flat.txt'";
            return cmd.ExecuteScalar() as long?;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    [SkippableFact]
    public void A_pack_level_ridden_to_its_flag_keeps_its_time_through_a_kill_and_a_restart()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        File.WriteAllText(Path.Combine(data, "levels", "flat.txt"), FlatLevel);
        string ride = Path.Combine(_dir, "ride.txt"), look = Path.Combine(_dir, "look.txt");
        string report = Path.Combine(_dir, "select.json"), shot = Path.Combine(_dir, "select.png");
        // Trial Ridge first, then My levels: one step of the chooser.
        File.WriteAllText(ride, """
            page MenuPage
            key Return
            page LevelPage
            key PageDown
            wait 0.3
            key Return
            page MainPage 10
            hold Up
            page WinPage 30
            release
            wait 120
            """);
        var log = new StringBuilder();
        using (var p = ProgramRunner.Start($"--data-dir \"{data}\" --session \"{ride}\"", log))
        {
            var sw = Stopwatch.StartNew();
            string db = Path.Combine(data, "prefs.db"), best = Path.Combine(data, "runs", "mylevels", "flat.replay");
            while ((StoredMs(db) == null || !File.Exists(best)) && sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) Thread.Sleep(50);
            Assert.True(!p.HasExited, "the program ended before the win was stored:\n" + log);
            Assert.True(StoredMs(db) != null, "no win stored within a minute:\n" + log);
            p.Kill();
            p.WaitForExit();
        }
        long ms = StoredMs(Path.Combine(data, "prefs.db"))!.Value;
        Assert.InRange(ms, 500, 5000);

        File.WriteAllText(look, $"""
            page MenuPage
            key Return
            page LevelPage
            wait 1
            report {report}
            shot {shot}
            quit
            """);
        var (code, second) = ProgramRunner.Run($"--data-dir \"{data}\" --session \"{look}\"");
        Assert.True(code == 0, second);
        var r = JsonSerializer.Deserialize<Report>(File.ReadAllText(report))!;
        // The chooser opens on the pack chosen last; its thumbnail shows the stored time.
        Assert.Equal("My levels", r.Pack);
        var thumb = Assert.Single(r.Thumbnails);
        Assert.True(thumb.Unlocked);
        Assert.Equal((int)Math.Round(ms / 1000.0, MidpointRounding.ToEven), thumb.Time);
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
