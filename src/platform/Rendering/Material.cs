using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// A renderer's material: named colour properties ("_Color", "_TintColor") as its shader
/// declares them, a main colour, a main texture and the texture's offset and scale. The UV
/// origin is the bottom-left corner, so a sprite sheet's frame is chosen by offset and scale.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();

    /// <param name="colorProperties">Colour properties the shader has, each starting white.</param>
    public Material(Texture? texture = null, params string[] colorProperties)
    {
        mainTexture = texture;
        foreach (var p in colorProperties) _colors[p] = Color.white;
    }

    public Material(Material source)
    {
        mainTexture = source.mainTexture;
        color = source.color;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    public Texture? mainTexture { get; set; }

    /// <summary>The main colour; used for tinting when the shader has neither named property.</summary>
    public Color color { get; set; } = Color.white;

    public Vector2 mainTextureOffset { get; set; } = Vector2.Zero;

    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    public bool HasProperty(string name) => _colors.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (_colors.ContainsKey(name)) _colors[name] = value;
        else Log.Debug($"Material has no colour property {name}");
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;

    /// <summary>The colour the backend multiplies the texture by.</summary>
    public Color EffectiveTint
    {
        get
        {
            if (_colors.TryGetValue("_TintColor", out var t)) return t;
            if (_colors.TryGetValue("_Color", out var c)) return c;
            return color;
        }
    }
}
