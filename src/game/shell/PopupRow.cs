using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// What the popup rows share: the row's height in Flash pixels (the stack advances by it) and
/// the placing of one picture of the row template's list at an offset from the row.
/// </summary>
public static class PopupRow
{
    /// <summary>The "title_id" of a row table; a missing or non-integer entry reads as 0 and is logged.</summary>
    public static int TitleId(Dictionary<string, object?> Para)
    {
        if (Para.TryGetValue("title_id", out var v) && v is int id) return id;
        Log.Error("popup row: no integer title_id; showing picture 0");
        return 0;
    }

    /// <summary>
    /// Copies picture <paramref name="index"/> of <paramref name="pictures"/>, parents it to the
    /// row and puts it at the row's world position plus (dx, −dy) world units, z unchanged.
    /// </summary>
    public static SceneObject? PlacePicture(DisplayObject row, Template<SceneObject>[] pictures, int index, float dx, float dy)
    {
        if (index < 0 || index >= pictures.Length)
        {
            Log.Error($"popup row {row.name}: no picture {index} of {pictures.Length}");
            return null;
        }
        var copy = pictures[index].Instantiate();
        copy.SetParent(row.sceneObject, true);
        var p = row.sceneObject.position;
        copy.position = new Vector3(p.X + dx, p.Y - dy, copy.position.Z);
        return copy;
    }
}
