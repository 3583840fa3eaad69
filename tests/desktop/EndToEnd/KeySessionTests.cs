using System.Text.Json;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The game's own keys in a real window, pressed by a session script through the program's
/// one key route: pause and resume with P, a screenshot with F12, the ghost with G, a restart
/// with R.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class KeySessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-keys-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Report(string Page, int Level, string? Ride, float RideTime);

    private Report Read(string name) =>
        JsonSerializer.Deserialize<Report>(File.ReadAllText(Path.Combine(_dir, name + ".json")))!;

    [SkippableFact]
    public void A_ride_paused_and_resumed_with_P_then_ridden_again_with_R()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string script = Path.Combine(_dir, "keys.txt");
        File.WriteAllText(script, $"""
            page MenuPage
            key Return
            page LevelPage
            key Return
            page MainPage 10
            hold Up
            wait 1.5
            release
            key P
            wait 1
            report {_dir}/paused.json
            wait 2
            report {_dir}/still-paused.json
            key F12
            key P
            wait 1
            report {_dir}/resumed.json
            key G
            key R
            page MainPage 10
            report {_dir}/again.json
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"");
        Assert.True(code == 0, log);

        var paused = Read("paused");
        Assert.Equal(("MainPage", 1, "paused"), (paused.Page, paused.Level, paused.Ride));
        Assert.InRange(paused.RideTime, 1.4f, 1.8f);
        // The clock stands still while paused, and runs on once resumed.
        Assert.Equal(paused.RideTime, Read("still-paused").RideTime);
        var resumed = Read("resumed");
        Assert.Equal("riding", resumed.Ride);
        Assert.True(resumed.RideTime > paused.RideTime);

        // R: a fresh play page of the same level, its clock from zero.
        var again = Read("again");
        Assert.Equal(("MainPage", 1, "riding"), (again.Page, again.Level, again.Ride));
        Assert.True(again.RideTime < 0.5f, $"{again.RideTime} s");
        // The page lines are log lines ("[Info] page MainPage" with --verbose).
        Assert.Equal(2, log.Split('\n').Count(l => l.Trim().EndsWith("] page MainPage", StringComparison.Ordinal)));

        Assert.Single(Directory.GetFiles(_dir, "screenshot-*.png"));
        Assert.Contains("ghost = off", File.ReadAllText(Path.Combine(_dir, "settings.ini")));
    }
}
