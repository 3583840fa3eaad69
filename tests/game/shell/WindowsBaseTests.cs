using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

[Collection(GameStatics.Name)]
public sealed class WindowsBaseTests : IDisposable
{
    private sealed class Recorder : WindowsBase
    {
        public readonly List<string> Calls = new();

        public override void WindowsIn(string para) => Calls.Add("in:" + para);

        public override void WindowsOut(string Type) => Calls.Add("out:" + Type);
    }

    public WindowsBaseTests() => WindowsBase.ResetStatics();

    public void Dispose() => WindowsBase.ResetStatics();

    [Fact]
    public void Open_windows_hold_distinct_ids_that_come_back_once_on_dispose()
    {
        var scene = new TestScene();
        var a = TestScene.Node<Recorder>("a");
        var b = TestScene.Node<Recorder>("b");
        a.Init(null);
        b.Init(null);
        Assert.NotEqual(a.WinId, b.WinId);
        Assert.InRange(a.WinId, 0, 19);
        Assert.Equal(2, WindowsBase.GetWinNum());
        Assert.True(WindowsBase.ContainWindow(b.WinId));
        int id = a.WinId;
        a.Dispose();
        a.Dispose();
        Assert.Equal(1, WindowsBase.GetWinNum());
        Assert.False(WindowsBase.ContainWindow(id));
        // Twenty more fit: the freed id was returned to the pool exactly once.
        var more = Enumerable.Range(0, 19).Select(i => TestScene.Node<Recorder>("w" + i)).ToList();
        foreach (var w in more) w.Init(new Dictionary<string, object?> { ["Show"] = false });
        Assert.Equal(20, more.Select(w => w.WinId).Append(b.WinId).Distinct().Count());
        scene.Frames(1);
    }

    [Fact]
    public void The_entrance_scales_in_over_04_s_and_the_exit_reports_its_text_after_05_s()
    {
        var scene = new TestScene();
        var w = TestScene.Node<Recorder>("w");
        w.Init(null);
        Assert.Equal(0f, w.sceneObject.localScale.X);
        scene.Frames(12);
        Assert.Empty(w.Calls);
        scene.Frames(14);
        Assert.Equal(["in:"], w.Calls);
        Assert.Equal(1f, w.sceneObject.localScale.X, 3);

        w.HideWindow("close");
        scene.Frames(27);
        Assert.Equal(["in:"], w.Calls);
        scene.Frames(6);
        Assert.Equal(["in:", "out:close"], w.Calls);
        Assert.Equal(0f, w.sceneObject.localScale.X, 3);
    }

    [Fact]
    public void A_window_told_not_to_show_is_registered_but_does_not_move()
    {
        var scene = new TestScene();
        var w = TestScene.Node<Recorder>("w");
        w.Init(new Dictionary<string, object?> { ["Show"] = false, ["ShowPara"] = "x" });
        scene.Frames(40);
        Assert.Equal(1, WindowsBase.GetWinNum());
        Assert.Equal(1f, w.sceneObject.localScale.X);
        Assert.Empty(w.Calls);
    }
}
