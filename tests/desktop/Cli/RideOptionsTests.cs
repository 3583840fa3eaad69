/*
 * Runs command lines through GameOptions.Parse and checks the options, the exit code and the error
 * text. A good line gives options and code 0; a bad one gives null options, code 2 and a single
 * message. Parse captures both writers, so nothing reaches the console.
 */
using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop.Tests.Cli;

public sealed class RideOptionsTests
{
    /// <summary>
    /// Returns the error text along with the result so a test can show it on failure. The normal
    /// output is captured but not returned.
    /// </summary>
    private static (GameOptions? Options, int Code, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (options, code) = GameOptions.Parse(args, output, error);
        return (options, code, error.ToString());
    }

    /// <summary>
    /// Null means the option was not given, which differs from a volume of 0: the row with 0 and
    /// 100 covers both ends of the range. Case does not matter for on and off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ghost", "off" }, false, null, null)]
    // The other spellings the help names.
    [InlineData(new[] { "--ghost", "Yes" }, true, null, null)]
    [InlineData(new[] { "--ghost", "0" }, false, null, null)]
    [InlineData(new[] { "--ghost", "ON", "--music-volume", "0", "--effects-volume", "100" }, true, 0, 100)]
    public void The_settings_options_take_their_values(string[] args, bool ghost, int? music, int? effects)
    {
        var (options, code, error) = Parse(args);
        // The parser's own message is the failure text, so an unexpected refusal explains itself.
        Assert.True(options != null, error);
        Assert.Equal(0, code);
        Assert.Equal((ghost, music, effects), (options.Ghost, options.MusicVolume, options.EffectsVolume));
    }

    /// <summary>
    /// The last row has no bad value: each option is fine alone, but both name a level, so the pair
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ghost", "maybe" }, "--ghost must be on or off (or yes/no, true/false, 1/0), not 'maybe'.")]
    [InlineData(new[] { "--effects-volume", "101" }, "--effects-volume must be a whole number from 0 to 100, not '101'.")]
    [InlineData(new[] { "--level-file", "my.txt", "--level", "2" }, "--level-file rides the level the file holds: leave out --level.")]
    public void A_bad_value_is_one_line_and_exit_2(string[] args, string message)
    {
        var (options, code, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        // Trim takes off the line end only, so equality also shows that no second line or usage
        // text follows.
        Assert.Equal(message, error.Trim());
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--width", "800" }, true)]
    [InlineData(new[] { "--height", "600" }, true)]
    public void A_window_size_on_the_command_line_wins_over_the_kept_one(string[] args, bool given)
    {
        var (options, code, _) = Parse(args);
        Assert.Equal(0, code);
        // Either dimension alone counts as a given size; with neither, the flag stays false and a
        // kept size can apply.
        Assert.Equal(given, options!.SizeGiven);
    }
}
