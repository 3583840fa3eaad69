namespace Kelvane.Platform;

/// <summary>
/// Base of everything the backend draws: materials, a sorting layer and order, and the
/// enabled flag. Drawing order is (layer, order, hierarchy order).
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";

    /// <summary>The renderer's own material instances; usually one.</summary>
    public List<Material> materials { get; } = new();

    /// <summary>The first material; created (white, with "_Color") when there is none.</summary>
    public Material material
    {
        get
        {
            if (materials.Count == 0) materials.Add(new Material(null, "_Color"));
            return materials[0];
        }
        set
        {
            if (materials.Count == 0) materials.Add(value);
            else materials[0] = value;
        }
    }

    /// <summary>The material shared with the template when the renderer has no instance of its own.</summary>
    public Material? sharedMaterial { get; set; }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (SortingLayers.IndexOf(value) < 0)
            {
                Log.Warn($"Unknown sorting layer {value}; using Default");
                value = "Default";
            }
            _sortingLayerName = value;
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int SortingLayerIndex { get; private set; } = 1;

    public int sortingOrder { get; set; }

    /// <summary>The material drawn: the own instance, else the shared one.</summary>
    public Material? DrawMaterial => materials.Count > 0 ? materials[0] : sharedMaterial;
}
