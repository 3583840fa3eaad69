/*
 * Follows the terrain blocks of a level as they are painted, shown and dropped. The first class
 * replays a recorded ride, stops every 15 frames to compare the shown blocks with the camera's
 * view, then restarts the level and checks that the old textures are discarded. The second class
 * looks at level art without a ride, to see which blocks exist and which are kept from the start.
 */
using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Scene;

public class TerrainStreamTests
{
    [Fact]
    public void A_ride_along_a_long_level_always_shows_the_terrain_in_view_and_lets_go_of_what_it_left_behind()
    {
        using var f = new SceneFixture(8);
        var page = f.Page;
        var stream = page.mc_level_!.mc.sceneObject.FindChild("terrain")!.GetComponent<TerrainStream>()!;
        var art = stream.Art!;
        var blocks = art.Blocks;
        var replay = Replay.Load(LevelTemplates.ReplayPath(8));
        var controls = replay.Expand();
        // Textures are gathered by identity, so two tiles with equal content still count as two.
        var painted = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        int maxShown = 0;
        var driver = new ReplayDriver(frame => frame < controls.Length ? controls[frame] : RideControls.None);
        // BeforeFrame sets the controls for the coming tick, so it must run before Tick. The frame
        // limit ends a ride that never reaches an outcome.
        while (driver.RideFrames < 120 * 60 && page.gameState == 0)
        {
            driver.BeforeFrame(page);
            f.Engine.Tick(replay.Dt);
            if (driver.RideFrames % 15 != 0) continue;
            // Painting runs on other threads; let it finish so what is checked is what shows next frame.
            stream.FinishPainting();
            // A tick of zero length lets the finished tiles appear without advancing time, so the
            // replay stays in step with the ride.
            f.Engine.Tick(0f);
            var view = stream.ViewInLevel(f.Camera);
            for (int i = 0; i < blocks.Count; i++)
            {
                var r = blocks[i].Rect;
                // The view holds left, top, right and bottom in X, Y, Z and W. The comparisons are
                // strict, so a block that only touches the edge is not in view.
                bool inView = r.Left < view.Z && r.Right > view.X && r.Top < view.W && r.Bottom > view.Y;
                Assert.True(!inView || stream.IsShown(i), $"frame {driver.RideFrames}: block {i} at {r} is in view but not shown");
                // The larger of the horizontal and vertical gaps, negative when block and view
                // overlap. With a view from 0 to 800, a block starting at 900 on the same height
                // is 100 px away.
                float away = MathF.Max(MathF.Max(r.Left - view.Z, view.X - r.Right), MathF.Max(r.Top - view.W, view.Y - r.Bottom));
                bool kept = art.Kept(i) != null;
                // Kept blocks may stay shown at any distance; the others must be gone once they
                // are more than Drop away, with 1 px of slack.
                Assert.True(kept || away <= TerrainStream.Drop + 1f || !stream.IsShown(i), $"frame {driver.RideFrames}: block {i} at {r} is {away} px away and still shown");
            }
            maxShown = Math.Max(maxShown, stream.ShownBlocks);
            foreach (var r in stream.sceneObject.GetComponentsInChildren<SpriteRenderer>()) painted.Add(r.material!.mainTexture!);
        }
        // Releases the controls the driver last held, before anything else runs.
        ReplayDriver.Hold(RideControls.None);
        Assert.Equal(2, page.gameState);
        Assert.True(maxShown < blocks.Count, $"{maxShown} of {blocks.Count} blocks were on screen at once");
        // At least one texture must have been discarded during the ride, which shows that blocks
        // are let go before the level ends.
        Assert.Contains(painted, t => t.Discarded);
        // What was painted along the ride holds no pixels, only a packed copy, so that its GPU copy
        // can go while it is off screen and come back.
        var atStart = new HashSet<Texture>(Enumerable.Range(0, blocks.Count).SelectMany(i => art.Kept(i) ?? Array.Empty<TerrainTile>()).Select(t => t.Texture),
            ReferenceEqualityComparer.Instance);
        // Textures of the kept blocks are exempt, as are discarded ones, which no longer need a
        // packed copy.
        Assert.All(painted.Where(t => !atStart.Contains(t) && !t.Discarded), t => Assert.True(t.Packed && t.PixelsReleased, $"{t.Name} keeps its pixels"));

        // A new ride builds the level again; the old one's streamed pictures are all let go.
        var left = painted.Where(t => !t.Discarded).ToList();
        page.RestartLevel();
        f.Run(0.7f);
        var firstScreen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < blocks.Count; i++)
            foreach (var t in art.Kept(i) ?? Array.Empty<TerrainTile>()) firstScreen.Add(t.Texture);
        Assert.All(left, t => Assert.True(t.Discarded || firstScreen.Contains(t)));
    }
}

public class BoundedTerrainArtTests
{
    [Fact]
    public void A_deep_level_paints_its_first_screen_round_its_start_and_nothing_beyond_its_limits()
    {
        // The start 20,000 px along and 5,000 down; ground and rock behind reach far past the limits
        // (tiles end at the row of whole tiles that reaches a limit).
        var file = LevelFile.Parse("""
            theme desert
            length 30000
            start 20000 5350
            goal 21000 5350
            bounds 0 -1000 30000 5600
            poly 0,5415 30000,5415 30000,9000 0,9000 0,5415
            back 19000,5415 20500,4000 22000,5415 19000,5415
            back 100,-3000 900,-3000 900,5415 100,-3000
            """, "deep.txt");
        var level = Kelvane.Content.Scene.GameArt.Shared(1f).Level(file);
        var blocks = level.Blocks;
        Assert.Contains(blocks, b => b.Back);
        // The polygons reach down to 9000 and up to -3000, but blocks must stay within the bounds
        // of -1000 and 5600 plus 130 px, so between -1130 and 5730.
        Assert.All(blocks, b => Assert.True(b.Rect.Bottom <= 5600 + 130 && b.Rect.Top >= -1000 - 130, $"block {b.Rect} reaches past the limits"));
        var kept = Enumerable.Range(0, blocks.Count).Where(i => level.Kept(i) != null).Select(i => blocks[i]).ToList();
        Assert.NotEmpty(kept);
        Assert.Contains(kept, b => b.Back);
        Assert.Contains(kept, b => !b.Back);
        // Taking the block's width off the lower bound makes it a limit for the right edge. A
        // block 500 wide may start between 18370 and 21000, so its right edge lies at 18870 or
        // beyond.
        Assert.All(kept, b => Assert.InRange(b.Rect.X, 20000 - 130 - 1000 - b.Rect.Width, 20000 + 1000));
    }
}
