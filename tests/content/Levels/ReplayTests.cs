namespace Kelvane.Content.Tests.Levels;

public class ReplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Recorded_run_finishes_the_level_in_its_recorded_time(int level)
    {
        var replay = Replay.Load(LevelTemplates.ReplayPath(level));
        Assert.Equal(level, replay.Level);
        var result = new HeadlessRide().Ride(level, replay, replay.TotalFrames * replay.Dt + 2);
        Assert.True(result.Finished, $"level {level}: {result}");
        Assert.Equal(replay.Time, result.LevelTime);
    }

    [Fact]
    public void Full_gas_alone_finishes_the_first_level()
    {
        var result = new HeadlessRide().Ride(1, _ => Content.RideControls.Gas, 1f / 60f, 60);
        Assert.True(result.Finished, result.ToString());
    }

    [Fact]
    public void Without_input_the_bike_stands_at_the_start()
    {
        var result = new HeadlessRide().Ride(1, null, 5);
        Assert.False(result.Finished || result.Crashed);
        Assert.Equal(300, result.Frames);
        Assert.InRange(result.BodyX, 120, 140);
    }

    [Fact]
    public void Text_round_trip_and_errors_name_the_file()
    {
        var r = new Replay { Level = 3, Dt = 1f / 60f, Time = 11 };
        r.Add(12, Content.RideControls.Gas);
        r.Add(12, Content.RideControls.Gas);
        r.Add(5, Content.RideControls.Gas | Content.RideControls.LeanForward);
        r.Add(7, Content.RideControls.None);
        var back = Replay.Parse(r.ToText(), "r.replay");
        Assert.Equal(3, back.Level);
        Assert.Equal(11, back.Time);
        Assert.Equal(r.Dt, back.Dt);
        Assert.Equal(36, back.TotalFrames);
        Assert.Equal(3, back.Segments.Count);
        var e = Assert.Throws<LevelFormatException>(() => Replay.Parse("level 1\n10 UX\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown control 'X'", e.Message);
        e = Assert.Throws<LevelFormatException>(() => Replay.Parse("level 1\nspeed 3\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown field 'speed'", e.Message);
    }
}
