/*
 * Checks how the settings text is read, refused and written back. GameSettings.Parse does not
 * throw on a bad line: it adds a message to the caller's list and keeps the value the setting had,
 * so the tests look at both the settings and the problems. The file tests go through Load, which
 * remembers its path for Save and WriteIfMissing, and work in a scratch folder that they delete
 * even on failure.
 */
using Kelvane.Desktop;
using Raylib_cs;

namespace Kelvane.Desktop.Tests.Settings;

public sealed class GameSettingsTests
{
    private static (GameSettings Settings, List<string> Problems) Parse(string text)
    {
        var problems = new List<string>();
        return (GameSettings.Parse(text, "settings.ini", problems), problems);
    }

    /// <summary>
    /// The key lists are compared in order, and that order also shows up in messages such as
    /// "keeping Up W".
    /// </summary>
    [Fact]
    public void An_empty_file_gives_arrows_and_wasd_full_volumes_a_window_and_the_ghost()
    {
        var (s, problems) = Parse("");
        Assert.Empty(problems);
        Assert.Equal([KeyboardKey.Up, KeyboardKey.W], s.Keys.Gas);
        Assert.Equal([KeyboardKey.Down, KeyboardKey.S], s.Keys.Reverse);
        Assert.Equal([KeyboardKey.Left, KeyboardKey.A], s.Keys.LeanBack);
        Assert.Equal([KeyboardKey.Right, KeyboardKey.D], s.Keys.LeanForward);
        Assert.Equal((100, 100, false, true), (s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.Ghost));
    }

    [Fact]
    public void Good_settings_apply_and_survive_a_rewrite()
    {
        // S and W are each a default key of the other action. The swap must pass without a problem
        // although S is still a default of reverse when the gas line is read.
        var (s, problems) = Parse("""
            # swapped: W reverses, S gasses
            gas = S up        # names in any case
            REVERSE = w Down
            lean_back = 1 Kp4
            music_volume = 30
            effects_volume = 0
            fullscreen = on
            ghost = off
            hints = off
            window = 1280x720
            """);
        Assert.Empty(problems);
        Assert.Equal([KeyboardKey.S, KeyboardKey.Up], s.Keys.Gas);
        Assert.Equal([KeyboardKey.W, KeyboardKey.Down], s.Keys.Reverse);
        Assert.Equal([KeyboardKey.One, KeyboardKey.Kp4], s.Keys.LeanBack);
        // Left at its default, minus nothing taken: arrows and D.
        Assert.Equal([KeyboardKey.Right, KeyboardKey.D], s.Keys.LeanForward);
        Assert.Equal((30, 0, true, false, false), (s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.Ghost, s.Hints));
        Assert.Equal((1280, 720), s.Window);

        var (again, none) = Parse(s.ToText());
        Assert.Empty(none);
        // Comparing the two texts covers every setting that is written out, without naming each
        // one here.
        Assert.Equal(s.ToText(), again.ToText());
    }

    /// <summary>
    /// Each text holds exactly one fault, and the expected message may be just a part of the real
    /// one. A digit string such as 87 needs its own refusal, since Enum.TryParse accepts numbers as
    /// values. Columns count from 1: in "fullscreen = o" the o is the fourteenth character, so the
    /// control character after it is at 15.
    /// </summary>
    [Theory]
    [InlineData("speed = 3", "settings.ini:1: unknown setting 'speed'")]
    [InlineData("music_volume = loud", "settings.ini:1: music_volume must be a whole number from 0 to 100, not 'loud'; keeping 100")]
    [InlineData("effects_volume = 101", "effects_volume must be a whole number from 0 to 100, not '101'; keeping 100")]
    [InlineData("effects_volume = -5", "not '-5'; keeping 100")]
    [InlineData("ghost = maybe", "ghost must be on or off, not 'maybe'; keeping on")]
    [InlineData("hints = some", "hints must be on or off, not 'some'; keeping on")]
    [InlineData("window = 1280", "window must be WIDTHxHEIGHT (160-7680 by 120-4320), not '1280'; keeping the command line's")]
    [InlineData("window = 99999x720", "not '99999x720'")]
    [InlineData("gas = Up Banana", "gas: 'Banana' is not a key name; keeping Up W")]
    [InlineData("gas = 87", "gas: '87' is not a key name")]
    [InlineData("gas = Escape", "gas: Escape is kept for the game's own use; keeping Up W")]
    [InlineData("gas = W W", "gas: W is given twice")]
    [InlineData("gas =", "gas needs at least one key; keeping Up W")]
    [InlineData("just words", "settings.ini:1: expected 'name = value', found 'just words'")]
    [InlineData("ghost = off\nghost = on", "settings.ini:2: 'ghost' given twice; the first stays")]
    [InlineData("gas = Q\nreverse = Q", "settings.ini:2: reverse: Q already holds gas; keeping Down S")]
    [InlineData("fullscreen = o\u0007n", "settings.ini:1:15: control character U+0007")]
    [InlineData("fullscreen\u00a0= on", "settings.ini:1:11: U+00A0 is not a space this file takes")]
    public void A_bad_line_is_named_and_its_setting_keeps_its_default(string text, string message)
    {
        var (s, problems) = Parse(text);
        var problem = Assert.Single(problems);
        Assert.Contains(message, problem);
        var defaults = new GameSettings();
        Assert.Equal(defaults.MusicVolume, s.MusicVolume);
        Assert.Equal(defaults.EffectsVolume, s.EffectsVolume);
        Assert.Equal(defaults.Fullscreen, s.Fullscreen);
        // Ghost is left out for texts that start with it: with "ghost = off" followed by "ghost =
        // on" the first line stays, so the value is rightly not the default.
        if (!text.StartsWith("ghost", StringComparison.Ordinal)) Assert.Equal(defaults.Ghost, s.Ghost);
        // In the Q case the gas line is good and takes effect; only the reverse line is refused,
        // so reverse must still hold its default keys.
        if (!text.Contains('Q')) Assert.Equal(KeyBindings.Default.Gas, s.Keys.Gas);
        Assert.Equal(KeyBindings.Default.Reverse, s.Keys.Reverse);
    }

    [Fact]
    public void The_other_lines_of_a_file_with_problems_still_apply()
    {
        var (s, problems) = Parse("music_volume = 20\nvolume = 3\nghost = off\neffects_volume = x\n");
        Assert.Equal(2, problems.Count);
        // The unknown name and the bad number are the two problems. The lines around them still
        // count: music is 20 and the ghost is off, while effects stay at 100.
        Assert.Equal((20, 100, false), (s.MusicVolume, s.EffectsVolume, s.Ghost));
    }

    [Fact]
    public void A_missing_file_gives_defaults_and_saving_writes_the_file_that_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("trialridge-settings-").FullName;
        try
        {
            // The "sub" folder does not exist, so the first write has to create it as well.
            var path = Path.Combine(dir, "sub", GameSettings.FileName);
            var problems = new List<string>();
            var s = GameSettings.Load(path, problems);
            Assert.Empty(problems);
            s.Fullscreen = true;
            Assert.True(s.Save());
            // Loaded again from disk, so the value must have gone through the file. The same list
            // collects the problems of both loads.
            Assert.True(GameSettings.Load(path, problems).Fullscreen);
            Assert.Empty(problems);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_first_start_writes_the_commented_defaults_and_never_overwrites_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("trialridge-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "sub", GameSettings.FileName);
            var problems = new List<string>();
            // True means that the file was written; with a file already there the answer is false.
            Assert.True(GameSettings.Load(path, problems).WriteIfMissing());
            string text = File.ReadAllText(path);
            Assert.Contains("# Volumes in per cent, 0-100.", text);
            Assert.Contains("music_volume = 100", text);
            var again = GameSettings.Load(path, problems);
            Assert.Empty(problems);
            // The commented file must read back without a problem and to the same values as fresh
            // settings, so the comments written into it have to be ones the parser accepts.
            Assert.Equal(new GameSettings().ToText(), again.ToText());

            File.WriteAllText(path, "music_volume = 40\n");
            Assert.False(GameSettings.Load(path, problems).WriteIfMissing());
            // The whole text is compared, because a rewrite that kept the 40 but added comments or
            // other settings would still be an overwrite.
            Assert.Equal("music_volume = 40\n", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
