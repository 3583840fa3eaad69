/*
 * Tests the life of a pop-up window: taking an id, scaling in, scaling out and giving the id back.
 * Scene builds a page on a test stage and Open puts a ProbeWindow on it, then calls Init, which
 * registers the window and starts its animation unless told not to. The probe records the end of
 * the opening in its own list and the end of the closing in the page's journal. The ids and the
 * window count are static in WindowsBase, so they span all open windows.
 */
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class WindowsBaseTests
{

    /// <summary>A window that tells the page it is on when its animations end, as the play windows do.</summary>
    private sealed class ProbeWindow : WindowsBase
    {
        public readonly List<string> Ins = new();

        public override void WindowsIn(string para) => Ins.Add(para);

        /// <summary>
        /// The cast needs the window to sit under a ProbePage, which Open ensures by adding it to
        /// the page before Init.
        /// </summary>
        public override void WindowsOut(string Type) => ((ProbePage)root!).Journal.Add("out:" + Type);
    }

    private static (TestScene Scene, ProbePage Page) Scene()
    {
        var scene = new TestScene();
        var page = TestScene.Node<ProbePage>("page");
        page.Journal = new List<string>();
        scene.Stage.addChild(page, true);
        page.OnInit(GameConfig.MAIN_INDEX);
        // OnInit may write to the journal itself; clearing it leaves just what the windows report
        // later.
        page.Journal.Clear();
        return (scene, page);
    }

    private static ProbeWindow Open(ProbePage page, Dictionary<string, object?>? para = null)
    {
        var w = TestScene.Node<ProbeWindow>("window");
        page.addChild(w, false);
        w.Init(para);
        return w;
    }

    [Fact]
    public void Open_windows_hold_distinct_pooled_ids_that_return_once_when_disposed()
    {
        var (_, page) = Scene();
        var windows = Enumerable.Range(0, 20).Select(_ => Open(page)).ToList();
        Assert.Equal(20, windows.Select(w => w.WinId).Distinct().Count());
        Assert.All(windows, w => Assert.InRange(w.WinId, 0, 19));
        Assert.Equal(20, WindowsBase.GetWinNum());

        var errors = new List<string>();
        void Sink(LogLevel level, string m)
        {
            if (level == LogLevel.Error) errors.Add(m);
        }
        Log.AddSink(Sink);
        ProbeWindow extra;
        try
        {
            // The twenty ids 0 to 19 are taken, so this window gets one from 20 upwards and a
            // single error is logged, but it is still registered.
            extra = Open(page);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.True(extra.WinId >= 20);
        Assert.Single(errors);
        Assert.True(WindowsBase.ContainWindow(extra.WinId));

        int freed = windows[3].WinId;
        windows[3].Dispose();
        // The second Dispose must not put the id back again. With 21 windows open, disposing this
        // one and the extra leaves 19.
        windows[3].Dispose();
        extra.Dispose();
        Assert.False(WindowsBase.ContainWindow(freed));
        Assert.Equal(19, WindowsBase.GetWinNum());
        Assert.Equal(freed, Open(page).WinId);
        // The reopened window took the one free id, so the pool is empty again. An id below 20
        // here would mean the double Dispose had returned it twice.
        Assert.True(Open(page).WinId >= 20, "a freed id was handed out twice");
    }

    [Fact]
    public void A_window_scales_in_for_four_tenths_and_out_after_a_tenth_for_four_tenths_and_reports_its_string()
    {
        var (scene, page) = Scene();
        var w = Open(page, new Dictionary<string, object?> { ["ShowPara"] = "hello" });
        Assert.Equal(Vector3.Zero, w.sceneObject.localScale);
        // At 60 frames a second, 12 frames are 0.2 s, halfway in, and 26 are about 0.43 s, just
        // past the 0.4 s opening.
        scene.Frames(12);
        Assert.Empty(w.Ins);
        scene.Frames(14);
        Assert.Equal(new[] { "hello" }, w.Ins);
        Assert.Equal(Vector3.One, w.sceneObject.localScale);

        w.HideWindow("home");
        w.HideWindow("home");
        // Closing waits 0.1 s (6 frames) at full size, then shrinks for 0.4 s. After 28 frames
        // (0.47 s) nothing is reported; after 32 (0.53 s) it is, and once despite the two
        // HideWindow calls.
        scene.Frames(6);
        Assert.Equal(Vector3.One, w.sceneObject.localScale);
        scene.Frames(22);
        Assert.Empty(page.Journal);
        scene.Frames(4);
        Assert.Equal(new[] { "out:home" }, page.Journal);
        Assert.Equal(Vector3.Zero, w.sceneObject.localScale);
    }

    [Fact]
    public void Hiding_without_a_string_reports_the_empty_string()
    {
        var (scene, page) = Scene();
        var w = Open(page);
        scene.Frames(30);
        w.HideWindow();
        scene.Frames(40);
        Assert.Equal(new[] { "out:" }, page.Journal);
    }

    [Fact]
    public void A_window_told_not_to_show_is_registered_but_never_animates()
    {
        var (scene, page) = Scene();
        var w = Open(page, new Dictionary<string, object?> { ["Show"] = false });
        Assert.Equal(1, WindowsBase.GetWinNum());
        Assert.True(WindowsBase.ContainWindow(w.WinId));
        scene.Frames(60);
        Assert.Empty(w.Ins);
        // The scale stays at one because the opening, which would first set it to zero, is
        // skipped.
        Assert.Equal(Vector3.One, w.sceneObject.localScale);
    }

    [Fact]
    public void Destroying_a_window_object_frees_its_id()
    {
        var (_, page) = Scene();
        var w = Open(page);
        SceneObject.Destroy(w.sceneObject);
        Assert.Equal(0, WindowsBase.GetWinNum());
    }
}
