/*
 * Keeps a small state (the entries read from the library, the chosen index, a status line, a name
 * being typed, a stem waiting for its delete answer) and draws the whole page from it. Buttons and
 * keys change that state and mark the page dirty; the ticker's next call to Frame then destroys
 * the old pictures and builds new ones. Command keys come through KeyHandle, while the letters of
 * a new name are polled in Frame. World supplies both the library and the pictures, so it has to
 * be set before OnShow, which reads the list.
 */
using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// The editor's list of the player's levels, from "Create" on the menu: pick one and open,
/// rename, duplicate or delete it (a confirmation asks first), start a new one, or open a
/// built-in level as a copy. Up and Down move the choice, Enter opens, Esc goes back to the
/// menu. Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (list read, buttons) →
/// <see cref="Dispose"/> after the slide away.
/// </summary>
public class EditorListPage : PageInterface
{
    public const string Name = "EditorListPage";
    public const string Title = "My levels";

    /// <summary>Levels listed at once; Up and Down scroll further.</summary>
    public const int Rows = 8;

    public IEditorWorld? World;

    public IReadOnlyList<LibraryEntry> Entries => _entries;
    /// <summary>
    /// Index into the entries, not a stem: after a copy or rename it stays at its position,
    /// whatever entry then stands there. It is 0 for an empty list.
    /// </summary>
    public int Chosen { get; private set; }
    /// <summary>
    /// Counts from 1, the number shown on the button and passed to BuiltInText.
    /// </summary>
    public int BuiltIn { get; private set; } = 1;
    /// <summary>
    /// Stem to be deleted on a yes, null while no question is open. It is fixed when the question
    /// opens, so the answer does not depend on the choice.
    /// </summary>
    public string? Confirming { get; private set; }
    public string Status { get; private set; } = "";

    private List<LibraryEntry> _entries = new();
    /// <summary>
    /// Everything Rebuild has put on the page; a picture not added here would survive the next
    /// rebuild and pile up.
    /// </summary>
    private readonly List<SceneObject> _shown = new();
    /// <summary>
    /// Index of the entry in the top row.
    /// </summary>
    private int _first;
    /// <summary>
    /// Null when no rename is under way; an empty string means the prompt is open with nothing
    /// typed yet.
    /// </summary>
    private string? _typing;

    private static float Mid => CoordinateSystem.Flash_Clip_width * 0.5f;

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = Name;
        Reload();
        // Builds at once instead of waiting for the ticker, and clears the flag Reload has just
        // set, so the first Frame does not build again.
        Rebuild();
        new SceneObject("ticker", sceneObject).AddComponent<EditorTicker>().Tick = Frame;
    }

    private void Reload()
    {
        _entries = World?.Library.Entries() ?? new List<LibraryEntry>();
        // The inner Max keeps the upper bound at 0 for an empty list, since Clamp throws when the
        // maximum is below the minimum. Deleting the last of three entries moves the choice from 2
        // to 1.
        Chosen = Math.Clamp(Chosen, 0, Math.Max(0, _entries.Count - 1));
        Build();
    }

    private LibraryEntry? Current => Chosen < _entries.Count ? _entries[Chosen] : null;

    public void New()
    {
        if (World == null) return;
        string stem = World.Library.FreeStem("level");
        var doc = LevelDocument.New(stem);
        Status = World.Library.Save(stem, doc.Text, ridable: true) ?? "";
        // Passes the stem because the list has not been read again, so Current would still be the
        // earlier choice.
        if (Status.Length == 0) Open(stem);
    }

    public void Open(string? stem = null)
    {
        stem ??= Current?.Stem;
        if (stem == null) return;
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.GoToPage(GameConfig.EDITOR_INDEX, new Dictionary<string, object?> { [EditorPage.StemKey] = stem });
    }

    /// <summary>Writes built-in level <see cref="BuiltIn"/>'s file, byte for byte, as a level of the player's own and opens it.</summary>
    public void OpenBuiltInCopy()
    {
        if (World == null) return;
        string stem = World.Library.FreeStem("level" + BuiltIn.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-copy");
        string? error;
        try
        {
            // Save reports failure as text and null as success, while reading the built-in level
            // may throw; the catch turns file and format errors into the same text, and other
            // exceptions pass on.
            error = World.Library.Save(stem, World.BuiltInText(BuiltIn), ridable: true);
        }
        catch (Exception e) when (e is IOException or Kelvane.Game.Formats.FileFormatException)
        {
            error = e.Message;
        }
        if (error != null)
        {
            Status = error;
            Build();
            return;
        }
        Open(stem);
    }

    public void Duplicate()
    {
        if (World == null || Current == null) return;
        var copy = World.Library.Duplicate(Current.Stem, out var error);
        Status = error ?? $"Copied to {copy}";
        Reload();
    }

    public void Rename()
    {
        if (Current == null) return;
        _typing = "";
        Build();
    }

    public void Delete()
    {
        if (Current == null) return;
        Confirming = Current.Stem;
        Build();
    }

    public void ConfirmDelete(bool yes)
    {
        // Runs before Confirming is cleared, because both the deletion and the message need the
        // stem.
        if (yes && Confirming != null && World != null) Status = World.Library.Delete(Confirming) ?? $"Deleted {Confirming}";
        Confirming = null;
        Reload();
    }

    public void Back()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    public override void KeyHandle(KeyCode key)
    {
        // While a name is typed only Esc acts here. Enter belongs to Frame, and the return keeps
        // it and the arrows from reaching the list.
        if (_typing != null)
        {
            if (key == KeyCode.Escape)
            {
                _typing = null;
                Build();
            }
            return;
        }
        if (Confirming != null)
        {
            if (key == KeyCode.Escape) ConfirmDelete(false);
            else if (key == KeyCode.Return) ConfirmDelete(true);
            return;
        }
        switch (key)
        {
            case KeyCode.UpArrow: Choose(Chosen - 1); break;
            case KeyCode.DownArrow: Choose(Chosen + 1); break;
            case KeyCode.Return: Open(); break;
            case KeyCode.Escape: Back(); break;
        }
    }

    private void Choose(int index)
    {
        if (_entries.Count == 0) return;
        Chosen = Math.Clamp(index, 0, _entries.Count - 1);
        // Scrolls just far enough to show the choice. With 8 rows from entry 0, choosing entry 8
        // sets the top to 8 - 8 + 1 = 1, so entries 1 to 8 show.
        if (Chosen < _first) _first = Chosen;
        if (Chosen >= _first + Rows) _first = Chosen - Rows + 1;
        Build();
    }

    private void Frame()
    {
        if (_dirty) Rebuild();
        if (_typing == null) return;
        foreach (var name in Input.KeyNamesDown)
        {
            // At the length limit the test fails and the key falls through to the continue, so it
            // is dropped without a rebuild.
            if (name.Length == 1 && char.IsLetterOrDigit(name[0]) && _typing.Length < LevelLibrary.MaxStem) _typing += name.ToLowerInvariant();
            else if (name is "Space" or "Minus" && _typing.Length < LevelLibrary.MaxStem) _typing += "-";
            else if (name == "Backspace" && _typing.Length > 0) _typing = _typing[..^1];
            else if (name is "Enter" or "KpEnter")
            {
                // An empty name just closes the prompt. The return below is needed because _typing
                // is now null and the loop's tests would read its length.
                string wanted = _typing;
                _typing = null;
                if (World != null && Current != null && wanted.Length > 0)
                {
                    string stem = LevelLibrary.StemOf(wanted);
                    Status = World.Library.Rename(Current.Stem, stem) ?? $"Renamed to {stem}";
                }
                Reload();
                return;
            }
            else continue;
            Build();
        }
    }

    // ---- the page's pictures ----

    // Built again at the next frame, never inside a button's own event: the button pressed is among what goes.
    private void Build() => _dirty = true;

    /// <summary>
    /// Several changes between two frames cost a single rebuild.
    /// </summary>
    private bool _dirty;

    private void Rebuild()
    {
        _dirty = false;
        foreach (var so in _shown) SceneObject.Destroy(so);
        _shown.Clear();
        // Words and Button rely on this check when they use World without testing it.
        if (World == null) return;
        Words("title", Title, new Vector2(Mid, 40f));
        float y = 88f;
        // In the list's own column, a line at a time: across the page it ran under the buttons.
        if (_entries.Count == 0)
        {
            string[] lines = ["No levels yet:", "New draws one,", "or copy a built-in level"];
            for (int i = 0; i < lines.Length; i++) Words("message", lines[i], new Vector2(Mid - 120f, 130f + 30f * i));
        }
        for (int i = _first; i < Math.Min(_entries.Count, _first + Rows); i++)
        {
            var e = _entries[i];
            // A copy for the closure: all closures of a for loop share its variable, so each row
            // would otherwise see its final value.
            int index = i;
            string caption = e.Stem + (e.Draft ? (e.Ridable ? "  (draft)" : "  (draft only)") : "");
            Button(caption, new Vector2(Mid - 120f, y), new Vector2(300f, 30f), i == Chosen ? 1 : 0, () =>
            {
                if (Chosen == index) Open();
                else Choose(index);
            });
            y += 36f;
        }
        float bx = Mid + 150f;
        Button("New", new Vector2(bx + 60f, 88f), new Vector2(150f, 30f), 0, New);
        // Without a choice only the look changes; the button still answers, and the called method
        // returns on a null Current.
        Button("Open", new Vector2(bx + 60f, 124f), new Vector2(150f, 30f), Current != null ? 0 : 3, () => Open());
        Button("Rename", new Vector2(bx + 60f, 160f), new Vector2(150f, 30f), Current != null ? 0 : 3, Rename);
        Button("Duplicate", new Vector2(bx + 60f, 196f), new Vector2(150f, 30f), Current != null ? 0 : 3, Duplicate);
        Button("Delete", new Vector2(bx + 60f, 232f), new Vector2(150f, 30f), Current != null ? 2 : 3, Delete);
        Button($"Built-in {BuiltIn}", new Vector2(bx + 60f, 290f), new Vector2(150f, 30f), 3, () =>
        {
            // Steps round from the last to the first: with 3 levels, 1, 2, 3, 1. The Max avoids a
            // remainder by zero and keeps the number at 1.
            BuiltIn = BuiltIn % Math.Max(1, World.BuiltInCount) + 1;
            Build();
        });
        Button("Open a copy", new Vector2(bx + 60f, 326f), new Vector2(150f, 30f), 0, OpenBuiltInCopy);
        Button("Back", new Vector2(60f, 30f), new Vector2(90f, 30f), 3, Back);
        if (Status.Length > 0) Words("small", Status, new Vector2(Mid, CoordinateSystem.Flash_Clip_height - 20f));
        if (_typing != null) Words("message", $"New name: {_typing}_   (Enter to keep, Esc to drop)", new Vector2(Mid, 400f));
        if (Confirming != null)
        {
            // A panel over the page: the question and its two answers, nearer the camera than the list.
            var panel = World.Pill("", new Vector2(440f, 96f), 4);
            panel.SetParent(sceneObject, false);
            panel.localPosition = new Vector3(Mid / CoordinateSystem.PixelsPerUnit, -418f / CoordinateSystem.PixelsPerUnit, -1.8f);
            _shown.Add(panel);
            Words("message", $"Delete {Confirming}? It cannot be undone.", new Vector2(Mid, 398f), -1.9f);
            // The depth does two jobs: it puts the button in front of the panel, and at -2 or
            // nearer Button treats it as part of the question and lets it answer.
            Button("Delete", new Vector2(Mid - 80f, 440f), new Vector2(130f, 32f), 2, () => ConfirmDelete(true), -2f);
            Button("Cancel", new Vector2(Mid + 80f, 440f), new Vector2(130f, 32f), 3, () => ConfirmDelete(false), -2f);
        }
    }

    private void Words(string kind, string text, Vector2 at, float z = 0f)
    {
        var so = World!.Words(kind, text);
        so.SetParent(sceneObject, false);
        // Positions are given in pixels with y downwards; the scene uses units with y upwards,
        // hence the division and the minus sign.
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, z);
        _shown.Add(so);
    }

    private void Button(string caption, Vector2 at, Vector2 size, int look, Action press, float z = -0.5f)
    {
        var so = new SceneObject("button " + caption, sceneObject);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, z);
        // The collider takes scene units, while Pill below gets the same size in pixels.
        so.AddComponent<BoxCollider2D>().size = size / CoordinateSystem.PixelsPerUnit;
        var button = so.AddComponent<SimpleButton>();
        addChild(button, false);
        var pic = World!.Pill(caption, size, look);
        pic.SetParent(so, false);
        pic.localPosition = Vector3.Zero;
        // While the confirmation asks, only its own buttons answer.
        bool live = Confirming == null || z <= -2f;
        // Whether the button answers was settled when it was built, so opening or closing the
        // question takes effect only with the next rebuild.
        button.addEventListener(MouseEvent.MOUSE_UP, () =>
        {
            if (!live) return;
            Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
            press();
        });
        _shown.Add(so);
    }

    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
