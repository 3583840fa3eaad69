/*
 * Tests the change from one page to another: the order of the page calls, the slide of the camera,
 * and what is left when it ends. ShellFixture supplies probe pages that write their calls to a
 * shared Journal, so an exact order can be compared. The new page gets OnInit before the slide,
 * and only when the slide is over is the old page disposed and the new one given OnShow. Time
 * passes only through Run, which lets a test stop in mid-slide.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class PageEffectsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the
    /// scope is open for exactly one test.
    /// </summary>
    private readonly SettingsScope _settings = new();

    public void Dispose() => _settings.Dispose();

    [Fact]
    public void The_menu_is_shown_at_start_up_without_a_slide()
    {
        var f = new ShellFixture();
        var menu = Assert.IsType<ProbePage>(f.Manager.CurGameView);
        // Nothing has been run yet: both calls must already have happened while the fixture was
        // being built.
        Assert.Equal(new[] { "P1.OnInit", "P1.OnShow" }, f.Journal);
        Assert.Equal((0f, 0f), (menu.x, menu.y));
        Assert.Equal(1, menu.PAGE_INDEX);
        Assert.Same(menu, menu.root);
        Assert.Empty(menu.ShownWith!);
        Assert.Equal(0, Tween.Count(f.Scene.Camera.sceneObject));
    }

    /// <summary>
    /// A page is 480 px high and 100 px make one world unit, hence 4.8. Page y grows downwards and
    /// camera y upwards, which is why the signs differ.
    /// </summary>
    [Theory]
    [InlineData(true, 480f, -4.8f)]
    [InlineData(false, -480f, 4.8f)]
    public void A_change_places_the_new_page_a_screen_away_and_slides_the_camera_there_in_six_tenths_of_a_second(bool forward, float pageY, float cameraY)
    {
        var f = new ShellFixture();
        var para = new Dictionary<string, object?> { ["LevelNum"] = 3 };
        if (forward) f.Stage.GoToPage(GameConfig.MAIN_INDEX, para);
        else f.Stage.BackToPage(GameConfig.MAIN_INDEX, para);

        var next = f.Pages[1];
        Assert.Equal(pageY, next.y, 3);
        Assert.Equal(new[] { "P1.OnInit", "P1.OnShow", "P3.OnInit" }, f.Journal);
        f.Run(0.3f);
        // Half-way through, the camera must lie between start and goal and have left zero. The old
        // page is still alive, as part of it is still in view.
        Assert.InRange(f.CameraPosition.Y, MathF.Min(0, cameraY), MathF.Max(0, cameraY));
        Assert.NotEqual(0f, f.CameraPosition.Y);
        Assert.DoesNotContain("P1.Dispose", f.Journal);

        // 0.3 + 0.35 s is just past the 0.6 s slide.
        f.Run(0.35f);
        Assert.Equal(new[] { "P1.OnInit", "P1.OnShow", "P3.OnInit", "P1.Dispose", "P3.OnShow" }, f.Journal);
        // At the end the page and the camera both go back to the origin, so the next change starts
        // from the same place as this one did.
        Assert.Equal(0f, next.y, 3);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -10), f.CameraPosition);
        Assert.Same(para, next.ShownWith);
        Assert.True(f.Pages[0].deleted);
        Assert.Equal((GameConfig.MENU_INDEX, GameConfig.MAIN_INDEX), (f.Manager.GAME_BEFORE_STATE, f.Manager.GAME_STATE));
    }

    [Fact]
    public void The_banner_is_hidden_before_the_old_page_goes()
    {
        var f = new ShellFixture(withBanner: true);
        f.Run(0.4f);
        // Drops the start-up entries, so that the comparison below holds only the calls of this
        // change.
        f.Journal.Clear();
        f.Stage.GoToPage(GameConfig.LEVEL_INDEX, null);
        f.Run(0.7f);
        Assert.Equal(new[] { "P2.OnInit", "banner.Hide", "P1.Dispose", "P2.OnShow" }, f.Journal);
    }

    [Theory]
    [InlineData("OnShow")]
    [InlineData("OnInit")]
    [InlineData("Dispose")]
    public void An_exception_in_a_page_method_is_logged_and_the_change_still_ends_idle(string method)
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string m)
        {
            if (level == LogLevel.Error) errors.Add(m);
        }
        Log.AddSink(Sink);
        try
        {
            // Dispose has to fail on page 1, the one that leaves, while OnInit and OnShow have to
            // fail on page 2, the one that arrives.
            var f = new ShellFixture(failIn: i => i == (method == "Dispose" ? 1 : 2) ? method : null);
            f.Stage.GoToPage(GameConfig.LEVEL_INDEX, null);
            f.Run(0.7f);
            // No outgoing page left means the manager is idle and can take the next change.
            Assert.Null(f.Manager.PreGameView);
            Assert.Same(f.Pages[1], f.Manager.CurGameView);
            Assert.True(f.Pages[1].visible);
            Assert.Equal(0f, f.Pages[1].y, 3);
        }
        finally
        {
            // The log outlives the test, so the sink is taken out even when an assertion fails.
            Log.RemoveSink(Sink);
        }
        Assert.Contains(errors, e => e.Contains("ProbePage." + method));
    }

    [Fact]
    public void A_second_change_during_a_slide_finishes_the_first_so_no_page_is_left_behind()
    {
        var f = new ShellFixture();
        f.Stage.GoToPage(GameConfig.LEVEL_INDEX, null);
        // Only 0.2 s of the 0.6 s have passed, so the level select is still sliding in when the
        // next change comes.
        f.Run(0.2f);
        f.Stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = 1 });
        f.Run(0.7f);
        Assert.True(f.Pages[0].deleted);
        // The level select was never at rest on the screen, yet it has to be deleted like the
        // menu.
        Assert.True(f.Pages[1].deleted);
        Assert.Same(f.Pages[2], f.Manager.CurGameView);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -10), f.CameraPosition);
    }
}
