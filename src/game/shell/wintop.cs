using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

// The popup's row and table types keep their all-lower-case names from the game's design.
#pragma warning disable CS8981

/// <summary>A popup's title row, 42 px high: one picture of <see cref="title"/>, chosen by "title_id".</summary>
public class wintop : DisplayObject
{
    public new int height = 42;
    public Template<SceneObject>[] title = Array.Empty<Template<SceneObject>>();

    public void init(Dictionary<string, object?> Para) =>
        PopupRow.PlacePicture(this, title, PopupRow.TitleId(Para), 1.1f, height / 3 * 0.02f);

    public override void Dispose()
    {
        if (deleted) return;
        var so = IsAttached ? sceneObject : null;
        DisplayObjectDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
