/*
 * Covers the key bindings in PlayerSettings and the options page that edits them, together with
 * the volumes and the reset. The first tests work on a bare settings object from Fresh and count
 * its Changed events. The later ones open the real page in a PagesFixture, walk its focus with the
 * arrow keys and check that a change reaches the settings, the audio sources and the stored data.
 * The reset test also needs a data folder of its own, because best runs are files.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class OptionsPageTests
{
    /// <summary>
    /// Positions in the settings' list of actions, as passed to Bind and KeysOf. Position 3 has no
    /// name because no test here uses it by itself.
    /// </summary>
    private const int Gas = 0, Reverse = 1, LeanBack = 2, Pause = 4;

    /// <summary>
    /// IsKey is replaced so that every name except NoSuchKey counts as a real key. The list, if
    /// given, grows by one entry for each Changed event, so its length is the number of changes
    /// announced.
    /// </summary>
    private static PlayerSettings Fresh(List<int>? changes = null)
    {
        var s = new PlayerSettings { IsKey = name => name != "NoSuchKey" };
        if (changes != null) s.Changed += () => changes.Add(1);
        return s;
    }

    [Fact]
    public void A_new_key_replaces_the_first_key_and_a_clash_swaps_the_given_up_key()
    {
        var changes = new List<int>();
        var s = Fresh(changes);
        // Gas starts with Up and W. J takes the place of Up, the first key, and W stays second.
        Assert.Equal(Rebind.Bound, s.Bind(Gas, "J"));
        Assert.Equal(["J", "W"], s.KeysOf(Gas));
        // S belongs to reverse: gas takes it, reverse gets J, the key gas gave up, in its place.
        var swap = s.Bind(Gas, "S");
        Assert.Equal(Reverse, swap.SwappedWith);
        Assert.Equal("J", swap.GaveUp);
        Assert.Equal(["S", "W"], s.KeysOf(Gas));
        Assert.Equal(["Down", "J"], s.KeysOf(Reverse));
        // A key of its own moves to the front; pressing the first key again changes nothing.
        Assert.True(s.Bind(Gas, "W").Done);
        Assert.Equal(["W", "S"], s.KeysOf(Gas));
        // The lower-case w is recognised as the W already in front, so key names are matched
        // without regard to case.
        Assert.Equal(Rebind.Unchanged, s.Bind(Gas, "w"));
        // Three events for J, S and W. The repeated W raised none.
        Assert.Equal(3, changes.Count);

        // The commands swap as the controls do: pause takes W from gas, gas takes P.
        Assert.Equal(Gas, s.Bind(Pause, "W").SwappedWith);
        Assert.Equal(["W"], s.KeysOf(Pause));
        Assert.Equal(["P", "S"], s.KeysOf(Gas));
    }

    /// <summary>
    /// Fresh lets the first three names through as real keys, so it is Bind itself that keeps them
    /// back. Only NoSuchKey is refused for being unknown.
    /// </summary>
    [Theory]
    [InlineData("F12")]
    [InlineData("Escape")]
    [InlineData("space")]
    [InlineData("NoSuchKey")]
    public void Kept_and_unknown_keys_are_refused_and_nothing_changes(string key)
    {
        var changes = new List<int>();
        var s = Fresh(changes);
        var r = s.Bind(Gas, key);
        Assert.False(r.Done);
        Assert.NotNull(r.Refused);
        Assert.Equal(["Up", "W"], s.KeysOf(Gas));
        Assert.Empty(changes);
    }

    [Fact]
    public void Defaults_bring_back_arrows_and_wasd()
    {
        var s = Fresh();
        s.Bind(LeanBack, "Right");
        s.DefaultBindings();
        // Compares the whole list of actions, not just the one rebound, so a key that moved
        // elsewhere in a swap has to come home as well.
        for (int i = 0; i < PlayerSettings.Actions.Length; i++) Assert.Equal(PlayerSettings.DefaultKeys[i], s.KeysOf(i));
    }

    [Fact]
    public void The_page_captures_a_key_by_keyboard_and_the_volume_reaches_the_players_at_once()
    {
        using var f = new PagesFixture();
        var settings = ((GameStage)f.Stage).Settings;
        settings.Music = f.Stage.Music;
        settings.Effects = f.Stage.Sound;
        // The music source plays at the slider times this level: 90 points give 0.9 * 0.5 = 0.45.
        // The effects below have no such factor set and land on 0.9.
        settings.MusicLevel = 0.5f;
        int written = 0;
        settings.Changed += () => written++;
        // From the menu the down arrow opens the options page, and 0.8 s covers the change.
        f.Key(KeyCode.DownArrow);
        f.Run(0.8f);
        var page = f.Shown<OptionsPage>();
        Assert.Equal("music", page.Focused!.Name);

        // Left on the music slider: 10 points down, into the music player's source.
        f.Key(KeyCode.LeftArrow);
        Assert.Equal(90, settings.MusicVolume);
        Assert.Equal(0.45f, f.Stage.Music!.sceneObject.GetComponent<AudioSource>()!.volume, 4);
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.LeftArrow);
        Assert.Equal(0.9f, f.Stage.Sound!.sceneObject.GetComponent<AudioSource>()!.volume, 4);

        // Down to gas (past the three switches), Enter, then the key pressed is taken by name.
        while (page.Focused!.Name != "gas") f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.Return);
        Assert.Equal(Gas, page.Capturing);
        // The key name is only queued here. The page picks it up in the tick that follows, after
        // which Capturing is back at -1, meaning no action is waiting for a key.
        Input.InjectKeyName("J");
        f.Engine.Tick(PagesFixture.Dt);
        Assert.Equal(-1, page.Capturing);
        Assert.Equal(["J", "W"], settings.KeysOf(Gas));
        // One change from each of the two sliders and one from the new key.
        Assert.Equal(3, written);

        // A refused key says why and keeps the binding; Esc cancels a capture, a second Esc goes back.
        f.Key(KeyCode.Return);
        Input.InjectKeyName("F11");
        f.Engine.Tick(PagesFixture.Dt);
        Assert.StartsWith("F11 not taken", f.Shell.Notice!.Text);
        f.Key(KeyCode.Return);
        f.Key(KeyCode.Escape);
        Assert.Equal(-1, page.Capturing);
        Assert.Equal(["J", "W"], settings.KeysOf(Gas));
        f.Key(KeyCode.Escape);
        f.Run(0.8f);
        f.Shown<MenuPage>();
    }

    [Fact]
    public void Reset_asks_first_then_clears_best_times_unlocks_and_best_runs_and_nothing_else()
    {
        using var f = new PagesFixture(storedScores: "12|20|0|0|0|0|0|0");
        var folder = Directory.CreateTempSubdirectory("trialridge-reset-").FullName;
        // Redirected before any run file is written, so that the files made and deleted below stay
        // in a temporary folder.
        DataFolder.Override(folder);
        var data = GameData.getInstance();
        // Two levels have a time, 12 and 20 s, so the third is the highest one open.
        Assert.Equal(3, LevelConfig.unlock_level);
        Prefs.SetString(GameData.ExactTimesKey, "11800|19500");
        Prefs.SetString("PhoneName", "kept");
        // The text need not be a readable run, since the test only asks whether the file is still
        // there afterwards.
        DataFolder.WriteAllText(BestRuns.BestName(1), "not read");
        DataFolder.WriteAllText(BestRuns.LastName(1), "kept too");
        var settings = ((GameStage)f.Stage).Settings;
        settings.BestRuns = new BestRuns(8);
        settings.SetMusicVolume(40);
        var page = f.Go<OptionsPage>(GameConfig.OPTIONS_INDEX);
        while (page.Focused!.Name != "reset") f.Key(KeyCode.DownArrow);

        // The confirmation opens; Esc closes it and nothing is lost.
        f.Key(KeyCode.Return);
        Assert.NotNull(page.OpenPopup);
        f.Key(KeyCode.Escape);
        f.Run(1f);
        Assert.Null(page.OpenPopup);
        // Esc was used up by the popup: the page beneath must not have taken it as its own way
        // back to the menu.
        Assert.IsType<OptionsPage>(f.Page);
        Assert.Equal(12, data.getScoreOflevel(1));
        // Opened again, Enter presses its "Reset".
        f.Key(KeyCode.Return);
        Assert.True(page.ConfirmingReset);
        f.Key(KeyCode.Return);
        f.Run(1f);
        Assert.False(page.ConfirmingReset);

        Assert.All(data.levelScoreAry!, v => Assert.Equal(0, v));
        Assert.Equal("", Prefs.GetString("levelScoreString", "x"));
        Assert.Equal("", Prefs.GetString(GameData.ExactTimesKey, "x"));
        Assert.Equal(1, LevelConfig.unlock_level);
        Assert.False(DataFolder.FileExists(BestRuns.BestName(1)));
        // The last run, the unrelated setting and the music volume must all outlive the reset,
        // which removes only progress.
        Assert.True(DataFolder.FileExists(BestRuns.LastName(1)));
        Assert.Equal("kept", Prefs.GetString("PhoneName", ""));
        Assert.Equal(40, settings.MusicVolume);
        DataFolder.Override(null);
        Directory.Delete(folder, true);
    }
}
