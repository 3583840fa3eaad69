using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>What a handle drawn over the level in the editor is.</summary>
public enum MarkKind
{
    Corner,
    Selected,
    Fault,
    Pending,
}

/// <summary>
/// The level as the editor shows it, drawn as in a ride (the theme's backdrop, the terrain's
/// art, decorations, flag, the bike at its start), with the editor's handles and grid over it.
/// Its scene object is the level content: one unit per 100 level pixels, y up; the page moves
/// and scales it to pan and zoom. The window's scene supplies the painting.
/// Lifecycle: added by <see cref="IEditorWorld.View"/> → <see cref="Draw"/> after every change
/// → destroyed with the page.
/// </summary>
public abstract class EditorView : Component
{
    /// <summary>Shows <paramref name="doc"/> as it is now, repainting only the terrain an edit since the last call changed.</summary>
    public abstract void Draw(LevelDocument doc);

    /// <summary>Handles at level points, each drawn the same size on screen whatever the zoom.</summary>
    public abstract void Mark(IReadOnlyList<(Vector2 At, MarkKind Kind)> marks, float zoom);

    /// <summary>Grid lines every <paramref name="spacing"/> level pixels over <paramref name="view"/> (left, top, right, bottom), or none.</summary>
    public abstract void Grid(bool on, float spacing, Vector4 view, float zoom);

    /// <summary>Milliseconds the last <see cref="Draw"/> spent repainting terrain, and the blocks it repainted.</summary>
    public (double Milliseconds, int Blocks) LastRepaint { get; protected set; }
}

/// <summary>
/// What the editor's pages need from the window's scene: the checker, the painter, the ride,
/// the player's level files and the built-in levels, the words and buttons in the game's art.
/// </summary>
public interface IEditorWorld
{
    LevelLibrary Library { get; }

    /// <summary>The loader's and the checker's problems with the level, each at the line and corner it blames.</summary>
    IReadOnlyList<LevelProblem> Check(LevelDocument doc);

    /// <summary>A play page riding the level (from <paramref name="from"/> for the bike's body when given), or the reason it cannot be ridden.</summary>
    (Ride.MainPage? Page, string? Problem) Ride(LevelDocument doc, Vector2? from);

    EditorView View(SceneObject parent);

    /// <summary>Milliseconds of the wall clock for the measurements the editor logs (a drag's frames, a ride's first frame); NaN when the program gives none.</summary>
    double Now();

    int BuiltInCount { get; }

    /// <summary>The text of built-in level <paramref name="level"/>'s file (1-based).</summary>
    string BuiltInText(int level);

    /// <summary>A pill picture with its caption (look 0 green, 1 orange, 2 red, 3 grey, 4 a dim backing for words), centred on its origin.</summary>
    SceneObject Pill(string caption, Vector2 size, int look);

    /// <summary>A picture of words ("title", "message" or "small"), centred on its origin.</summary>
    SceneObject Words(string kind, string text);
}
