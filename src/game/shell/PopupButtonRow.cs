using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// A popup's button row: a button and its caption; a tap closes the popup with the row's
/// button name. The centre and bottom rows differ only in their height.
/// </summary>
public abstract class PopupButtonRow : DisplayObject
{
    public Popup? Popup_Root;
    public new int height;
    public Template<SceneObject>[] title = Array.Empty<Template<SceneObject>>();
    public SimpleButton? ButtonBG;
    private string ButtonName = "";
    private EventHandlerFunction? _tap;

    /// <summary>The name this row reports.</summary>
    public string Name => ButtonName;

    public void init(Dictionary<string, object?> Para)
    {
        ButtonName = Para.TryGetValue("ButtonName", out var n) && n is string s ? s : "";
        PopupRow.PlacePicture(this, title, PopupRow.TitleId(Para), 1.1f, height / 200f);
        ButtonBG?.addEventListener(MouseEvent.MOUSE_UP, _tap ??= ButtonHandle);
    }

    public void ButtonHandle() => Popup_Root?.DoButtonHandle(ButtonName);

    public override void Dispose()
    {
        if (deleted) return;
        Popup_Root = null;
        var so = IsAttached ? sceneObject : null;
        DisplayObjectDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
