using Kelvane.Core.Display;

namespace Kelvane.Game;

/// <summary>
/// The page contract: every page is created from its template, gets <see cref="OnInit"/> with
/// its page index, <see cref="OnShow"/> with a parameter table once it is in place, and
/// <see cref="Dispose"/> when the next page has replaced it.
/// </summary>
public class PageInterface : AdapteInterface
{
    public int PAGE_INDEX;
    public string PageName = "";
    public bool init;

    public virtual void OnInit(int PAGE_INDEX)
    {
        root = this;
        this.PAGE_INDEX = PAGE_INDEX;
    }

    public virtual void OnShow(Dictionary<string, object?> Para) { }
}
