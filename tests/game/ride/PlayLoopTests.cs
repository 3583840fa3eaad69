/*
 * Runs whole rides without a screen and checks how they end, what crashes them and how controls
 * act on the bike. A test builds a small level with Level, hands it to HeadlessRide and calls Ride
 * with a function from frame number to controls; afterwards ride.Page holds the play page with its
 * state, sensors and particles. The control function is also the place where tests reach into a
 * running ride to move particles. In gameState 0 is running, 1 crashed, 2 won and 4 paused.
 * Coordinates are level pixels with y growing downwards.
 */
using System.Numerics;
using Kelvane.Content;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Core;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

public class PlayLoopTests
{
    private static LevelFile Level(float finish, params Vector2[][] extra)
    {
        // Flat ground with its surface at y 415, on which wheels of radius 35 rest with their
        // centres at 380. Extra polygons are added as further solid ground, so a roof or a block
        // is just another polygon.
        var polys = new List<Vector2[]> { new Vector2[] { new(0, 415), new(3524, 415), new(3524, 700), new(0, 700) } };
        polys.AddRange(extra);
        return new LevelFile { Level = 1, Theme = TerrainTheme.Meadow, Finish = finish, Polygons = polys };
    }

    [Fact]
    public void Finish_and_crash_in_one_frame_count_as_a_win()
    {
        // A roof through the rider's head at the start, and the finish line behind the body.
        var roof = new Vector2[] { new(0, 200), new(400, 200), new(400, 300), new(0, 300) };
        // The finish at 100 lies behind the start at 130, so the ride meets both end conditions at
        // once and the win has to take precedence.
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(100, roof)) });
        var result = ride.Ride(1, null, 1);
        Assert.True(result.Finished);
        Assert.False(result.Crashed);
        Assert.Equal(2, ride.Page!.gameState);
    }

    [Fact]
    public void A_crash_note_names_the_part_that_touched_and_the_share_of_the_course()
    {
        // A roof at head height halfway along a course from x 130 to the finish at 3000.
        var roof = new Vector2[] { new(1565, 200), new(1900, 200), new(1900, 300), new(1565, 300) };
        // The roof's edge is at 1565, and (1565 - 130) / (3000 - 130) is exactly one half.
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000, roof)) });
        var result = ride.Ride(1, _ => RideControls.Gas, 1f / 60f, 10);
        Assert.True(result.Crashed, result.ToString());
        Assert.Equal("head", ride.Page!.CrashSensor);
        // The body reaches the roof's edge, half of the way from 130 to 3000.
        Assert.Equal("HEAD HIT THE GROUND AT 50 %", CrashNote.NoteOf(ride.Page));

        var clear = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
        clear.Ride(1, null, 0.5f);
        Assert.Null(CrashNote.NoteOf(clear.Page!));
    }

    /// <summary>
    /// The share is cut down to a whole percent and held between 0 and 100. Rounding would turn
    /// 2999.9 into 100 before the line is crossed; cutting gives 99.
    /// </summary>
    [Theory]
    [InlineData(130, 0)]       // at the start
    [InlineData(-400, 0)]      // behind it
    [InlineData(1565, 50)]
    [InlineData(2999.9f, 99)]  // not yet the finish
    [InlineData(3000, 100)]
    [InlineData(5000, 100)]
    public void The_share_of_the_course_runs_from_the_start_to_the_finish_line(float x, int share) =>
        Assert.Equal(share, MainPage.CourseShareOf(x, mc_level.BikeStartX, 3000));

    public static TheoryData<int, string> OffTheEnds()
    {
        var data = new TheoryData<int, string>();
        for (int level = 1; level <= LevelTemplates.LevelCount; level++)
        {
            data.Add(level, "tap");   // the reverse tap: 20 frames of reverse, then nothing
            data.Add(level, "hold");  // full reverse all the way
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OffTheEnds))]
    public void Riding_backwards_off_a_level_crashes_off_the_course_within_three_seconds_of_leaving_it(int level, string how)
    {
        var ride = new HeadlessRide();
        float? left = null;
        // The last argument is a callback that sees the page during the ride. It is used here to
        // note the level time at which the body first leaves the area.
        var result = ride.Ride(level, f => how == "hold" || f < 20 ? RideControls.Reverse : RideControls.None, 1f / 60f, 60, page =>
        {
            var area = page.mc_level_!.area!.Value;
            var body = page.bikeSync!.mc_bike!;
            // The body's position is relative to the bike's container, so the container's own
            // offset is added to compare it with the level area.
            float x = body.x + page.mc_level_.mc_bike.x, y = body.y + page.mc_level_.mc_bike.y;
            // Leaving through the top does not count, since a bike can jump above the area and
            // come down again. The null check keeps the first moment even if the bike comes back
            // in.
            if (left == null && (x < area.Left || x > area.Right || y > area.Bottom)) left = page.levelTimeCounter;
            return true;
        });
        Assert.True(left != null, $"level {level}: the bike never left the area ({result})");
        Assert.True(result.Crashed, result.ToString());
        // The cause matters as well as the crash: a rider's sensor touching ground on the way
        // would also end the ride, but with another cause.
        Assert.Equal(CrashCause.OffCourse, result.Cause);
        float after = ride.Page!.levelTimeCounter - left!.Value;
        Assert.True(after <= 3f, $"level {level}: crashed {after:0.00} s after leaving");
        Assert.StartsWith("FELL OFF THE COURSE AT ", CrashNote.NoteOf(ride.Page!));
    }

    [Fact]
    public void Head_in_the_roof_is_a_crash_and_stops_the_loop()
    {
        var roof = new Vector2[] { new(0, 200), new(400, 200), new(400, 300), new(0, 300) };
        // Same roof as in the win test, but with the finish far away, so the sensor alone decides
        // the result.
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000, roof)) });
        var result = ride.Ride(1, null, 1);
        Assert.True(result.Crashed);
        Assert.Equal(CrashCause.Sensor, result.Cause);
        Assert.Equal(1, ride.Page!.gameState);
        Assert.True(ride.Page.bikeSync!.mc_bike!.man.stopFlag);
    }

    [Theory]
    // Where each sensor sits on the bike at rest at the start, in level pixels.
    [InlineData("head", 134, 292)]
    [InlineData("back", 116, 314)]
    [InlineData("knee", 135, 344)]
    public void A_block_at_each_sensor_crashes_the_ride_naming_that_sensor(string sensor, float x, float y)
    {
        // The block is 8 px square, small enough to cover one sensor and miss the other two. If
        // the bike's start or rest pose changes, the positions above have to follow.
        var block = new Vector2[] { new(x - 4, y - 4), new(x + 4, y - 4), new(x + 4, y + 4), new(x - 4, y + 4) };
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000, block)) });
        var result = ride.Ride(1, null, 0.5f);
        Assert.True(result.Crashed, $"a block at the {sensor} did not crash the ride");
        Assert.Equal(CrashCause.Sensor, result.Cause);
        Assert.Equal(sensor, ride.Page!.CrashSensor);
    }

    [Theory]
    [InlineData(130, 350, false)] // at rest: above the wheel line
    [InlineData(130, 380, false)] // on the line: not yet folded
    [InlineData(130, 381, true)]
    [InlineData(130, 420, true)]
    public void A_body_on_the_ground_side_of_the_wheel_line_is_folded(float bx, float by, bool folded)
    {
        var back = new CVector2D(85, 380);
        var front = new CVector2D(178, 380);
        // The side is judged from the direction back to front, so swapping the wheels swaps the
        // answer. A body exactly on the line, at y 380, is folded in neither order, hence the
        // extra condition.
        Assert.Equal(folded, MainPage.IsFolded(back, front, new CVector2D(bx, by)));
        // Upside down (front and back swapped) the ground side is the other one.
        Assert.Equal(!folded && by != 380, MainPage.IsFolded(front, back, new CVector2D(bx, by)));
    }

    [Fact]
    public void A_folded_bike_crashes_with_its_own_cause_while_a_bent_one_rides_on()
    {
        static RideResult Push(float dy)
        {
            var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
            return ride.Ride(1, f =>
            {
                // Half a second in, the bike has had time to settle. The body then sits about 30
                // px above the wheel line, so a push of 45 takes it through and a push of 15
                // leaves it above.
                if (f == 30)
                {
                    // Knock the body particle down towards the wheel line (or through it).
                    var body = ride.Page!.bikeSync!.pBody!;
                    Place(body, body.pos.x, body.pos.y + dy);
                }
                return RideControls.None;
            }, 1f / 60f, 1.5f);
        }
        var folded = Push(45);
        Assert.True(folded.Crashed, folded.ToString());
        Assert.Equal(CrashCause.Fold, folded.Cause);
        var bent = Push(15);
        Assert.False(bent.Crashed, bent.ToString());
    }

    [Fact]
    public void Fork_and_swing_arm_end_on_the_real_wheel_centres_in_any_pose()
    {
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
        var ends = new List<string>();
        ride.Ride(1, f =>
        {
            var sync = ride.Page!.bikeSync!;
            if (f == 20) Place(sync.pBody!, sync.pBody!.pos.x - 20, sync.pBody.pos.y + 12); // squashed towards the back
            // Frame 21 reads the pose just after the squash and frame 40 reads one after lean back
            // has ended at frame 30. Two links at two frames give the four entries compared below.
            if (f == 21 || f == 40)
            {
                var body = sync.mc_bike!;
                Assert.Equal(2, body.links.Count);
                foreach (var link in body.links)
                {
                    var wheel = (link.toFrontWheel ? sync.mc_forward_wheel! : sync.mc_back_wheel!).sceneObject.position;
                    // The link's far end, its painted length along its own x axis, in screen pixels.
                    var end = link.sceneObject.TransformPoint(new Vector2(link.restLength / 100f, 0f));
                    // Scene units are 100 px, so the gap is scaled to pixels and kept to a tenth.
                    ends.Add($"{(end.X - wheel.X) * 100:0.0},{(end.Y - wheel.Y) * 100:0.0}");
                }
            }
            return f < 30 ? RideControls.Gas | RideControls.LeanBack : RideControls.Gas;
        }, 1f / 60f, 0.8f);
        // A tiny negative gap prints as -0.0, so the sign is removed before comparing.
        Assert.Equal(new[] { "0.0,0.0", "0.0,0.0", "0.0,0.0", "0.0,0.0" }, ends.Select(e => e.Replace("-0.0", "0.0")));
    }

    [Fact]
    public void Gas_sound_is_asked_once_per_press_whether_by_the_button_or_the_key()
    {
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
        // Two separate presses of 30 frames each, with a released gap between them so that the
        // second one counts anew.
        static bool Pressed(int f) => f is >= 10 and < 40 or >= 70 and < 100;
        ride.Ride(1, f =>
        {
            PlayerButtom.moveForward = Pressed(f);
            return RideControls.None;
        }, 1f / 60f, 2);
        Assert.Equal(2, ride.Page!.GasSoundRequests);
        // The button state is static and outlives a ride, so it is cleared before the key is
        // tested alone. The expected count is again 2 and not 4, as each ride counts from zero.
        PlayerButtom.init();
        ride.Ride(1, f => Pressed(f) ? RideControls.Gas : RideControls.None, 1f / 60f, 2);
        Assert.Equal(2, ride.Page!.GasSoundRequests);
        // Held by key and button at once it is still one press.
        ride.Ride(1, f =>
        {
            PlayerButtom.moveForward = f >= 10;
            return f >= 12 ? RideControls.Gas : RideControls.None;
        }, 1f / 60f, 2);
        // The key goes down two frames after the button, while gas is already on, so there is no
        // new press to count.
        Assert.Equal(1, ride.Page!.GasSoundRequests);
        PlayerButtom.init();
    }

    [Fact]
    public void Leaning_with_the_bike_upside_down_does_nothing()
    {
        static string Fall(RideControls lean)
        {
            var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
            int flipped = -1;
            ride.Ride(1, f =>
            {
                var sync = ride.Page!.bikeSync!;
                if (f == 1)
                {
                    // Turn the bike over high in the air: front and back swapped, body below them.
                    Place(sync.pBWheel!, 150, -300);
                    Place(sync.pFWheel!, 57, -300);
                    Place(sync.pBody!, 102, -270);
                    flipped = f;
                }
                // Leaning starts on the frame after the flip; before it the bike is upright, where
                // a lean would change the ride.
                return f > flipped && flipped >= 0 ? lean : RideControls.None;
            }, 1f / 60f, 0.5f);
            var s = ride.Page!.bikeSync!;
            // Comparing the positions as text demands the same result from each ride, not just a
            // similar one.
            return $"{s.pBWheel!.pos} {s.pFWheel!.pos} {s.pBody!.pos}";
        }
        string none = Fall(RideControls.None);
        Assert.Equal(none, Fall(RideControls.LeanBack));
        Assert.Equal(none, Fall(RideControls.LeanForward));
    }

    [Fact]
    public void Leaning_back_under_gas_lifts_the_front()
    {
        static float FrontY(RideControls c)
        {
            var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
            ride.Ride(1, _ => c, 1f / 60f, 0.6f);
            return ride.Page!.bikeSync!.pFWheel!.pos.y;
        }
        float lean = FrontY(RideControls.Gas | RideControls.LeanBack), none = FrontY(RideControls.Gas);
        // A smaller y is higher up, so the leaning ride must end with its front wheel more than 1
        // px above the other.
        Assert.True(lean < none - 1, $"front wheel at {lean} leaning, {none} not");
    }

    private static void Place(CParticle p, float x, float y)
    {
        // Speed is the difference between pos and prevPos, so both are written; moving pos alone
        // would turn the jump into a huge speed.
        p.pos.reinit(x, y);
        p.prevPos.reinit(x, y);
    }

    [Fact]
    public void Level_time_and_physics_stand_still_outside_the_running_state()
    {
        var ride = new HeadlessRide(new[] { LevelTemplates.Create(Level(3000)) });
        ride.Ride(1, _ => RideControls.Gas, 1f / 60f, 1);
        var page = ride.Page!;
        var engine = Engine.Current!;
        page.gameState = 4;
        float x = page.bikeSync!.pBody!.pos.x;
        // Two seconds' worth of frames outside the running state must add nothing to the clock.
        engine.Run(120);
        Assert.Equal(x, page.bikeSync.pBody.pos.x);
        page.gameState = 0;
        engine.Run(60);
        // One second from the ride and one from the 60 frames just run; had the paused frames
        // counted, it would read about 4.
        Assert.InRange(page.levelTimeCounter, 1.95f, 2.05f);
        Assert.True(page.bikeSync.pBody.pos.x > x);
    }
}
