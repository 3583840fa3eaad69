/*
 * Puts each program action through the Notices helpers or the notice itself in a PagesFixture
 * scene, then reads back the text, detail and history. The first test covers the wording, one case
 * for each value of the enum. The second moves the camera with a page slide and checks the
 * notice's position and its removal when its time is up.
 */
using Kelvane.Desktop;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Desktop.Tests;

/// <summary>What each of the program's actions says on the game's notice, in the real scene.</summary>
public sealed class NoticesTests
{
    /// <summary>
    /// An enum because InlineData takes only compile-time constants, and public because a public
    /// test method has it as a parameter. Inside this class the name hides System.Action.
    /// </summary>
    public enum Action { GhostKey, GhostKeyTwice, ScreenshotSaved, ScreenshotFailed, OneRefusedLine, ThreeRefusedLines, QuitWaiting }

    /// <summary>
    /// A null detail means that the notice has no second line.
    /// </summary>
    [Theory]
    [InlineData(Action.GhostKey, "Ghost off", null)]
    [InlineData(Action.GhostKeyTwice, "Ghost on", null)]
    [InlineData(Action.ScreenshotSaved, "Screenshot saved", "screenshot-20261230-210000-123.png")]
    [InlineData(Action.ScreenshotFailed, "Screenshot not saved", "screenshot-20261230-210000-123.png")]
    [InlineData(Action.OneRefusedLine, "settings.ini:1: music_volume must be a whole number from 0 to 100, not 'loud'; keeping 100", null)]
    [InlineData(Action.ThreeRefusedLines, "settings.ini:1: music_volume must be a whole number from 0 to 100, not 'loud'; keeping 100",
        "and 2 more refused lines, listed in trialridge.log")]
    [InlineData(Action.QuitWaiting, "Saving…", null)]
    public void Each_action_is_answered_by_one_notice(Action action, string text, string? detail)
    {
        using var f = new PagesFixture();
        var notice = f.Shell.Notice!;
        var settings = new GameSettings();
        const string shot = "/data/screenshot-20261230-210000-123.png";
        switch (action)
        {
            case Action.GhostKey:
                // Fresh settings have the ghost on, so one toggle reports off and a second reports
                // on again.
                Notices.Ghost(notice, settings.ToggleGhost(f.Shell));
                break;
            case Action.GhostKeyTwice:
                Notices.Ghost(notice, settings.ToggleGhost(f.Shell));
                Notices.Ghost(notice, settings.ToggleGhost(f.Shell));
                break;
            case Action.ScreenshotSaved:
                // The full path goes in, but the detail shows only the file name.
                Notices.Screenshot(notice, shot, true);
                break;
            case Action.ScreenshotFailed:
                Notices.Screenshot(notice, shot, false);
                break;
            case Action.OneRefusedLine:
            case Action.ThreeRefusedLines:
                var problems = new List<string>();
                // The first problem is shown in full and the others are only counted: three bad
                // lines give "and 2 more".
                GameSettings.Parse(action == Action.OneRefusedLine ? "music_volume = loud" : "music_volume = loud\nspeed = 3\nghost = maybe", "settings.ini", problems);
                Notices.SettingsRefused(notice, problems);
                break;
            case Action.QuitWaiting:
                // Every frame of the wait asks; the notice is put up once and stays.
                for (int i = 0; i < 3; i++)
                {
                    Notices.Saving(notice, TimeSpan.FromSeconds(3));
                    f.Run(1f);
                }
                break;
        }
        Assert.Equal(text, notice.Text);
        Assert.Equal(detail, notice.Detail);
        // The text alone would not reveal a notice put up again and again. The history does: three
        // Saving calls must leave one entry, while two ghost toggles leave two.
        Assert.Equal(action == Action.GhostKeyTwice ? 2 : 1, notice.History.Count);
    }

    [Fact]
    public void A_notice_follows_the_camera_through_a_slide_and_goes_after_its_time()
    {
        using var f = new PagesFixture();
        var notice = f.Shell.Notice!;
        notice.Show("Ghost on");
        var cam = f.Shell.Camera.sceneObject;
        f.Stage.GoToPage(GameConfig.LEVEL_INDEX, null);
        // Short enough to stop while the camera is still moving, so a notice fixed to its starting
        // place would fail the position check.
        f.Run(0.3f);
        // Mid-slide: still at the bottom middle of what the camera shows.
        Assert.Equal(cam.position.X, notice.sceneObject.position.X, 3);
        Assert.True(notice.sceneObject.position.Y < cam.position.Y - 1f);
        Assert.Equal("Ghost on", notice.Text);
        // Comes on top of the 0.3 seconds already run, so the notice is past its time, counted
        // from Show. Its child objects must be gone too, not just its text.
        f.Run(Notice.ShowSeconds);
        Assert.Null(notice.Text);
        Assert.Empty(notice.sceneObject.children);
    }
}
