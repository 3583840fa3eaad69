using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.Content.Tests.Ride;

/// <summary>Headless rides of small levels with a start anywhere, a goal point, pickups, hazards and limits.</summary>
public class LevelItemsRideTests
{
    // Flat ground from x 0 to 3000 with its surface at y 415.
    private const string Floor = "theme meadow\npoly 0,415 3000,415 3000,700 0,700 0,415\n";

    private static (RideResult Result, MainPage Page) Ride(string text, RideControls held, float seconds, Func<MainPage, bool>? afterFrame = null)
    {
        var file = LevelFile.Parse(text, "fixture.txt");
        var ride = new HeadlessRide([LevelTemplates.Create(1, () => file)]);
        var result = ride.Ride(1, _ => held, 1f / 60f, seconds, afterFrame);
        return (result, ride.Page!);
    }

    [Fact]
    public void A_goal_left_of_the_start_is_reached_by_reversing_and_never_by_riding_away_from_it()
    {
        const string Level = Floor + "start 1500 350\ngoal 1100 350\n";
        var (back, page) = Ride(Level, RideControls.Reverse, 20);
        Assert.True(back.Finished, back.ToString());
        Assert.Equal(100, page.CourseShare);
        var (away, awayPage) = Ride(Level, RideControls.Gas, 4);
        Assert.False(away.Finished, away.ToString());
        // Riding away closes none of the distance to the goal.
        Assert.Equal(0, awayPage.CourseShare);
    }

    [Theory]
    // One pickup on the way: collected, the goal counts.
    [InlineData("pickup 500 380\n", true, 1)]
    // A second one high above the route is never reached: the bike passes the goal without winning.
    [InlineData("pickup 500 380\npickup 500 100\n", false, 1)]
    public void The_goal_counts_only_once_every_pickup_is_collected(string pickups, bool wins, int collected)
    {
        var (result, page) = Ride(Floor + "goal 900 350\n" + pickups, RideControls.Gas, 6);
        Assert.Equal(wins, result.Finished);
        Assert.Equal(collected, page.PickupsCollected);
        Assert.Equal(wins ? 0 : 1, page.EarlyArrivals);
        // A collected pickup is no longer shown.
        Assert.False(page.mc_level_!.mc_pickups[0].visible);
    }

    [Fact]
    public void A_finish_line_also_waits_for_the_pickups_and_counts_once_they_are_all_in()
    {
        // The pickup lies past the line: the bike crosses it, collects it, and wins there.
        var (result, page) = Ride(Floor + "finish 800\npickup 1200 380\n", RideControls.Gas, 8);
        Assert.True(result.Finished, result.ToString());
        Assert.Equal(1, page.EarlyArrivals);
        Assert.True(result.BodyX >= 1200 - LevelItems.PickupRadius - LevelItems.WheelRadius - 60, result.ToString());
    }

    [Fact]
    public void A_ghost_rides_past_the_finish_line_to_the_last_pickup_as_the_run_did()
    {
        GhostBike? ghost = null;
        var (result, _) = Ride(Floor + "finish 800\npickup 1200 380\n", RideControls.Gas, 8, p =>
        {
            ghost ??= new GhostBike(p, 0.5f);
            ghost.Step(p.engine!.LastSteps, gas: true, reverse: false, leanBack: false, leanForward: false);
            return true;
        });
        Assert.True(result.Finished, result.ToString());
        Assert.True(ghost!.Finished);
        Assert.True(ghost.BodyX > 1100, $"the ghost stopped at x {ghost.BodyX}");
    }

    [Fact]
    public void Touching_a_hazard_crashes_the_bike_with_its_own_note()
    {
        var (result, page) = Ride(Floor + "finish 2000\nhazard 700 395\n", RideControls.Gas, 6);
        Assert.True(result.Crashed, result.ToString());
        Assert.Equal(CrashCause.Hazard, result.Cause);
        Assert.StartsWith(CrashNote.HazardText + " AT ", CrashNote.NoteOf(page));
        // The front wheel's rim meets the hazard's circle, not the body first.
        Assert.InRange(result.BodyX, 700 - 48 - LevelItems.WheelRadius - LevelItems.HazardRadius - 20, 700);
    }

    [Fact]
    public void Within_limits_the_camera_follows_the_bike_below_y_480_and_never_shows_past_them()
    {
        // Ground 1000 px below the built-in levels' lowest view.
        const string Deep = "theme meadow\npoly 0,1415 3000,1415 3000,1700 0,1700 0,1415\nstart 300 1350\nbounds 0 -200 3000 1600\ngoal 2800 1350\n";
        float lowestShown = 0, highestShown = float.PositiveInfinity, leftShown = float.PositiveInfinity;
        var (result, page) = Ride(Deep, RideControls.Gas, 3, p =>
        {
            var mc = p.mc_level_!.mc;
            float body = p.bikeSync!.mc_bike!.y + p.mc_level_.mc_bike.y;
            // The body is on screen: the content moved up under it.
            Assert.InRange(body + mc.y, 0, 480);
            lowestShown = MathF.Max(lowestShown, -mc.y + 480);
            highestShown = MathF.Min(highestShown, -mc.y);
            leftShown = MathF.Min(leftShown, -mc.x);
            return true;
        });
        Assert.False(result.Crashed, result.ToString());
        Assert.True(lowestShown > 1415, $"the view reached down to y {lowestShown} only");
        Assert.True(lowestShown <= 1600, $"the view showed down to y {lowestShown}, below the limit");
        Assert.True(highestShown >= -200);
        Assert.Equal(0, leftShown);
    }

    [Theory]
    // Past the right limit, with ground going on beyond it.
    [InlineData("bounds 0 -200 1200 700\ngoal 600 0\n", 4)]
    // Off a cliff inside the limits, down past the bottom one.
    [InlineData("bounds 0 -200 3500 900\ngoal 3400 300\n", 6)]
    public void Leaving_the_limits_is_the_off_course_crash(string limits, float seconds)
    {
        var (result, _) = Ride(Floor + limits, RideControls.Gas, seconds);
        Assert.True(result.Crashed, result.ToString());
        Assert.Equal(CrashCause.OffCourse, result.Cause);
    }
}
