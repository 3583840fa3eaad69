/*
 * Checks IntervalTimer by running it inside a simulated engine and recording what it calls. Setup
 * puts a Recorder on a scene object and creates a timer from that object; a test then starts an
 * interval by passing a method name as a string. Time_run advances the frames with a fixed step,
 * and the assertions read the names, times and tables gathered in Calls. Time_run drives
 * Engine.Current, so a test builds its TestScene before anything else.
 */
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display;

public class IntervalTimerTests
{
    /// <summary>Receives the timers' calls by name and records when and with what they came.</summary>
    public class Recorder : Component
    {
        public readonly List<(string Name, float Time, Dictionary<string, object?>? Table, float Percent)> Calls = new();

        public void CheckServiceData() => Calls.Add(("CheckServiceData", Time.time, null, -1));

        /// <summary>
        /// Percent is copied out at call time because the timer passes the same table instance on
        /// later ticks; reading it from the table afterwards would give the last value for all
        /// entries. The cast unboxes, so a boxed int or double would throw. A missing key gives -1,
        /// which differs from the real 0 of a first tick.
        /// </summary>
        public void Tick(Dictionary<string, object?> table) =>
            Calls.Add(("Tick", Time.time, table, table.TryGetValue("Percent", out var p) ? (float)p! : -1));

        public void Done() => Calls.Add(("Done", Time.time, null, -1));

        /// <summary>
        /// Having both overloads lets a test see whether a completion came with a table: the
        /// parameterless one records null.
        /// </summary>
        public void Done(Dictionary<string, object?> table) => Calls.Add(("Done", Time.time, table, -1));
    }

    private static (IntervalTimer Timer, Recorder Target) Setup()
    {
        var target = new SceneObject("Stage").AddComponent<Recorder>();
        var timer = IntervalTimer.Create(target.sceneObject);
        return (timer, target);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void A_one_shot_fires_once_on_the_first_frame_at_least_its_time_after_its_first_step(float dt)
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        timer.StartIntervalOneTime("CheckServiceData", null, target.sceneObject, 0.3f, 0);
        Time_run(dt, 2f);

        var call = Assert.Single(target.Calls);
        Assert.Equal("CheckServiceData", call.Name);
        // The period counts from the first step, which comes at time dt. With dt 0.07, four
        // further steps give 0.28 and are too early, so the call comes after five, at 0.35, within
        // the upper bound of 0.37.
        float firstStep = dt;
        Assert.InRange(call.Time - firstStep, 0.3f - 1e-4f, 0.3f + dt);
        Assert.False(timer.isRunning());
    }

    [Fact]
    public void A_delay_starts_the_period_one_step_after_it_has_elapsed()
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        timer.StartIntervalOneTime("CheckServiceData", null, target.sceneObject, 1f, 0.5f);
        Time_run(1f / 60f, 3f);
        var call = Assert.Single(target.Calls);
        // Taking off the first frame leaves delay plus period, 0.5 + 1 = 1.5 s, with under three
        // frames (0.05 s) of slack for the changes of phase.
        Assert.True(call.Time - 1f / 60f >= 1.5f);
        Assert.True(call.Time - 1f / 60f < 1.5f + 3f / 60f);
    }

    [Fact]
    public void A_loop_in_time_reports_a_rising_percent_then_completes_once_with_the_same_table()
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        var table = new Dictionary<string, object?> { ["who"] = "pause title" };
        timer.StartIntervalLoopInTimer("Tick", table, target.sceneObject, "Done", null, 1f, 0);
        Time_run(1f / 60f, 2f);

        var ticks = target.Calls.Where(c => c.Name == "Tick").ToList();
        var done = Assert.Single(target.Calls, c => c.Name == "Done");
        // One second at 60 frames a second is 60 ticks; one either way absorbs float rounding.
        Assert.InRange(ticks.Count, 59, 61);
        Assert.Equal(0f, ticks[0].Percent);
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i].Percent > ticks[i - 1].Percent);
        Assert.True(ticks[^1].Percent < 1f);
        Assert.All(ticks, t => Assert.Same(table, t.Table));
        Assert.Same(table, done.Table);
        Assert.True(done.Time > ticks[^1].Time);
        Assert.Equal("Done", target.Calls[^1].Name);
    }

    [Fact]
    public void Without_tables_the_updates_get_a_table_of_the_timer_and_the_completion_none()
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        timer.StartIntervalLoopInTimer("Tick", null, target.sceneObject, "Done", null, 0.5f, 0);
        Time_run(1f / 60f, 1f);
        Assert.All(target.Calls.Where(c => c.Name == "Tick"), t => Assert.NotNull(t.Table));
        var done = Assert.Single(target.Calls, c => c.Name == "Done");
        Assert.Null(done.Table);
    }

    [Fact]
    public void ClearInterval_prevents_a_pending_call_and_the_timer_can_be_reused()
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        timer.StartIntervalOneTime("CheckServiceData", null, target.sceneObject, 0.3f, 0);
        // Stopping at 0.2 s leaves the 0.3 s call still pending when the interval is cleared.
        Time_run(1f / 60f, 0.2f);
        timer.ClearInterval();
        Time_run(1f / 60f, 1f);
        Assert.Empty(target.Calls);

        timer.StartIntervalOneTime("CheckServiceData", null, target.sceneObject, 0.3f, 0);
        Time_run(1f / 60f, 1f);
        Assert.Single(target.Calls);
    }

    [Fact]
    public void A_loop_ticks_every_interval_and_a_missing_target_falls_back_to_the_timer_object()
    {
        _ = new TestScene();
        var (timer, target) = Setup();
        // A second recorder on the timer's own object keeps fallback calls apart from those
        // reaching target.
        var own = timer.sceneObject.AddComponent<Recorder>();
        var gone = new SceneObject("gone");
        timer.StartIntervalLoop("CheckServiceData", null, gone, 0.25f, 0);
        SceneObject.Destroy(gone);
        Time_run(1f / 60f, 1.1f);
        Assert.Empty(target.Calls);
        // 1.1 / 0.25 is 4.4, so at most four ticks fit; three are accepted because periods end on
        // whole frames.
        Assert.InRange(own.Calls.Count, 3, 4);
    }

    [Fact]
    public void Creators_name_timers_after_the_count_of_constructed_timers()
    {
        _ = new TestScene();
        // The counter is static and other tests add to it, so the expectations are relative to its
        // present value.
        int before = IntervalTimer.ID;
        IntervalTimer.Create(null);
        IntervalTimer.Create(null);
        var third = IntervalTimer.Create(null);
        Assert.Equal(before + 3, IntervalTimer.ID);
        Assert.Equal("Timer_" + (before + 3), third.sceneObject.name);
    }

    private static void Time_run(float dt, float seconds)
    {
        // Rounding up covers at least the requested time: 2 s at 0.07 takes 29 frames, or 2.03 s.
        int frames = (int)MathF.Ceiling(seconds / dt);
        Engine.Current!.Run(frames, dt);
    }
}
