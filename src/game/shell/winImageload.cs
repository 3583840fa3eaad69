using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game;

// The popup's row types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>
/// A popup's image row, 80 px high: loads the recommended app's icon (from the local cache
/// when it is there, else from the server) and shows it on <see cref="Images"/>. A failed load
/// leaves the row empty.
/// </summary>
public class winImageload : DisplayObject
{
    public Popup? Popup_Root;
    public new int height = 80;
    public Template<DisplayObject>? UHttp_link;
    private DisplayObject? Http;
    public SceneObject? Images;

    public void init(Dictionary<string, object?> Para)
    {
        // The cached-file loader comes with the services; until then the row stays empty.
        Log.Warn("winImageload: no file loader in this build; the icon row stays empty");
    }

    public void loadErrorHandle() { }

    public override void Dispose()
    {
        if (deleted) return;
        var http = Http;
        Http = null;
        http?.Dispose();
        Popup_Root = null;
        var so = IsAttached ? sceneObject : null;
        DisplayObjectDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
