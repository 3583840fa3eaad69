using System.Text.Json;
using Kelvane.Game.Shell;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>What a new player is shown in a real window: the help page from the menu, and the first ride's controls strip.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class HelpWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-help-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Report(string Page, string? Notice);

    private Report Read(string name) => JsonSerializer.Deserialize<Report>(File.ReadAllText(Path.Combine(_dir, name)))!;

    [SkippableFact]
    public void The_help_page_opens_from_the_menu_by_tap_and_by_key_and_goes_back_by_key()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string script = Path.Combine(_dir, "help.txt"), shot = Path.Combine(_dir, "help.png"), menu = Path.Combine(_dir, "menu.png");
        // Every step waits for its page, so a way that leads nowhere ends the session with exit 5.
        File.WriteAllText(script, $"""
            page MenuPage
            shot {menu}
            tap 750 30
            page HelpPage
            shot {shot}
            key Escape
            page MenuPage
            key Up
            page HelpPage
            key Return
            page MenuPage
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"");
        Assert.True(code == 0, log);
        using var help = SkiaSharp.SKBitmap.Decode(shot);
        using var before = SkiaSharp.SKBitmap.Decode(menu);
        // The card's cream under its last line, where the menu shows its brown ground.
        int x = help.Width / 2, y = (int)(448f * help.Height / 480f);
        var card = help.GetPixel(x, y);
        Assert.True(card.Red > 240 && card.Green > 225 && card.Blue is > 190 and < 235, $"no help card at ({x}, {y}): {card}");
        Assert.NotEqual(card, before.GetPixel(x, y));
    }

    [SkippableFact]
    public void The_very_first_ride_shows_the_controls_strip_until_the_gas()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string script = Path.Combine(_dir, "first.txt");
        File.WriteAllText(script, $"""
            page MenuPage
            key Return
            page LevelPage
            key Return
            page MainPage
            wait 0.5
            report {Path.Combine(_dir, "waiting.json")}
            hold Up
            wait 0.2
            report {Path.Combine(_dir, "riding.json")}
            release
            key R
            page MainPage
            wait 0.5
            report {Path.Combine(_dir, "again.json")}
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"");
        Assert.True(code == 0, log);
        Assert.Equal(RideHints.StartStrip, Read("waiting.json").Notice);
        Assert.NotEqual(RideHints.StartStrip, Read("riding.json").Notice);
        // A second ride is no longer the first.
        Assert.NotEqual(RideHints.StartStrip, Read("again.json").Notice);
    }
}
