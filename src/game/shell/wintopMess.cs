using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>A popup's message row, 40 px high: one picture of <see cref="message"/>, chosen by "title_id".</summary>
public class wintopMess : DisplayObject
{
    public new int height = 40;
    public Template<SceneObject>[] message = Array.Empty<Template<SceneObject>>();

    public void init(Dictionary<string, object?> Para) =>
        PopupRow.PlacePicture(this, message, PopupRow.TitleId(Para), 1.1f, height / 3 * 0.02f);

    public override void Dispose()
    {
        if (deleted) return;
        var so = IsAttached ? sceneObject : null;
        DisplayObjectDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
