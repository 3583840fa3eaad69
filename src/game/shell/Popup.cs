using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// A window built from rows: title, message, centre buttons, bottom button and a downloaded
/// image, stacked from the top in list order and centred on the popup's origin. Its box
/// collider covers the whole visible screen, so taps do not reach the page under it. A tap on
/// a button row (or Esc for "close", Enter for the first button) closes it and reports the
/// button's name to the page that opened it.
/// Lifecycle: copied and added by the page → <see cref="Init"/> (rows built, scale-in) →
/// <see cref="DoButtonHandle"/> (scale-out) → <see cref="WindowsOut"/> → the page's
/// PopUpCloseHandle disposes it.
/// </summary>
public class Popup : WindowsBase
{
    public const float RowShift = 110f;

    public Template<wintop>? wintop_link;
    public Template<wintopMess>? wintopMess_link;
    public Template<wincenterbutton>? wincenterbutton_link;
    public Template<winButtomButton>? winButtomButton_link;
    public Template<winImageload>? winImageload_link;
    // Part of the popup's design but never read: the rows carry their own sizes.
#pragma warning disable CS0414, CS0169
    private int window_width = 220;
    private int window_height;
    private float init_x;
#pragma warning restore CS0414, CS0169
    private float init_y;
    private List<DisplayObject> ObjAry = new();
    private bool _closing;

    /// <summary>The rows in order.</summary>
    public IReadOnlyList<DisplayObject> Rows => ObjAry;

    /// <summary>Height of the stack in Flash pixels once laid out.</summary>
    public float StackHeight => init_y;

    public void Init(List<poppara> rows)
    {
        var box = sceneObject.GetComponent<BoxCollider2D>();
        if (box != null) box.size = new System.Numerics.Vector2(CoordinateSystem.World_Clip_Width, CoordinateSystem.World_Clip_Height);
        ObjAry = new List<DisplayObject>();
        init_y = 0;
        foreach (var row in rows)
        {
            DisplayObject? copy = row.type switch
            {
                0 => wintop_link?.Instantiate(),
                1 => wintopMess_link?.Instantiate(),
                2 => wincenterbutton_link?.Instantiate(),
                3 => winButtomButton_link?.Instantiate(),
                4 => winImageload_link?.Instantiate(),
                _ => null,
            };
            if (copy == null) continue;
            addChild(copy, true);
            // Rows stand just in front of the popup, whose own collider covers the screen.
            var lp = copy.sceneObject.localPosition;
            copy.sceneObject.localPosition = new System.Numerics.Vector3(lp.X, lp.Y, -0.05f);
            float parentY = row.type == 4 && parent != null ? parent.y : 0f;
            copy.y = init_y + parentY;
            init_y += RowHeight(copy);
            var table = new Dictionary<string, object?> { ["title_id"] = row.title_id };
            switch (copy)
            {
                case wintop t:
                    t.init(table);
                    break;
                case wintopMess m:
                    table["ButtonName"] = row.ButtonName;
                    m.init(table);
                    break;
                case PopupButtonRow b:
                    table["ButtonName"] = row.ButtonName;
                    b.Popup_Root = this;
                    b.init(table);
                    break;
                case winImageload i:
                    i.Popup_Root = this;
                    i.init(new Dictionary<string, object?>());
                    break;
            }
            ObjAry.Add(copy);
        }
        float up = MathF.Ceiling(init_y * 0.5f);
        foreach (var row in ObjAry)
        {
            row.x -= RowShift;
            row.y -= up;
        }
        easetype = EaseType.easeOutBack;
        base.Init(null);
    }

    private static float RowHeight(DisplayObject row) => row switch
    {
        wintop t => t.height,
        wintopMess m => m.height,
        PopupButtonRow b => b.height,
        winImageload i => i.height,
        _ => 0f,
    };

    public void DoButtonHandle(string Name)
    {
        if (_closing) return;
        _closing = true;
        easetype = EaseType.easeInBack;
        HideWindow(Name);
    }

    public override void WindowsOut(string Type) => root?.PopUpCloseHandle(Type);

    /// <summary>Esc closes with "close"; Enter presses the first button row.</summary>
    public void KeyHandle(KeyCode key)
    {
        if (key == KeyCode.Escape)
        {
            DoButtonHandle("close");
            return;
        }
        if (key != KeyCode.Return) return;
        foreach (var row in ObjAry)
        {
            if (row is not PopupButtonRow b) continue;
            DoButtonHandle(b.Name);
            return;
        }
    }

    public override void Dispose()
    {
        if (deleted) return;
        foreach (var row in ObjAry.ToArray()) row.Dispose();
        ObjAry.Clear();
        var so = IsAttached ? sceneObject : null;
        base.Dispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
