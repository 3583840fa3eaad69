using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The page contract: every page is created from its template, gets <see cref="OnInit"/> with
/// its page index before the slide, <see cref="OnShow"/> with the parameter table once the
/// slide has ended and the old page is gone, and <see cref="Dispose"/> when the next change
/// has replaced it. Derived pages start <c>OnInit</c> with the base, test and set
/// <see cref="init"/> first in <c>OnShow</c>, and end <c>Dispose</c> with the base.
/// </summary>
public partial class PageInterface : AdapteInterface
{
    private sealed class State
    {
        public List<string> ExistImageArr = new();
        public string CurDownloadIconName = "";
    }

    private static State S => EngineState<State>.Current;

    /// <summary>Names of recommended-app icons already downloaded in this run.</summary>
    public static List<string> ExistImageArr
    {
        get => S.ExistImageArr;
        set => S.ExistImageArr = value;
    }

    /// <summary>Icon name of the download under way; "" when none.</summary>
    public static string CurDownloadIconName
    {
        get => S.CurDownloadIconName;
        set => S.CurDownloadIconName = value;
    }

    protected bool init;
    protected string PageName = "PageInterface";
    public int PAGE_INDEX;

    /// <summary>True once the page's own <see cref="OnShow"/> has run.</summary>
    public bool IsShown => init;

    public virtual void OnInit(int PAGE_INDEX)
    {
        root = this;
        this.PAGE_INDEX = PAGE_INDEX;
    }

    public virtual void OnShow(Dictionary<string, object?> Para) { }

    /// <summary>The page manager has started a change away from this page; it slides out and is disposed after.</summary>
    protected internal virtual void Leaving() { }

    public override void Dispose()
    {
        if (deleted) return;
        display_mc_stage = null;
        base.Dispose();
    }
}
