using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

// The popup's row types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>
/// A popup's image row, 80 px high: loads the recommended app's icon (from the local cache
/// when it is there, else from the server) and shows it on <see cref="Images"/>. The icon and
/// its <see cref="Frame"/> appear together once the picture is there, so the popup never
/// shows an empty white card; a failed load leaves the row empty.
/// </summary>
public class winImageload : DisplayObject
{
    public Popup? Popup_Root;
    public new int height = 80;
    public Template<UHttp>? UHttp_link;
    private UHttp? Http;
    public SceneObject? Images;

    /// <summary>The card the icon sits on; hidden until the icon has loaded.</summary>
    public SceneObject? Frame;

    /// <summary>True once the icon is on show.</summary>
    public bool IconShown { get; private set; }

    public void init(Dictionary<string, object?> Para)
    {
        Frame?.SetActive(false);
        var waiting = Images?.GetComponent<Renderer>();
        if (waiting != null) waiting.enabled = false;
        // No recommended app told yet (no server reply): nothing to load, the row stays empty.
        if (UHttp_link == null || string.IsNullOrEmpty(GameData.getInstance().tujian_icon)) return;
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
        r.material.color = Color.white;
        r.enabled = true;
        Frame?.SetActive(true);
        IconShown = true;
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
