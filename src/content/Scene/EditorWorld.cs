using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell.Editor;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The window scene's side of the level editor: the checker (<see cref="EditorCheck"/>), the
/// painted view, test rides on a play page of the game's own art, the player's level folder
/// and the built-in levels' files, and the game's words and buttons.
/// </summary>
public sealed class EditorWorld : IEditorWorld
{
    /// <summary>The data folder's folder of the player's own levels ("My levels").</summary>
    public const string LevelsFolder = "levels";

    private readonly GameArt _art;
    private readonly PageArtSet _pageArt;
    private readonly LevelFolder _builtIn;

    public EditorWorld(GameArt art, PageArtSet pageArt, LevelFolder builtIn, string folder)
    {
        _art = art;
        _pageArt = pageArt;
        _builtIn = builtIn;
        Library = new LevelLibrary(folder);
    }

    public LevelLibrary Library { get; }

    /// <summary>The program's wall clock in milliseconds; null in tests and benchmarks, which measure for themselves.</summary>
    public Func<double>? WallClock { get; init; }

    public double Now() => WallClock?.Invoke() ?? double.NaN;

    public int BuiltInCount => _builtIn.Count;

    public string BuiltInText(int level) =>
        new System.Text.UTF8Encoding(false).GetString(LocalFiles.ReadAllBytes(_builtIn.LevelPath(level), LevelFile.MaxFileBytes));

    public IReadOnlyList<LevelProblem> Check(LevelDocument doc) => EditorCheck.Run(doc).Problems;

    public (MainPage? Page, string? Problem) Ride(LevelDocument doc, Vector2? from)
    {
        var ride = doc;
        if (from is { } at)
        {
            // A copy with the bike moved: the document and its undo history stay as they are.
            ride = LevelDocument.Parse(doc.Text);
            ride.Apply(LevelEdits.MoveStart(ride, new Vector2(MathF.Round(at.X), MathF.Round(at.Y))));
        }
        var check = EditorCheck.Run(ride);
        if (!check.Ridable)
        {
            var first = check.Problems.Count > 0 ? check.Problems[0].ToString() : "the level does not load";
            return (null, (from != null ? "Cannot ride from here: " : "Fix the problems to ride: ") + first);
        }
        var page = MainPageTemplate.Create([check.File!], _art).Instantiate();
        return (page, null);
    }

    public EditorView View(SceneObject parent) => EditorLevelView.Attach(parent, _art, _pageArt, Now);

    public SceneObject Pill(string caption, Vector2 size, int look)
    {
        var kind = look switch { 1 => PopupArt.Look.Orange, 2 => PopupArt.Look.Red, 3 or 4 => PopupArt.Look.Grey, _ => PopupArt.Look.Green };
        var pill = Picture("pill", _pageArt.Pill(size, kind), owned: false, order: 5);
        // Look 4: a dim backing for lines of words.
        if (look == 4) pill.GetComponent<SpriteRenderer>()!.material.color = new Kelvane.Platform.Color(0.2f, 0.2f, 0.25f, 0.7f);
        if (caption.Length == 0) return pill;
        // The small line font: the editor's many buttons in two rows need short captions.
        var words = Picture("caption", Caption(caption), owned: false, order: 6);
        words.SetParent(pill, false);
        words.localPosition = new Vector3(0f, 0f, -0.01f);
        return pill;
    }

    private readonly Dictionary<string, Texture> _captions = new();

    private Texture Caption(string text)
    {
        if (!_captions.TryGetValue(text, out var t)) _captions[text] = t = NoticeArt.PaintLine(text, _pageArt.Scale);
        return t;
    }

    public SceneObject Words(string kind, string text)
    {
        // Painted for this one label and let go with it: problem lists and typed names change at every key.
        var texture = kind switch
        {
            "title" => PopupArt.PaintTitle(text, _pageArt.Scale),
            "message" => PopupArt.PaintMessage(text, _pageArt.Scale),
            _ => NoticeArt.PaintLine(text, _pageArt.Scale),
        };
        return Picture("words", texture, owned: true, order: 6);
    }

    private SceneObject Picture(string name, Texture texture, bool owned, int order)
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, _pageArt.Scale);
        r.sortingLayerName = "UI";
        r.sortingOrder = order;
        if (owned) so.AddComponent<OwnedTexture>().Texture = texture;
        return so;
    }

    /// <summary>Discards a texture painted for one picture when the picture goes.</summary>
    private sealed class OwnedTexture : Component
    {
        public Texture? Texture;

        protected override void OnDestroy() => Texture?.Discard();
    }
}
