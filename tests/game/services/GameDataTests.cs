using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class GameDataTests : IDisposable
{
    private readonly SettingsScope _settings = new();

    public void Dispose() => _settings.Dispose();

    /// <summary>A bridge that records the uploads handed to it.</summary>
    private sealed class RecordingBridge : PhoneInterface
    {
        public readonly List<string> Uploads = new();
        /// <summary>
        /// Joins the three arguments with ";" so that a test can compare a whole upload as one
        /// string.
        /// </summary>
        public override void SaveLeveStarAndScore(int score, string starData, string scoreData) => Uploads.Add($"{score};{starData};{scoreData}");
    }

    [Fact]
    public void A_first_start_on_empty_settings_has_eight_empty_levels_level_one_open_and_counts_the_launch()
    {
        var data = _settings.Restart();

        Assert.Equal(new int[8], data.levelScoreAry);
        Assert.Equal(new int[8], data.levelStarAry);
        Assert.Equal((1, 1, -1), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
        Assert.Equal(1, data.logTime);
        Assert.Equal(Constant.ANDROID, GameConfig.Platform);
        // The launch count is stored, so a second start on the same settings reads 2.
        Assert.Equal(2, _settings.Restart().logTime);
    }

    [Fact]
    public void Only_a_first_finish_or_a_faster_time_is_recorded_and_the_first_win_of_a_level_unlocks_the_next()
    {
        Prefs.SetString("levelScoreString", "40|50|0|0|0|0|0|0");
        var data = _settings.Restart();
        Assert.Equal(3, LevelConfig.unlock_level);

        // The stored time is also 50; an equal time is no improvement, so the save counter stays
        // 0.
        data.SaveLeveStarAndScore(2, 50, 50);
        Assert.Equal(0, data.SaveTims);

        // Level 3 had no time, so 61 counts as a first finish: level 4 opens and becomes current,
        // and 3 becomes the level before.
        data.SaveLeveStarAndScore(3, 61, 61);
        Assert.Equal((4, 4, 3), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));

        // 38 beats 40 and is recorded, but level 1 was already won, so the three level numbers
        // stay as they were. With the first finish of level 3 this makes two saves.
        data.SaveLeveStarAndScore(1, 38, 38);
        Assert.Equal((4, 4, 3), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));
        Assert.Equal(2, data.SaveTims);
        Assert.True(data.CanSubmitToServer![0]);

        var again = _settings.Restart();
        Assert.Equal(new[] { 38, 50, 61, 0, 0, 0, 0, 0 }, again.levelScoreAry);
        Assert.Equal(4, LevelConfig.unlock_level);
    }

    [Fact]
    public void The_exact_best_time_is_kept_in_its_own_key_and_a_win_is_a_new_best_by_milliseconds()
    {
        var data = _settings.Restart();
        WinRecord Win(float seconds)
        {
            int t = (int)MathF.Round(seconds, MidpointRounding.ToEven);
            int before = data.getBestMsOfLevel(1);
            bool exact = data.getExactTimeOfLevel(1) > 0;
            data.SaveLeveStarAndScore(1, t, t);
            return data.SaveExactTime(1, t, RideTime.Milliseconds(seconds), before, exact);
        }

        Assert.Equal(new WinRecord(9400, 0, false, true), Win(9.4f));     // a first finish
        Assert.Equal(new WinRecord(9300, 9400, true, true), Win(9.3f));   // the same whole second, faster
        Assert.Equal(new WinRecord(9350, 9300, true, false), Win(9.35f)); // the same whole second, slower
        Assert.Equal(new WinRecord(10200, 9300, true, false), Win(10.2f));
        Assert.Equal(new WinRecord(8700, 9300, true, true), Win(8.7f));

        data = _settings.Restart();
        Assert.Equal((9, 8700), (data.getScoreOflevel(1), data.getExactTimeOfLevel(1)));
        // The whole seconds stay as they were, in their own key.
        Assert.Equal("9|0|0|0|0|0|0|0", Prefs.GetString("levelScoreString", ""));
        Assert.Equal("8700|0|0|0|0|0|0|0", Prefs.GetString(GameBaseData.ExactTimesKey, ""));

        // A better time from the server, in whole seconds, makes the exact one stale.
        data.LoadGameData(0, "score", "7|0|0|0|0|0|0|0");
        Assert.Equal((0, 7000), (data.getExactTimeOfLevel(1), data.getBestMsOfLevel(1)));
        Assert.Equal(new WinRecord(7400, 7000, false, false), Win(7.4f)); // no better in whole seconds
        Assert.Equal(7400, data.getExactTimeOfLevel(1));                  // but now the exact time is known
        Assert.Equal(new WinRecord(6400, 7400, true, true), Win(6.4f));
    }

    [Fact]
    public void The_fifth_improvement_uploads_the_best_times_once_the_level_count_is_known()
    {
        var data = _settings.Restart();
        LevelConfig.total_level = 8;
        // The times 100, 99, 98 and 97 each improve on the last, which brings the counter to four,
        // one short of an upload.
        for (int i = 0; i < 4; i++) data.SaveLeveStarAndScore(1, 100 - i, 100 - i);
        Assert.Equal(0, data.UploadsDue);

        data.SaveLeveStarAndScore(1, 90, 90);
        Assert.Equal(1, data.UploadsDue);
        // With no bridge set, the upload is only counted and its score string kept; the save
        // counter still starts again from 0.
        Assert.Equal("90|0|0|0|0|0|0|0", data.PendingUploadScores);
        Assert.Equal(0, data.SaveTims);
        Assert.False(data.CanSubmitToServer![0]);

        new Engine();
        var bridge = new SceneObject("bridge").AddComponent<RecordingBridge>();
        data.GameInterface = bridge;
        // The times 80 down to 76 are five more improvements, so the bridge gets one upload at the
        // fifth, carrying the best times of both levels.
        for (int i = 0; i < 5; i++) data.SaveLeveStarAndScore(2, 80 - i, 80 - i);
        Assert.Equal(new[] { "1;;90|76|0|0|0|0|0|0" }, bridge.Uploads);
    }

    [Fact]
    public void No_upload_happens_before_the_level_select_has_fixed_the_level_count()
    {
        var data = _settings.Restart();
        // total_level is not set here, so the sixth improvement passes the limit of five without
        // an upload and the counter is not reset.
        for (int i = 0; i < 6; i++) data.SaveLeveStarAndScore(1, 100 - i, 100 - i);
        Assert.Equal(0, data.UploadsDue);
        Assert.Equal(6, data.SaveTims);
    }

    [Fact]
    public void A_win_before_the_level_count_is_known_keeps_every_stored_result()
    {
        Prefs.SetString("levelScoreString", "40|50|0|0|0|0|0|30");
        var data = _settings.Restart();
        Assert.Equal(0, LevelConfig.total_level);

        data.SaveLeveStarAndScore(3, 70, 70);

        // The 30 in the eighth part must survive: the string is written from the whole list, not
        // cut to a total_level of 0.
        Assert.Equal("40|50|70|0|0|0|0|30", Prefs.GetString("levelScoreString"));
    }

    [Theory]
    [InlineData("30|0|0|0|0", new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 1)]
    [InlineData("30|0|41|0|0|0|0|0", new[] { 30, 0, 41, 0, 0, 0, 0, 0 }, 4)]
    [InlineData("30|x|41|0|0|0|0|0", new[] { 30, 0, 41, 0, 0, 0, 0, 0 }, 4)]
    [InlineData("30|0|41|0|0|0|0| 9", new[] { 30, 0, 41, 0, 0, 0, 0, 0 }, 4)]
    [InlineData("30|0|41|0|0|0|0|99999999999", new[] { 30, 0, 41, 0, 0, 0, 0, 0 }, 4)]
    [InlineData("0|0|0|0|0|0|0|0|0|12", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 12 }, 11)]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 1)]
    public void Stored_best_times_are_read_part_by_part_and_bad_parts_count_as_unfinished(string stored, int[] expected, int unlock)
    {
        // Five parts are too few and empty the whole list, while ten parts are all kept. In a list
        // of accepted length only the bad part becomes 0, be it a letter, a leading space or a
        // number beyond the int range. The unlock follows the last finished level even across
        // gaps: a time in part 3 gives 4, one in part 10 gives 11.
        Prefs.SetString("levelScoreString", stored);
        var data = _settings.Restart();
        Assert.Equal(expected, data.levelScoreAry);
        Assert.Equal(unlock, LevelConfig.unlock_level);
    }

    [Fact]
    public void A_bad_stored_part_is_logged_and_the_stored_string_is_left_alone()
    {
        var lines = new List<string>();
        void Sink(LogLevel _, string m) => lines.Add(m);
        Log.AddSink(Sink);
        try
        {
            Prefs.SetString("levelScoreString", "30|x|41|0|0|0|0|0");
            _settings.Restart();
        }
        finally
        {
            // The sink list is static, so the sink has to go even if the restart throws, or it
            // would collect lines from later tests.
            Log.RemoveSink(Sink);
        }
        // Levels are counted from 1 in the message, so the bad second part is reported as level 2.
        Assert.Contains(lines, l => l.Contains("level 2") && l.Contains("not a decimal integer"));
        Assert.Equal("30|x|41|0|0|0|0|0", Prefs.GetString("levelScoreString"));
    }

    [Fact]
    public void A_short_level_string_from_outside_empties_the_list_in_memory_but_keeps_the_stored_one()
    {
        Prefs.SetString("levelScoreString", "30|0|41|0|0|0|0|0");
        var data = _settings.Restart();

        // Two parts are too few for a level string: memory is emptied, but storage is not
        // overwritten, so a restart could still bring the times back. The eight-part string below
        // is accepted and stored, and its finished sixth level makes 7 current.
        data.LoadGameData(0, "score", "5|5");
        Assert.Equal(new int[8], data.levelScoreAry);
        Assert.Equal("30|0|41|0|0|0|0|0", Prefs.GetString("levelScoreString"));

        data.LoadGameData(0, "score", "0|0|0|0|0|20|0|0");
        Assert.Equal("0|0|0|0|0|20|0|0", Prefs.GetString("levelScoreString"));
        Assert.Equal(7, LevelConfig.current_level);
    }

    /// <summary>
    /// This helper has no minimum length: "7" alone finishes level 1 and gives 2. With no finished
    /// level it returns -1, which a start turns into level 1.
    /// </summary>
    [Theory]
    [InlineData("0|3|0", 3)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("0|0", -1)]
    [InlineData("7", 2)]
    public void GetUnlockLevel_is_one_past_the_last_finished_level(string? data, int expected) =>
        Assert.Equal(expected, publicMethods.GetUnlockLevel(data));

    [Theory]
    [InlineData("IAdShow", 0, 1)]
    [InlineData("IAdShow", -3, 1)]
    [InlineData("IAdShow", 2, 2)]
    [InlineData("web_config_version", 0, 1)]
    [InlineData("InterAd_rate", 0, 5)]
    public void A_stored_integer_of_zero_or_less_reads_back_as_its_default(string key, int stored, int expected)
    {
        // A stored 0 cannot be told from an absent value on reading, so a setting saved as 0 comes
        // back as its default after a restart.
        Prefs.SetInt(key, stored);
        var data = _settings.Restart();
        int read = key switch
        {
            "IAdShow" => data.IAd_Show,
            "web_config_version" => data.web_config_version,
            _ => data.InterAd_rate,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void An_empty_stored_server_host_reads_as_the_default()
    {
        Prefs.SetString("ServerHost", "");
        Assert.Equal(GameBaseData.DefaultServerHost, _settings.Restart().ServerHost);
    }

    [Fact]
    public void Time_stamps_count_months_as_thirty_days_and_fall_back_at_the_turn_of_the_year()
    {
        int newYearsEve = publicMethods.GetTimes(new DateTime(2026, 12, 31, 23, 59, 59));
        int newYear = publicMethods.GetTimes(new DateTime(2027, 1, 1, 0, 0, 0));

        // A month counts as 30 days of 86400 seconds, or 2592000, and the year is not part of the
        // sum.
        Assert.Equal(59 + 60 * 59 + 3600 * 23 + 86400 * 31 + 2592000 * 12, newYearsEve);
        // One second later the stamp drops by 31190399, since month 12 and day 31 both fall back
        // to 1. Code that subtracts two stamps can therefore get a negative interval.
        Assert.InRange(newYear - newYearsEve, -2592000 * 11 - 86400 * 31, -2592000 * 10);
    }

    [Fact]
    public void A_settings_file_that_is_not_a_database_gives_defaults_and_is_kept_aside_unchanged()
    {
        // The settings have to be closed before their file is overwritten; Restart then opens the
        // garbage.
        Prefs.Close();
        var garbage = "not a database, but someone's best times?"u8.ToArray();
        File.WriteAllBytes(_settings.Path, garbage);

        var data = _settings.Restart();

        Assert.Equal(new int[8], data.levelScoreAry);
        var aside = Directory.GetFiles(_settings.Folder, Prefs.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void High_score_slot_keeps_the_stored_value_when_leaderboards_are_off()
    {
        Prefs.SetInt("HIGHSCORES_0", 42);
        var data = _settings.Restart();
        Assert.Equal(42, data.getHighScore(0));
        // The win with time 10 goes into the level list and must not touch the high score slot.
        data.SaveLeveStarAndScore(1, 10, 10);
        Assert.Equal(42, Prefs.GetInt("HIGHSCORES_0"));
    }

    [Fact]
    public void Ad_and_store_requests_without_a_bridge_do_nothing()
    {
        var data = _settings.Restart();
        data.ShowAd();
        data.HideAd();
        data.ShowInterstitial();
        data.ShowMoreGame();
        data.RequestWorldData();
        Assert.False(data.needUpdateOnline);
    }
}
