/*
 * Opens the level editor in a full scene, starts test rides from it and checks what they leave
 * behind. Open writes a level file and ticks the engine until the page is shown; the tests then
 * drive the page through its keys, taps and methods, ticking the engine so that the ride moves. A
 * ride broken off must change nothing, and one finished from the start may change only the par.
 */
using System.Numerics;
using Kelvane.Game.Services;
using Kelvane.Game.Shell.Editor;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Scene;

/// <summary>The editor page on the game's own scene: test rides that come back to the editor as it was.</summary>
[Collection(SharedStaticsCollection.Name)]
public class EditorPageTests
{
    // Flat ground, the flag 250 px ahead of the front wheel.
    const string Flat = "name Flat\ntheme meadow\nlength 1600\nfinish 430\npoly 0,420 1600,420 1600,720 0,720 0,420\n";

    private static EditorPage Open(SceneFixture f, string text)
    {
        // The file has to exist before the page opens, since the page is told only its stem. Waits
        // up to 120 ticks; if the editor still isn't the current page, the type check fails.
        Directory.CreateDirectory(f.LevelsFolder);
        File.WriteAllText(Path.Combine(f.LevelsFolder, "flat.txt"), text);
        f.Stage.GoToPage(GameConfig.EDITOR_INDEX, new Dictionary<string, object?> { [EditorPage.StemKey] = "flat" });
        for (int i = 0; i < 120 && f.CurrentPage is not EditorPage { IsShown: true }; i++) f.Engine.Tick(SceneFixture.Dt);
        return Assert.IsType<EditorPage>(f.CurrentPage);
    }

    [Fact]
    public void Esc_ends_a_test_ride_with_the_view_and_the_undo_history_as_they_were_and_nothing_saved()
    {
        using var f = new SceneFixture(level: 0);
        var page = Open(f, Flat);
        var doc = page.Document!;
        // One edit, a pan and a zoom move everything off its starting value, so a page that was
        // merely reset would not pass.
        doc.Apply(LevelEdits.AddDecoration(doc, "rock", new Vector2(300, 420)));
        page.KeyHandle(KeyCode.RightArrow);
        page.ZoomBy(2f, null);
        var (pan, zoom, undo) = (page.Pan, page.Zoom, doc.UndoCount);

        page.TestRide(here: false);
        Assert.NotNull(page.Riding);
        Assert.False(page.View!.sceneObject.activeSelf);
        f.Run(0.5f);
        page.KeyHandle(KeyCode.Escape);

        Assert.Null(page.Riding);
        Assert.True(page.View.sceneObject.activeSelf);
        Assert.Equal((pan, zoom, undo), (page.Pan, page.Zoom, doc.UndoCount));
        // A single undo must give back the opening text, so the ride added no edit of its own.
        Assert.True(doc.Undo());
        Assert.Equal(Flat, doc.Text);
        Assert.Equal(0, GameData.getInstance().getBestMsOfLevel(1));
    }

    [Fact]
    public void A_finished_ride_from_the_start_writes_its_time_as_the_par_and_a_ride_from_the_pointer_does_not()
    {
        using var f = new SceneFixture(level: 0);
        var page = Open(f, Flat);
        page.TestRide(here: false);
        SceneFixture.Keys(gas: true);
        // Stops when the ride ends by itself, or after 1200 ticks, so a bike that gets stuck fails
        // the test and doesn't hang it.
        for (int i = 0; i < 60 * 20 && page.Riding != null; i++) f.Engine.Tick(SceneFixture.Dt);
        // Lets go of the gas; the keys are shared state and would otherwise stay held for what
        // follows.
        SceneFixture.Keys();
        Assert.Null(page.Riding);
        Assert.StartsWith("Finished in", page.Status);
        var par = page.Document!.First<ParItem>().Item;
        Assert.NotNull(par);
        Assert.Empty(page.Problems);
        // The par is written as an ordinary edit, so the author can undo it in one step.
        Assert.Equal(1, page.Document.UndoCount);

        // A press on the sky (the corners tool pans) leaves the pointer where the bike is to start.
        f.Tap(200, 300);
        page.TestRide(here: true);
        Assert.NotNull(page.Riding);
        SceneFixture.Keys(gas: true);
        for (int i = 0; i < 60 * 20 && page.Riding != null; i++) f.Engine.Tick(SceneFixture.Dt);
        SceneFixture.Keys();
        // The par must still be the one from the first ride, though this ride began elsewhere.
        Assert.Equal(par, page.Document.First<ParItem>().Item);
    }
}
