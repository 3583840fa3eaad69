using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Game.Numbers;

/// <summary>
/// One digit slot of a counter: it owns ten digit objects (one per value) of which at most one
/// is shown. A digit is hidden by moving it to world height 1000 and shown by moving it onto
/// the slot; digit objects are never destroyed or disabled.
/// </summary>
public class Num : Component
{
    private const float HiddenHeight = 1000f;

    public Template<SceneObject>[] Britannic = Array.Empty<Template<SceneObject>>();
    public Template<SceneObject>[] Yahoo = Array.Empty<Template<SceneObject>>();
    public string NumName = "";
    public int currentNum;
    public List<SceneObject> NumberArray = new();
    public bool show;
    public bool visible;

    /// <summary>Creates the ten digit objects in style <paramref name="type"/>.</summary>
    public void init(string type, bool show, float size, string sortName, int sortid)
    {
        NumName = type;
        this.show = show;
        for (int i = 0; i < 10; i++)
        {
            var template = getQuoteObj(i);
            if (template == null)
            {
                Log.Error($"Num: no digit {i} in style {type}");
                return;
            }
            var digit = template.Instantiate();
            digit.position = sceneObject.position;
            digit.rotation = 0;
            digit.SetParent(sceneObject, true);
            digit.localScale = new Vector3(size, size, 0);
            if (sortName != "")
            {
                var r = digit.GetComponent<Renderer>();
                if (r != null)
                {
                    r.sortingLayerName = sortName;
                    r.sortingOrder = sortid;
                }
            }
            NumberArray.Add(digit);
            if (i == currentNum && show) visible = true;
            else Hide(digit);
        }
    }

    /// <summary>Selects 0; it is shown only when the counter shows all digits.</summary>
    public void Reset()
    {
        currentNum = 0;
        visible = false;
        for (int i = 0; i < NumberArray.Count; i++)
        {
            if (i == 0 && show)
            {
                Show(NumberArray[0]);
                visible = true;
            }
            else
            {
                Hide(NumberArray[i]);
            }
        }
    }

    /// <summary>Selects and shows digit <paramref name="tmp"/> (0 to 9), or hides the slot for -1.</summary>
    public void setNum(int tmp)
    {
        if (NumberArray.Count < 10) return;
        if (tmp == -1)
        {
            Hide(NumberArray[currentNum]);
            visible = false;
            currentNum = 0;
            return;
        }
        if (tmp < 0 || tmp > 9)
        {
            Log.Error($"Num: {tmp} is not a digit");
            return;
        }
        if (tmp != currentNum) Hide(NumberArray[currentNum]);
        currentNum = tmp;
        Show(NumberArray[tmp]);
        visible = true;
    }

    public Template<SceneObject>? getQuoteObj(int index)
    {
        var set = NumName switch
        {
            "Britannic" => Britannic,
            "Yahoo" => Yahoo,
            _ => null,
        };
        return set != null && index >= 0 && index < set.Length ? set[index] : null;
    }

    /// <summary>The digit value shown, or -1 when the slot is hidden.</summary>
    public int ShownDigit => visible ? currentNum : -1;

    private void Hide(SceneObject digit)
    {
        var p = sceneObject.position;
        digit.position = new Vector3(p.X, HiddenHeight, p.Z);
    }

    private void Show(SceneObject digit) => digit.position = sceneObject.position;
}
