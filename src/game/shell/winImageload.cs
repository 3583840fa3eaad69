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
    public Template<UHttp>? UHttp_link;
    private UHttp? Http;
    public SceneObject? Images;

    public void init(Dictionary<string, object?> Para)
    {
        if (UHttp_link == null) return;
        var http = UHttp_link.Instantiate();
        Http = http;
        http.sceneObject.SetParent(sceneObject, true);
        http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, loadCompletedHandle);
        http.addEventListener(UHttp.EVENT_HTTP_ERROR, loadErrorHandle);
        var data = GameData.getInstance();
        http.Read(data.tujian_icon + ".png", UHttp.image, true, false, data.ServerHost + Constant.image_Path);
    }

    public void loadCompletedHandle()
    {
        var texture = Http?.GetTexture();
        var r = Images?.GetComponent<Renderer>();
        if (texture == null || r == null) return;
        r.sortingLayerName = "winAd";
        r.sortingOrder = 1;
        r.material.mainTexture = texture;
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
