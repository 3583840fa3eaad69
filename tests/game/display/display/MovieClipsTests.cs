/*
 * Covers a holder that shows one of several child clips at a time, chosen by number or by name.
 * Holder gives it three templates, from which Init builds the children; their order sets the frame
 * numbers 1 to 3 and their names serve as frame names. Choosing a frame hides and stops the old
 * child and starts the new one from its beginning, so gotoAndStop on the holder does set a child
 * clip playing.
 */
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class MovieClipsTests
{
    /// <summary>
    /// The factory builds a new seven-frame clip on each call. A forward one restarts at frame 1
    /// and a reversed one at 7, which lets the tests tell a restart from a resume.
    /// </summary>
    private static Template<Sprite> ClipTemplate(string name, bool reverse = false) => new(name, () =>
    {
        var so = new SceneObject(name);
        so.AddComponent<SpriteRenderer>();
        var clip = so.AddComponent<MovieClip>();
        clip.init(1, 7, false, false, new() { ["reverse"] = reverse });
        return clip;
    });

    private static MovieClips Holder(TestScene scene)
    {
        var holder = TestScene.Node<MovieClips>("rider");
        holder.movieClips_link = new[]
        {
            new Template<Sprite>("stay", () => TestScene.Node<Sprite>("stay")),
            ClipTemplate("toLeft"),
            ClipTemplate("fromLeft", reverse: true),
        };
        scene.Stage.addChild(holder, true);
        holder.Init(true);
        return holder;
    }

    [Fact]
    public void Shows_nothing_until_the_first_frame_is_chosen()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        Assert.Equal(3, holder.totalFrames);
        Assert.Equal(3, holder.numChildren);
        Assert.All(holder.Clips, c => Assert.False(c.visible));
        Assert.Null(holder.currentClip);
    }

    [Fact]
    public void Frame_names_come_from_the_templates()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        holder.gotoAndStop("fromLeft");
        Assert.Equal(3, holder.currentFrame);
        Assert.Same(holder.Clips[2], holder.currentClip);
    }

    [Fact]
    public void Choosing_a_frame_hides_and_stops_the_previous_clip_and_restarts_the_new_one()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        // Gives frame 2 a new name in place of its template's "toLeft".
        holder.setFrameName(2, "lean");
        holder.gotoAndStop(1);
        holder.gotoAndStop("lean");
        var lean = (MovieClip)holder.Clips[1];
        Assert.False(holder.Clips[0].visible);
        Assert.True(lean.visible);
        Assert.True(lean.isFrameRunning);
        Assert.Equal(1, lean.currentFrame);

        // Eight frames take the clip from 1 to 4, well short of its end at 7, so it is still
        // running when the holder switches away.
        scene.Frames(8);
        Assert.Equal(4, lean.currentFrame);

        holder.gotoAndStop(3);
        var back = (MovieClip)holder.Clips[2];
        Assert.False(lean.visible);
        Assert.False(lean.isFrameRunning);
        Assert.Equal(7, back.currentFrame);

        // Back to the clip left at frame 4: it starts again from its beginning.
        holder.gotoAndStop(2);
        Assert.Equal(1, lean.currentFrame);
    }

    [Fact]
    public void Asking_for_the_shown_frame_does_nothing()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        holder.gotoAndStop(2);
        var clip = (MovieClip)holder.Clips[1];
        scene.Frames(8);
        // Names the frame already shown. A restart would put the clip back to 1, so 4 proves it
        // was left alone.
        holder.gotoAndStop("toLeft");
        Assert.Equal(4, clip.currentFrame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Out_of_range_frames_log(int frame)
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        using var log = new LogCapture();
        holder.gotoAndStop(frame);
        Assert.Contains("Error===frame>totalFrames", log.Lines);
        // Before a first choice the holder's current frame is -1, not 0, and a refused request
        // keeps it there.
        Assert.Equal(-1, holder.currentFrame);
    }

    [Fact]
    public void Unknown_frame_name_is_logged_and_skipped()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        // A valid frame comes first, so that the failed lookup can be seen to keep it.
        holder.gotoAndStop(1);
        using var log = new LogCapture();
        holder.gotoAndStop("nope");
        Assert.Equal(1, holder.currentFrame);
        Assert.True(log.Contains("nope"));
    }

    [Fact]
    public void Disposal_disposes_every_copy()
    {
        var scene = new TestScene();
        var holder = Holder(scene);
        // Copied before disposal, so the check does not depend on what Dispose leaves in the
        // holder's list.
        var clips = holder.Clips.ToArray();
        holder.Dispose();
        Assert.All(clips, c => Assert.True(c.deleted));
        Assert.True(holder.sceneObject.IsDestroyed);
    }
}
