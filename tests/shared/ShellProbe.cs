using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>A page that writes every contract call into a shared journal, and can be told to fail in one.</summary>
public sealed class ProbePage : PageInterface
{
    public List<string> Journal = null!;
    public string Tag = "";
    public string? FailIn;
    public Dictionary<string, object?>? ShownWith;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        Journal.Add(Tag + ".OnInit");
        if (FailIn == "OnInit") throw new InvalidOperationException("probe");
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        ShownWith = Para;
        Journal.Add(Tag + ".OnShow");
        if (FailIn == "OnShow") throw new InvalidOperationException("probe");
    }

    public override void Dispose()
    {
        if (deleted) return;
        Journal.Add(Tag + ".Dispose");
        base.Dispose();
        if (FailIn == "Dispose") throw new InvalidOperationException("probe");
    }
}

/// <summary>Stands for the cross-promotion banner: the page manager hides it by name.</summary>
public sealed class ProbeBanner : DisplayObject
{
    public List<string> Journal = null!;

    public void HideFlowAds() => Journal.Add("banner.Hide");
}

/// <summary>A game stage whose bridge talks to a fake server (see <see cref="Server"/>).</summary>
public sealed class ProbeStage : GameStage
{
    public readonly FakeServer Server = new();

    protected override PhoneInterface? CreateBridge(SceneObject host)
    {
        var bridge = base.CreateBridge(host)!;
        bridge.Transport = Server;
        return bridge;
    }
}

/// <summary>
/// A scene as the game's starts: screen adaptation on the camera, and a game stage whose five
/// page templates are probe pages named after their index ("P1" … "P5"). The stage starts on
/// its first frame, like the real one.
/// </summary>
public sealed class ShellFixture
{
    public const float Dt = 1f / 60f;

    public ShellFixture(bool withBanner = false, Func<int, string?>? failIn = null)
    {
        Scene = new TestScene();
        Scene.Camera.sceneObject.AddComponent<ScreenAdaptation>();
        SceneObject.Destroy(Scene.Stage.sceneObject);
        Stage = new SceneObject("Stage").AddComponent<ProbeStage>();
        var pages = new Template<PageInterface>[5];
        for (int i = 0; i < 5; i++)
        {
            int index = i + 1;
            pages[i] = new Template<PageInterface>("P" + index, () =>
            {
                var p = new SceneObject("P" + index).AddComponent<ProbePage>();
                p.Journal = Journal;
                p.Tag = "P" + index;
                p.FailIn = failIn?.Invoke(index);
                Pages.Add(p);
                return p;
            });
        }
        Stage.Pages = pages;
        if (withBanner) new SceneObject(Kelvane.Core.Display.Stage.FlowAdsObjectName).AddComponent<ProbeBanner>().Journal = Journal;
        Scene.Frames(1);
    }

    public TestScene Scene { get; }
    public GameStage Stage { get; }
    public FakeServer Server => ((ProbeStage)Stage).Server;
    public List<string> Journal { get; } = new();
    public List<ProbePage> Pages { get; } = new();
    public PageEffectsManager Manager => Stage.PageManager!;
    public Vector3 CameraPosition => Scene.Camera.sceneObject.position;

    public void Run(float seconds) => Scene.Frames((int)MathF.Round(seconds / Dt));
}
