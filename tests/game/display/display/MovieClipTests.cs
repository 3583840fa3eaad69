/*
 * Checks sprite-sheet playback: which cell of the sheet a clip shows, when it advances, and where
 * it stops, loops, ends or disposes itself. Clip builds an initialised clip on the stage, and the
 * tests then tick the scene to move it on. Watch and ShownFrame read the picture back from the
 * material's texture offset, so they test what is drawn, while other tests read currentFrame. The
 * two can differ: a clip with no frame chosen has currentFrame 0 but reads back as frame 1. Frame
 * numbers start at 1.
 */
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class MovieClipTests
{
    /// <summary>
    /// The false passed to init turns off self-disposal; the test that needs it builds its clip by
    /// hand. The para dictionary carries options such as "reverse", "speed" and "start".
    /// </summary>
    private static MovieClip Clip(TestScene scene, int rows, int cols, bool loop, Dictionary<string, object?>? para = null)
    {
        var so = new SceneObject("clip");
        so.AddComponent<SpriteRenderer>().material = new Material(null, "_Color");
        var clip = so.AddComponent<MovieClip>();
        scene.Stage.addChild(clip, true);
        clip.init(rows, cols, false, loop, para);
        return clip;
    }

    /// <summary>The frame the player sees, read back from the material's texture offset.</summary>
    private static int ShownFrame(MovieClip clip, int rows, int cols)
    {
        var off = clip.sceneObject.GetComponent<Renderer>()!.material.mainTextureOffset;
        // Undoes the frame-to-offset mapping. With 2 rows and 5 columns, offset (0, 0.5) gives
        // column 0 and row 1, so 1 * 5 + 0 + 1 = frame 6. Rounding keeps a float slightly under a
        // whole number from dropping to the cell before.
        int col = (int)MathF.Round(off.X * cols);
        int row = (int)MathF.Round(off.Y * rows);
        return row * cols + col + 1;
    }

    /// <summary>
    /// Ticks frames and records each change of the shown frame; also the index in that record
    /// at which "movie_completed" arrived (-1 if never).
    /// </summary>
    private static (List<int> Frames, int CompletedAt) Watch(TestScene scene, MovieClip clip, int rows, int cols, int frames)
    {
        var seen = new List<int> { ShownFrame(clip, rows, cols) };
        // The listener captures tick itself, so it stores the frame being run when the event
        // arrives. That is why the loop below reuses this variable instead of declaring its own.
        int completedTick = -1, tick = 0;
        // Runs parallel to seen: entry i is the tick at which seen[i] appeared, with 0 for the
        // picture before the first tick.
        var changeTicks = new List<int> { 0 };
        clip.addEventListener(MovieClip.MOVIE_COMPLETED, () => completedTick = tick);
        for (tick = 1; tick <= frames; tick++)
        {
            scene.Frames(1);
            int f = ShownFrame(clip, rows, cols);
            if (f != seen[^1])
            {
                seen.Add(f);
                changeTicks.Add(tick);
            }
        }
        // Gives the index of the picture that appeared in the same tick as the event. The result
        // is -1 if the event never came, and also if it came in a tick that changed nothing.
        return (seen, changeTicks.IndexOf(completedTick));
    }

    [Fact]
    public void Init_sets_texture_scale_to_one_frame_of_the_sheet()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 2, 5, false);
        var m = clip.sceneObject.GetComponent<Renderer>()!.material;
        Assert.Equal(0.2f, m.mainTextureScale.X, 5);
        Assert.Equal(0.5f, m.mainTextureScale.Y, 5);
        Assert.Equal(10, clip.totalFrames);
        // A forward clip has no current frame until one is chosen or played.
        Assert.Equal(0, clip.currentFrame);
    }

    /// <summary>
    /// Frame 6 has index 5, which is column 0 of row 1, so the offset is (0/5, 1/2). Frame 10 has
    /// index 9, column 4 of row 1, giving (0.8, 0.5).
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(5, 0.8f, 0f)]
    [InlineData(6, 0f, 0.5f)]
    [InlineData(10, 0.8f, 0.5f)]
    public void Frames_run_along_the_bottom_row_first_then_upwards(int frame, float ox, float oy)
    {
        var scene = new TestScene();
        var clip = Clip(scene, 2, 5, false);
        clip.gotoAndStop(frame);
        var off = clip.sceneObject.GetComponent<Renderer>()!.material.mainTextureOffset;
        Assert.Equal(ox, off.X, 5);
        Assert.Equal(oy, off.Y, 5);
        Assert.Equal(frame, clip.currentFrame);
    }

    [Fact]
    public void Forward_clip_completes_in_the_step_that_shows_its_last_frame()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 4, false);
        clip.playFromBegin();
        var (seen, completedAt) = Watch(scene, clip, 1, 4, 30);
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
        // Index 3 is the entry for frame 4, so the event came in the tick that first showed it,
        // not one step later.
        Assert.Equal(3, completedAt);
    }

    [Fact]
    public void Reversed_clip_plays_backwards_and_completes_showing_frame_one()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 7, false, new() { ["reverse"] = true });
        // Unlike a forward clip, a reversed one stands on its last frame straight after init.
        Assert.Equal(7, clip.currentFrame);
        clip.playFromBegin();
        var (seen, completedAt) = Watch(scene, clip, 1, 7, 40);
        Assert.Equal(new[] { 7, 6, 5, 4, 3, 2, 1 }, seen);
        Assert.Equal(6, completedAt);
    }

    [Fact]
    public void Looping_clip_never_shows_its_last_frame()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 4, true);
        clip.playFromBegin();
        var (seen, completedAt) = Watch(scene, clip, 1, 4, 14);
        // The clip wraps in the step that would have shown frame 4, so a four-frame loop has a
        // period of three pictures. A looping clip raises no completion event either.
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3, 1 }, seen);
        Assert.Equal(-1, completedAt);
    }

    [Fact]
    public void Looping_reversed_clip_never_shows_its_first_frame()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 4, true, new() { ["reverse"] = true });
        clip.playFromBegin();
        var (seen, _) = Watch(scene, clip, 1, 4, 14);
        Assert.Equal(new[] { 4, 3, 2, 4, 3, 2, 4 }, seen);
    }

    [Fact]
    public void Frames_hold_at_least_the_clip_speed()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 4, false, new() { ["speed"] = 0.1f });
        clip.playFromBegin();
        scene.Frames(6); // 0.1 s: the first step shows frame 2 and holds it for 0.1 s
        Assert.Equal(2, clip.currentFrame);
        // After 10 frames, about 0.17 s, frame 2 is still held; after 14, about 0.23 s, its 0.1 s
        // has run out and frame 3 shows.
        scene.Frames(4);
        Assert.Equal(2, clip.currentFrame);
        scene.Frames(4);
        Assert.Equal(3, clip.currentFrame);
    }

    [Fact]
    public void Stop_frame_stops_playback_and_stops_there_again_later()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 2, 5, false);
        clip.gotoAndStop(1);
        clip.playAndStopAtFrame(3);
        var (seen, _) = Watch(scene, clip, 2, 5, 20);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.False(clip.isFrameRunning);

        clip.gotoAndStop(1);
        // Plain play names no stop frame, so halting at 3 shows that the earlier one is
        // remembered. Twenty frames are enough to run well past 3 otherwise.
        clip.play();
        scene.Frames(20);
        Assert.Equal(3, clip.currentFrame);
    }

    [Fact]
    public void Back_and_stop_between_frames()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 2, 5, false);
        clip.backAndStopAtFrame(8, 4);
        var (seen, _) = Watch(scene, clip, 2, 5, 30);
        // The leading 1 is the untouched texture offset: the jump to 8 becomes visible with the
        // first step, not in the call itself.
        Assert.Equal(new[] { 1, 8, 7, 6, 5, 4 }, seen);
        Assert.False(clip.isFrameRunning);
    }

    [Fact]
    public void GotoAndPlay_continues_after_the_given_frame()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 7, false);
        clip.gotoAndPlay(4);
        scene.Frames(3);
        // Three frames are enough for one step, which moves straight on to 5 instead of showing 4
        // again.
        Assert.Equal(5, clip.currentFrame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void GotoAndStop_out_of_range_logs_and_changes_nothing(int frame)
    {
        var scene = new TestScene();
        var clip = Clip(scene, 2, 5, false);
        // Starts from 3 so that a wrong jump, a clamp to 1 or 10, or a reset to 0 would each be
        // noticed. The inputs 0 and 11 lie just outside the valid 1 to 10.
        clip.gotoAndStop(3);
        using var log = new LogCapture();
        clip.gotoAndStop(frame);
        Assert.Contains("Error===frame>totalFrames", log.Lines);
        Assert.Equal(3, clip.currentFrame);
    }

    [Fact]
    public void Playback_calls_before_init_do_nothing()
    {
        var scene = new TestScene();
        var so = new SceneObject("clip");
        so.AddComponent<SpriteRenderer>();
        var clip = so.AddComponent<MovieClip>();
        clip.playFromBegin();
        clip.play();
        clip.gotoAndStop(2);
        Assert.False(clip.isFrameRunning);
        Assert.Equal(0, clip.currentFrame);
    }

    [Fact]
    public void An_ended_clip_restarts_only_through_a_clearing_call()
    {
        var scene = new TestScene();
        var clip = Clip(scene, 1, 3, false);
        clip.playFromBegin();
        scene.Frames(20);
        Assert.Equal(3, clip.currentFrame);

        // The stop-frame variants leave the ended state alone.
        clip.playAndStopAtFrame(1, 2);
        scene.Frames(20);
        Assert.Equal(0, clip.currentFrame);

        // Restarted from the beginning, but the stop frame set above is still in force.
        clip.playFromBegin();
        scene.Frames(20);
        Assert.Equal(2, clip.currentFrame);
    }

    [Fact]
    public void Self_disposing_clip_is_gone_at_its_end()
    {
        var scene = new TestScene();
        var so = new SceneObject("clip");
        so.AddComponent<SpriteRenderer>();
        var clip = so.AddComponent<MovieClip>();
        scene.Stage.addChild(clip, true);
        // The "start" option sets the clip going from init, so no play call is needed. The third
        // argument makes it dispose itself at the end, which happens without a completion event:
        // owners cannot rely on that event for such clips.
        clip.init(1, 3, true, false, new() { ["start"] = true });
        bool completed = false;
        clip.addEventListener(MovieClip.MOVIE_COMPLETED, () => completed = true);
        scene.Frames(20);
        Assert.True(clip.deleted);
        Assert.True(so.IsDestroyed);
        Assert.False(completed);
        Assert.Equal(0, scene.Stage.numChildren);
    }

    [Fact]
    public void Copies_of_one_shared_material_show_their_own_frames()
    {
        var scene = new TestScene();
        var shared = new Material(null, "_Color");
        MovieClip Make()
        {
            var so = new SceneObject("clip");
            // Assigned as the shared material, so each clip has to write its offset to a copy of
            // its own. Writing to this one would make both clips show frame 4 and move the shared
            // offset away from zero.
            so.AddComponent<SpriteRenderer>().sharedMaterial = shared;
            var c = so.AddComponent<MovieClip>();
            c.init(1, 4, false, false, null);
            return c;
        }
        var a = Make();
        var b = Make();
        a.gotoAndStop(2);
        b.gotoAndStop(4);
        Assert.Equal(2, ShownFrame(a, 1, 4));
        Assert.Equal(4, ShownFrame(b, 1, 4));
        Assert.Equal(System.Numerics.Vector2.Zero, shared.mainTextureOffset);
    }
}
