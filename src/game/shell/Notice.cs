using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The one short notice the game shows over whatever page is up, so every action a player
/// takes answers: "Ghost on", "Screenshot saved", "Finish level 2 to unlock", "Saving…". A
/// new notice replaces the one showing; each stays <see cref="ShowSeconds"/> (or what the
/// caller asks) and fades out over <see cref="FadeSeconds"/>. It stands at the bottom middle
/// of the visible area, between the on-screen controls, and goes with the camera, so a page
/// slide carries it along. Its picture comes from <see cref="MakePicture"/> (the scene's
/// builder paints it); this class only decides when and where.
/// Lifecycle: created once with the scene; <see cref="Show"/> → <see cref="LateUpdate"/>
/// places, fades and removes it; <see cref="OnDestroy"/> removes what shows.
/// </summary>
public sealed class Notice : Component
{
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.3f;

    /// <summary>Design pixels from the visible area's bottom edge to the notice's centre.</summary>
    public const float FromBottom = 64f;

    /// <summary>A picture of the text and its optional second line, its origin at its centre.</summary>
    public Func<string, string?, SceneObject>? MakePicture;

    private SceneObject? _picture;
    private Renderer[] _renderers = [];
    private float _shownAt, _seconds;

    /// <summary>The text showing now, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Its second line, or null.</summary>
    public string? Detail { get; private set; }

    /// <summary>Every notice shown so far, in order, for tests and session reports.</summary>
    public List<string> History { get; } = new();

    /// <summary>The notice of <paramref name="from"/>'s scene, or null when the scene has none (a headless ride).</summary>
    public static Notice? Of(SceneObject from) =>
        from.IsDestroyed ? null : from.Engine.FindObjectOfType<Notice>();

    /// <summary>Shows <paramref name="text"/> (and a smaller <paramref name="detail"/> under it), replacing what shows.</summary>
    public void Show(string text, string? detail = null, float seconds = ShowSeconds)
    {
        Clear();
        Text = text;
        Detail = detail;
        History.Add(detail == null ? text : text + " " + detail);
        Log.Info($"notice: {History[^1]}");
        _shownAt = Time.time;
        _seconds = seconds;
        if (MakePicture == null) return;
        _picture = MakePicture(text, detail);
        _picture.SetParent(sceneObject, false);
        _renderers = _picture.GetComponentsInChildren<Renderer>();
        Place();
    }

    /// <summary>Takes the notice away at once (a notice that only holds while something lasts).</summary>
    public void Hide() => Clear();

    protected override void LateUpdate()
    {
        if (Text == null) return;
        float age = Time.time - _shownAt;
        if (age >= _seconds)
        {
            Clear();
            return;
        }
        Place();
        float alpha = Math.Clamp((_seconds - age) / FadeSeconds, 0f, 1f);
        foreach (var r in _renderers)
        {
            var c = r.material.color;
            r.material.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    // Under the camera, wherever a slide or a ride has moved it.
    private void Place()
    {
        var cam = sceneObject.Engine.MainCamera;
        if (cam == null) return;
        var at = cam.sceneObject.position;
        float y = at.Y - cam.ViewHeight * 0.5f + FromBottom / CoordinateSystem.PixelsPerUnit;
        sceneObject.position = new Vector3(at.X, y, 0f);
    }

    private void Clear()
    {
        Text = null;
        Detail = null;
        _renderers = [];
        if (_picture != null && !_picture.IsDestroyed)
        {
            // A notice's picture is painted for it alone.
            foreach (var r in _picture.GetComponentsInChildren<Renderer>()) r.material.mainTexture?.Discard();
            SceneObject.Destroy(_picture);
        }
        _picture = null;
    }

    protected override void OnDestroy() => Clear();
}
