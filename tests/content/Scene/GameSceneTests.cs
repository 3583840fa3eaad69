/*
 * Builds the game scene through SceneFixture, advances its engine in fixed ticks, and checks what
 * then stands on the renderers, the camera, the rider clips and the audio sources. Two tests feed
 * the same controls to HeadlessRide and to the scene and compare frames and state hash, so a scene
 * that steps the physics differently fails there. The last tests call GameArt directly, without a
 * scene. Keys are injected through static Input calls, so a test that holds one releases it before
 * it ends.
 */
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Scene;

public class GameSceneTests
{
    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void Every_level_builds_with_painted_art_on_every_renderer(int level)
    {
        // Level numbers start at 1 while LevelTemplates.BuiltIn is indexed from zero, hence the
        // level - 1 in the lookups below: level 1 reads entry 0.
        using var f = new SceneFixture(level);
        f.Engine.Run(3, SceneFixture.Dt);

        var renderers = AllRenderers(f.Engine);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            // A renderer without a material also yields null here, so it fails with its scene path
            // instead of a null reference.
            var texture = r.DrawMaterial?.mainTexture;
            Assert.True(texture != null, $"{Path(r.sceneObject)} has no texture");
            // Only the shared Texture.White instance counts as the placeholder; the comparison is
            // by reference and does not look at pixels.
            Assert.False(ReferenceEquals(texture, Texture.White), $"{Path(r.sceneObject)} still shows the placeholder");
        }

        var page = f.Page;
        var lvl = page.mc_level_!;
        Assert.Equal(GameArt.SkyTop(LevelTemplates.BuiltIn[level - 1].Theme), f.Camera.backgroundColor);
        var background = lvl.mc_fon.sceneObject.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal("Background", background.sortingLayerName);

        // The search starts at the terrain node, so sprites of decorations and the finish do not
        // get into the tile checks.
        var tiles = lvl.mc.sceneObject.FindChild("terrain")!.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(tiles);
        foreach (var t in tiles)
        {
            Assert.InRange(t.material.mainTexture!.width, 1, GameArt.MaxTileSide);
            Assert.InRange(t.material.mainTexture!.height, 1, GameArt.MaxTileSide);
            Assert.Equal("GroundLayer", t.sortingLayerName);
            Assert.True(t.sortingOrder < 5, "terrain must lie under the wheels");
        }
        Assert.NotNull(lvl.mc_finish.sceneObject.GetComponentInChildren<SpriteRenderer>());
        // Each decoration of the file is a node carrying its kind, dressed with a prop.
        var decorations = LevelTemplates.BuiltIn[level - 1].Decorations;
        // Only direct children of the level clip are read, and a node without a sprite is left
        // out. The final comparison is ordered, so an undressed, missing or reordered decoration
        // fails it.
        var kinds = new List<DecorationKind>();
        foreach (var child in lvl.mc.sceneObject.children)
            if (child.GetComponent<DecorationNode>() is { } node && child.GetComponentInChildren<SpriteRenderer>() != null) kinds.Add(node.Kind);
        Assert.Equal(decorations.Select(d => d.Kind), kinds);
    }

    [Theory]
    [InlineData(8, 800, 480)]
    [InlineData(8, 600, 900)]
    [InlineData(5, 1600, 480)]
    [InlineData(1, 480, 800)]
    public void The_background_covers_the_view_wherever_the_camera_goes(int level, int width, int height)
    {
        using var f = new SceneFixture(level, width: width, height: height);
        f.Engine.Run(2, SceneFixture.Dt);
        var lvl = f.Page.mc_level_!;
        var cam = f.Camera;
        var backdrops = lvl.mc_fon.sceneObject.GetComponentsInChildren<SpriteRenderer>();
        // The level content moves under the camera, so its right end is shown at screen width
        // minus level width. With a screen of 800 and a level of 3000 that is x = -2200, while x =
        // 0 shows the left end.
        float right = CCamera.SCREEN_WIDTH - lvl.mc.width;
        // The level's two ends, at the start height and as high as a bike could ever be carried.
        foreach (var (x, y) in new[] { (0f, 0f), (right, 0f), (0f, 1500f), (right, 6000f), (right / 2, 40000f) })
        {
            lvl.mc.x = x;
            lvl.mc.y = y;
            // No tick runs between these moves, so the backdrop has to be placed by hand for each
            // position.
            lvl.mc_fon.x = -lvl.mc.x; // as the play loop holds it
            var c = cam.sceneObject.position;
            // The offsets i / 10 - 0.5 run from -0.5 to 0.5, so the 11 × 11 points reach from edge
            // to edge of the view, corners included. Each point needs just one backdrop over it;
            // several may share the view between them.
            for (int i = 0; i <= 10; i++)
                for (int j = 0; j <= 10; j++)
                {
                    var p = new System.Numerics.Vector2(c.X + (i / 10f - 0.5f) * cam.ViewWidth, c.Y + (j / 10f - 0.5f) * cam.ViewHeight);
                    Assert.True(backdrops.Any(r => Covers(r, p)), $"level content at ({x}, {y}): no background at view point ({i}, {j})");
                }
        }
    }

    /// <summary>
    /// Finds the sprite's lower corner by taking the pivot's share of the size off its position:
    /// position 0, pivot 0.5 and size 8 span -4 to 4. Rotation and scale are not considered. The
    /// slack of 0.001 keeps a point on the seam of two backdrops from being lost to rounding.
    /// </summary>
    private static bool Covers(SpriteRenderer r, System.Numerics.Vector2 p)
    {
        var o = r.sceneObject.position;
        float x0 = o.X - r.pivot.X * r.size.X, y0 = o.Y - r.pivot.Y * r.size.Y;
        return p.X >= x0 - 1e-3f && p.X <= x0 + r.size.X + 1e-3f && p.Y >= y0 - 1e-3f && p.Y <= y0 + r.size.Y + 1e-3f;
    }

    [Fact]
    public void Rider_clips_show_painted_frames_at_the_clip_origin_over_the_bike()
    {
        using var f = new SceneFixture();
        var body = f.Page.bikeSync!.mc_bike!;
        var man = body.man;
        // Pinning the count also guards the lookup by index further down, which relies on the
        // order of Clips.
        Assert.Equal(7, man.Clips.Count);
        foreach (var clip in man.Clips)
        {
            var r = clip.sceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Same(f.Art.RiderClips[clip.name], r.material.mainTexture);
            Assert.Equal("GroundLayer", r.sortingLayerName);
            Assert.Equal(10, r.sortingOrder);
            // The drawn width is the frame width divided by 100, so a frame of 120 would be 1.2
            // wide; it is compared to three decimals.
            Assert.Equal(RiderArt.FrameSize.X / 100f, r.size.X, 3);
        }
        // A transition sheet shows one of its seven frames.
        var toLeft = man.Clips[1].sceneObject.GetComponent<SpriteRenderer>()!;
        // A horizontal texture scale of 1/7, about 0.1429, draws a seventh of the sheet's width
        // instead of the whole strip.
        Assert.Equal(1f / 7f, toLeft.material.mainTextureScale.X, 4);
        Assert.Equal(RiderArt.ClipOrigin.X, man.x);
        Assert.Equal(RiderArt.ClipOrigin.Y, man.y);

        var bodyRenderer = body.mc.sceneObject.GetComponent<SpriteRenderer>()!;
        var wheel = f.Page.bikeSync.mc_back_wheel!.mc_rim!.sceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(f.Art.BikeBody, bodyRenderer.material.mainTexture);
        Assert.Same(f.Art.Wheel, wheel.material.mainTexture);
    }

    [Fact]
    public void Leaning_back_plays_the_painted_lean_poses()
    {
        using var f = new SceneFixture();
        SceneFixture.Keys(back: true);
        // Half a second is 30 ticks at 1/60 s; by then the rider must have settled on the held
        // pose "left", no longer on the transition towards it.
        f.Run(0.5f);
        // Without arguments this releases all four arrows. It comes before the assertions so that
        // a failing one does not leave the key held.
        SceneFixture.Keys();
        var man = f.Page.bikeSync!.mc_bike!.man;
        Assert.Equal("left", man.currentClip!.name);
        Assert.True(man.currentClip.sceneObject.activeInHierarchy);
        Assert.Same(f.Art.RiderClips["left"], man.currentClip.sceneObject.GetComponent<SpriteRenderer>()!.material.mainTexture);
    }

    /// <summary>
    /// The controls repeat every 180 frames: gas in 0 to 69, lean forward with gas in 70 to 89, gas
    /// again in 90 to 159, and lean back without gas in 160 to 179. Both rides take them from the
    /// same function of the frame number.
    /// </summary>
    [Fact]
    public void A_ride_in_the_scene_ends_exactly_like_the_headless_ride()
    {
        // Gas with short leans: enough to exercise contact, leaning and the rider.
        static RideControls At(int frame) => frame % 90 < 70 ? RideControls.Gas : frame % 180 < 90 ? RideControls.LeanForward | RideControls.Gas : RideControls.LeanBack;
        var headless = new HeadlessRide().Ride(2, At, SceneFixture.Dt, 30f);

        using var f = new SceneFixture(2);
        // 30 × 60 frames of 1/60 s equal the 30 seconds allowed to the headless ride, so both stop
        // at the same limit.
        int frames = f.Ride(At, 30 * 60);

        var page = f.Page;
        // A gameState of 2 is a finished ride, 1 a crash and 0 a ride still going. If time runs
        // out, both flags must be false on both sides.
        Assert.Equal(headless.Finished, page.gameState == 2);
        Assert.Equal(headless.Crashed, page.gameState == 1);
        Assert.Equal(headless.Frames, frames);
        Assert.Equal(headless.Steps, page.StepsRun);
        // The hash compares the engines' final state, so a drift shows even when outcome and frame
        // count agree.
        Assert.Equal(headless.StateHash, page.engine!.StateHash());
    }

    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void Every_recorded_run_finishes_in_the_scene_as_it_does_headless(int level)
    {
        var replay = Replay.Load(LevelTemplates.ReplayPath(level));
        var headless = new HeadlessRide().Ride(level, replay);
        // Checked first, so that a recording which no longer finishes by itself is told apart from
        // a scene that departs from it.
        Assert.True(headless.Finished, headless.ToString());

        using var f = new SceneFixture(level);
        var controls = replay.Expand();
        // Frames past the end of the recording get no controls, and the ticks use the replay's own
        // Dt, since another step length would give another ride.
        int frames = f.Ride(frame => frame < controls.Length ? controls[frame] : RideControls.None, 120 * 60, replay.Dt);

        var page = f.Page;
        Assert.Equal(2, page.gameState);
        Assert.Equal(headless.LevelTime, page.ResultTime);
        Assert.Equal(headless.Frames, frames);
        Assert.Equal(headless.StateHash, page.engine!.StateHash());
    }

    [Fact]
    public void Stage_holds_the_sound_players_with_the_synthesized_effects()
    {
        using var f = new SceneFixture();
        // The fixture leaves music off by default, yet the music player and its looping source
        // must still be there.
        var stage = f.Stage;
        Assert.NotNull(stage.Sound!.GasClip);
        Assert.NotNull(stage.Sound.CollierClip);
        Assert.NotNull(stage.Sound.ButtonClip);
        var music = stage.Music!.sceneObject.GetComponent<AudioSource>()!;
        Assert.True(music.loop);
        Assert.InRange(music.volume, 0.1f, 0.7f);
        Assert.Same(stage, f.Page.stage);
    }

    [Fact]
    public async Task Music_loops_while_riding_and_stops_at_the_outcome()
    {
        using var f = new SceneFixture(1, music: true);
        var source = f.Stage.Music!.sceneObject.GetComponent<AudioSource>()!;
        // Waits for the shared music to be ready; after 30 seconds this throws a timeout instead
        // of hanging the test run.
        await GameSounds.Music.WaitAsync(TimeSpan.FromSeconds(30));
        // The loop arrives after the first few frames, so they are not slowed by it.
        f.Engine.Run(5, SceneFixture.Dt);
        Assert.NotNull(source.clip);
        Assert.True(source.isPlaying);
        // No tick follows the lost ride, so the source has to stop within this call.
        f.Page.loose();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The scale is the height divided by 480, held between 1 and 2: 300 gives 0.625 and is raised
    /// to 1, 720 gives 1.5, and 1440 gives 3 and is lowered to 2.
    /// </summary>
    [Fact]
    public void Art_scale_follows_the_screen_height_within_one_and_two()
    {
        Assert.Equal(1f, GameArt.ScaleFor(300));
        Assert.Equal(1f, GameArt.ScaleFor(480));
        Assert.Equal(1.5f, GameArt.ScaleFor(720));
        Assert.Equal(2f, GameArt.ScaleFor(1440));
    }

    [Fact]
    public void Terrain_tiles_stay_within_the_atlas_limit_at_every_scale_and_cover_the_polygon()
    {
        // Index 5 is level 6. Coverage is judged by horizontal extent: the outermost tile edges
        // must reach at least as far as the polygons' smallest and largest X.
        var file = LevelTemplates.BuiltIn[5];
        foreach (float scale in new[] { 1f, 1.5f, 2f })
        {
            var tiles = GameArt.PaintTerrain(file.Polygons, file.Theme, scale);
            float minX = float.MaxValue, maxX = float.MinValue;
            foreach (var t in tiles)
            {
                Assert.InRange(t.Texture.width, 1, GameArt.MaxTileSide);
                Assert.InRange(t.Texture.height, 1, GameArt.MaxTileSide);
                minX = MathF.Min(minX, t.Origin.X);
                maxX = MathF.Max(maxX, t.Origin.X + t.Size.X);
            }
            float polyMin = float.MaxValue, polyMax = float.MinValue;
            foreach (var poly in file.Polygons)
                foreach (var p in poly)
                {
                    polyMin = MathF.Min(polyMin, p.X);
                    polyMax = MathF.Max(polyMax, p.X);
                }
            Assert.True(minX <= polyMin && maxX >= polyMax, $"tiles {minX}..{maxX} do not cover {polyMin}..{polyMax} at {scale}");
        }
    }

    /// <summary>
    /// Collects renderers from each root downwards, keeping those that are enabled on active
    /// objects, so hidden ones are not asked for a texture.
    /// </summary>
    internal static List<Renderer> AllRenderers(Engine engine)
    {
        var list = new List<Renderer>();
        foreach (var root in engine.Roots)
            foreach (var r in root.GetComponentsInChildren<Renderer>())
                if (r.enabled && r.sceneObject.activeInHierarchy) list.Add(r);
        return list;
    }

    /// <summary>
    /// Climbs to the root by recursion and joins the names from there down, as in
    /// root/level/terrain, to locate a failing object.
    /// </summary>
    private static string Path(SceneObject so) => so.parent == null ? so.name : Path(so.parent) + "/" + so.name;
}
