using System.Text.Json;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The options page in a real window: gas rebound to a key of the player's choosing and the
/// music turned down, the bike ridden with the new key, and both still there after a restart.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class OptionsSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-options-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Report(string Page, string? Ride, float RideTime, int CourseShare, List<string> Lines);

    private Report Read(string name) =>
        JsonSerializer.Deserialize<Report>(File.ReadAllText(Path.Combine(_dir, name + ".json")))!;

    private string Session(string name, string options) => Write(name, $"""
        page MenuPage
        key Down
        page OptionsPage 10
        {options}
        report {_dir}/{name}-options.json
        key Escape
        page MenuPage 10
        key Return
        page LevelPage 10
        key Return
        page MainPage 10
        hold K
        wait 2
        release
        report {_dir}/{name}-coast.json
        key R
        page MainPage 10
        hold J
        wait 2
        release
        report {_dir}/{name}-ride.json
        quit
        """);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [SkippableFact]
    public void Gas_rebound_to_J_rides_and_it_and_the_music_volume_are_kept_after_a_restart()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        // Music slider focused first: three steps down; then down past effects, ghost, full screen and window to gas.
        string first = Session("first", """
            key Left
            key Left
            key Left
            key Down
            key Down
            key Down
            key Down
            key Down
            key Return
            type J
            wait 0.2
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{first}\"");
        Assert.True(code == 0, log);
        Assert.Contains("music: 70", Read("first-options").Lines);
        Assert.Contains("Gas: J  W", Read("first-options").Lines);
        var ride = Read("first-ride");
        Assert.Equal(("MainPage", "riding"), (ride.Page, ride.Ride));
        // Level 1 starts downhill: a key bound to nothing coasts; J, now gas, goes well further.
        int coast = Read("first-coast").CourseShare;
        Assert.True(ride.CourseShare > coast + 5, $"J rode to {ride.CourseShare} %, coasting to {coast} %");
        string ini = File.ReadAllText(Path.Combine(_dir, "settings.ini"));
        Assert.Contains("gas = J W", ini);
        Assert.Contains("music_volume = 70", ini);

        (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{Session("second", "wait 0.2")}\"");
        Assert.True(code == 0, log);
        Assert.Contains("music: 70", Read("second-options").Lines);
        Assert.Contains("Gas: J  W", Read("second-options").Lines);
        Assert.True(Read("second-ride").CourseShare > Read("second-coast").CourseShare + 5, "J is no longer gas after the restart");
    }
}
