using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// The level editor: the level drawn as in a ride under two rows of buttons, its problems
/// listed at the bottom. Tools: corners (drag one, press on an edge to insert one, Delete
/// removes the chosen one), a new polygon (click its corners, Enter or a click on the first
/// closes it), the start and the flag (press and drag), decorations (a click places the
/// chosen kind, a click on one removes it) and hints (a click places one, its text typed).
/// Dragging empty ground or the arrow keys pan, the wheel or +/- zoom, G switches the grid's
/// snap. Z / Y (also with Ctrl) undo and redo, T rides from the start, H from the pointer
/// (W A S D, the ride's own keys, pan as the arrows do, so none of them saves). Shown with "Stem" = the level file to edit.
/// Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (document read, view and buttons
/// built, frame listener) → frames → <see cref="Dispose"/> (unsaved work kept as a draft).
/// </summary>
public class EditorPage : PageInterface
{
    public const string Name = "EditorPage";
    public const string StemKey = "Stem";

    /// <summary>Grid pitch in level pixels when snapping is on.</summary>
    public const float GridStep = 10f;

    /// <summary>Screen pixels within which a press takes a corner, edge or decoration.</summary>
    public const float PickRadius = 9f;

    /// <summary>Most corner handles drawn at once; zoomed out further, only the chosen and faulty ones show.</summary>
    public const int MaxHandles = 1500;

    public const float MinZoom = 0.1f, MaxZoom = 8f;

    /// <summary>Tools by the caption of their button.</summary>
    public enum Tool
    {
        Points,
        Polygon,
        Start,
        Flag,
        Deco,
        Hint,
    }

    public static readonly string[] DecoKinds = ["tree", "pine", "bush", "rock", "cactus", "flowers", "sign", "snowman"];
    public static readonly string[] Themes = ["meadow", "desert", "dusk_forest", "snow"];

    public IEditorWorld? World;

    public LevelDocument? Document { get; private set; }
    public EditorView? View { get; private set; }
    public string Stem { get; private set; } = "";
    public Tool Current { get; private set; } = Tool.Points;
    public bool Snap { get; private set; } = true;
    public float Zoom { get; private set; } = 1f;

    /// <summary>The level point at the visible area's top-left corner.</summary>
    public Vector2 Pan { get; private set; } = Vector2.Zero;

    public IReadOnlyList<LevelProblem> Problems { get; private set; } = [];

    /// <summary>The chosen corner: its polygon's line and its index, or (-1, -1).</summary>
    public (int Line, int Index) Selected { get; private set; } = (-1, -1);

    /// <summary>The corners of the polygon being drawn.</summary>
    public IReadOnlyList<Vector2> Pending => _pending;

    /// <summary>The test ride under way, or null.</summary>
    public MainPage? Riding { get; private set; }

    /// <summary>The last line the status shows ("Saved", a refusal, a ride's time).</summary>
    public string Status { get; private set; } = "";

    // The log keeps what the player was told: a session or a bug report shows the editor's story.
    private void SetStatus(string text)
    {
        Status = text;
        Log.Info("Editor: " + text);
    }

    private readonly List<Vector2> _pending = new();
    private readonly List<SceneObject> _labels = new();
    private readonly List<(string Caption, Vector2 At, Vector2 Size, Func<int> Look, Action Press, SceneObject Holder)> _buttons = new();
    private readonly Dictionary<SceneObject, (string, int)> _shown = new();
    private SceneObject? _canvas;
    private int _decoKind;
    private int _checkedRevision = -1, _drawnRevision = -1;
    private bool _fromStart;
    private float _rideEndAt = -1f;
    private Drag _drag;
    private Vector2 _dragFrom, _panFrom;
    private Vector2 _lastPointer;
    private string? _typing;
    private Action<string>? _typed;

    private enum Drag
    {
        None,
        Pan,
        Corner,
        Start,
        Flag,
        Deco,
    }

    private int _dragLine = -1;

    private static float Width => CoordinateSystem.Flash_Clip_width;
    private static float Height => CoordinateSystem.Flash_Clip_height;

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = Name;
        if (World == null) return;
        Stem = Para.TryGetValue(StemKey, out var s) && s is string stem ? stem : World.Library.FreeStem("level");
        string? text = null;
        try
        {
            if (World.Library.Exists(Stem)) text = World.Library.Read(Stem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Kelvane.Game.Formats.FileFormatException)
        {
            // The file stays as it is: what is shown instead is never kept over it or as its draft.
            _unread = true;
            SetStatus("Cannot open it: " + e.Message);
        }
        Document = text != null ? LevelDocument.Parse(text) : LevelDocument.New(Stem);
        Document.Changed += OnChanged;
        View = World.View(sceneObject);
        BuildCanvas();
        BuildButtons();
        Place();
        Refresh();
        new SceneObject("ticker", sceneObject).AddComponent<EditorTicker>().Tick = Frame;
    }

    // ---- pointer ----

    /// <summary>The full-screen catcher behind the buttons: presses that take no button go to the level.</summary>
    private void BuildCanvas()
    {
        _canvas = new SceneObject("canvas", sceneObject);
        _canvas.localPosition = new Vector3(Width * 0.5f / CoordinateSystem.PixelsPerUnit, -Height * 0.5f / CoordinateSystem.PixelsPerUnit, -0.1f);
        _canvas.AddComponent<BoxCollider2D>().size = new Vector2(Width, Height) / CoordinateSystem.PixelsPerUnit;
        _canvas.AddComponent<EditorCanvas>().Page = this;
    }

    /// <summary>The level point under the pointer.</summary>
    public Vector2 PointerInLevel()
    {
        var cam = sceneObject.Engine.MainCamera;
        if (cam == null || View == null) return Vector2.Zero;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var local = View.sceneObject.InverseTransformPoint(new Vector2(world.X, world.Y));
        return new Vector2(local.X * CoordinateSystem.PixelsPerUnit, -local.Y * CoordinateSystem.PixelsPerUnit);
    }

    private Vector2 Snapped(Vector2 p) => Snap ? new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep) : p;

    internal void PointerDown()
    {
        if (Document == null || Riding != null || _typing != null) return;
        var at = PointerInLevel();
        _lastPointer = at;
        Log.Debug($"Editor: press at {at} with {Current}");
        float r = PickRadius / Zoom;
        _drag = Drag.None;
        switch (Current)
        {
            case Tool.Points:
                if (NearestCorner(at, r) is var (line, index))
                {
                    Selected = (line, index);
                    _drag = Drag.Corner;
                }
                else if (NearestEdge(at, r) is var (eline, eindex))
                {
                    Document.Apply(LevelEdits.InsertPoint(Document, eline, eindex + 1, Snapped(at)));
                    Selected = (eline, eindex + 1);
                    _drag = Drag.Corner;
                }
                else StartPan();
                break;
            case Tool.Polygon:
                if (_pending.Count >= LevelEdits.MinCorners && Vector2.Distance(_pending[0], at) <= r) ClosePolygon();
                else _pending.Add(Snapped(at));
                break;
            case Tool.Start:
                _drag = Drag.Start;
                Document.Apply(LevelEdits.MoveStart(Document, Snapped(at)));
                break;
            case Tool.Flag:
                _drag = Drag.Flag;
                Document.Apply(LevelEdits.MoveFlag(Document, Snapped(at)));
                break;
            case Tool.Deco:
                if (NearestDeco(at, r * 2f) is int deco)
                {
                    _dragLine = deco;
                    _drag = Drag.Deco;
                    _dragFrom = at;
                }
                else Document.Apply(LevelEdits.AddDecoration(Document, DecoKinds[_decoKind], Snapped(at)));
                break;
            case Tool.Hint:
                float x = Snapped(at).X;
                Type("Hint text", "", t =>
                {
                    if (t.Length > 0) Document.Apply(LevelEdits.AddHint(Document, x, t));
                });
                break;
        }
        Refresh();
    }

    internal void PointerDrag()
    {
        if (Document == null || Riding != null) return;
        double now = World?.Now() ?? double.NaN;
        if (_drag == Drag.Corner && _lastDragAt >= 0 && !double.IsNaN(now)) _dragFrames.Add((float)(now - _lastDragAt));
        _lastDragAt = now;
        var at = PointerInLevel();
        _lastPointer = at;
        switch (_drag)
        {
            case Drag.Pan:
                // The point under the pointer stays under it.
                var screenNow = ScreenOf(at);
                Pan = _panFrom - (screenNow - ScreenOf(_dragFrom)) / Zoom;
                _panFrom = Pan;
                Place();
                break;
            case Drag.Corner:
                Document.Apply(LevelEdits.MovePoint(Document, Selected.Line, Selected.Index, Snapped(at)));
                break;
            case Drag.Start:
                Document.Apply(LevelEdits.MoveStart(Document, Snapped(at)));
                break;
            case Drag.Flag:
                Document.Apply(LevelEdits.MoveFlag(Document, Snapped(at)));
                break;
            case Drag.Deco when Vector2.Distance(at, _dragFrom) > PickRadius / Zoom:
                Document.Apply(LevelEdits.MoveDecoration(Document, _dragLine, Snapped(at)));
                break;
        }
    }

    internal void PointerUp()
    {
        if (Document == null) return;
        if (_dragFrames.Count > 0) LogDragFrames();
        // A decoration pressed and let go where it was is removed; one dragged stays where it went.
        if (_drag == Drag.Deco && Vector2.Distance(PointerInLevel(), _dragFrom) <= PickRadius / Zoom)
            Document.Apply(LevelEdits.RemoveDecoration(Document, _dragLine));
        _drag = Drag.None;
        Document.EndMerge();
        Refresh();
    }

    // Frame to frame times of a corner's drag: what a player dragging on a long level feels.
    private readonly List<float> _dragFrames = new();
    private double _lastDragAt = -1;

    private void LogDragFrames()
    {
        _dragFrames.Sort();
        float p50 = _dragFrames[_dragFrames.Count / 2], p95 = _dragFrames[(int)(_dragFrames.Count * 0.95f)], worst = _dragFrames[^1];
        var (ms, blocks) = View?.LastRepaint ?? (0, 0);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Editor: corner drag of {_dragFrames.Count} frames: {p50:0.0} ms a frame (95 % within {p95:0.0}, worst {worst:0.0}); the last move repainted {blocks} block(s) in {ms:0.0} ms"));
        _dragFrames.Clear();
        _lastDragAt = -1;
    }

    private void StartPan()
    {
        _drag = Drag.Pan;
        _dragFrom = PointerInLevel();
        _panFrom = Pan;
    }

    // The page's Flash pixels of a level point (for the pan, which moves the view under the pointer).
    private Vector2 ScreenOf(Vector2 level) => (level - Pan) * Zoom;

    private (int, int)? NearestCorner(Vector2 at, float r)
    {
        (int, int)? best = null;
        float bestD = r * r;
        var doc = Document!;
        for (int line = 0; line < doc.Lines.Count; line++)
        {
            if (doc.Lines[line].Item is not PolyItem poly) continue;
            var pts = poly.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                float d = Vector2.DistanceSquared(pts[i], at);
                if (d <= bestD)
                {
                    bestD = d;
                    best = (line, i);
                }
            }
        }
        return best;
    }

    /// <summary>The edge nearest to <paramref name="at"/> within <paramref name="r"/>: its polygon's line and the index of its first corner.</summary>
    private (int, int)? NearestEdge(Vector2 at, float r)
    {
        (int, int)? best = null;
        float bestD = r;
        var doc = Document!;
        for (int line = 0; line < doc.Lines.Count; line++)
        {
            if (doc.Lines[line].Item is not PolyItem poly) continue;
            var pts = poly.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                float d = DistanceToSegment(at, pts[i], pts[(i + 1) % pts.Length]);
                if (d <= bestD)
                {
                    bestD = d;
                    best = (line, i);
                }
            }
        }
        return best;
    }

    private int? NearestDeco(Vector2 at, float r)
    {
        int? best = null;
        float bestD = r;
        var doc = Document!;
        for (int line = 0; line < doc.Lines.Count; line++)
        {
            if (doc.Lines[line].Item is not DecoItem d) continue;
            // A prop stands on its point: its body is above it.
            float dist = MathF.Min(Vector2.Distance(d.At, at), Vector2.Distance(d.At - new Vector2(0, 20), at));
            if (dist <= bestD)
            {
                bestD = dist;
                best = line;
            }
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private void ClosePolygon()
    {
        if (Document == null) return;
        if (_pending.Count >= LevelEdits.MinCorners) Document.Apply(LevelEdits.AddPolygon(Document, _pending));
        _pending.Clear();
        Refresh();
    }

    // ---- operations the buttons and keys share ----

    public void SetTool(Tool tool)
    {
        if (Current == Tool.Polygon && tool != Tool.Polygon) ClosePolygon();
        Current = tool;
        Refresh();
    }

    public void Undo()
    {
        if (Document?.Undo() == true) SetStatus("Undone");
        Refresh();
    }

    public void Redo()
    {
        if (Document?.Redo() == true) SetStatus("Redone");
        Refresh();
    }

    public void DeleteSelected()
    {
        if (Document == null || Selected.Line < 0) return;
        var edit = LevelEdits.DeletePoint(Document, Selected.Line, Selected.Index);
        if (edit.Steps.Count == 0) SetStatus("A polygon keeps at least three corners");
        Document.Apply(edit);
        Selected = (-1, -1);
        Refresh();
    }

    public void DeletePolygon()
    {
        if (Document == null || Selected.Line < 0) return;
        Document.Apply(LevelEdits.DeletePolygon(Document, Selected.Line));
        Selected = (-1, -1);
        Refresh();
    }

    public void NextTheme()
    {
        if (Document == null) return;
        int i = Array.IndexOf(Themes, Document.Theme);
        Document.Apply(LevelEdits.SetTheme(Document, Themes[(i + 1) % Themes.Length]));
        Refresh();
    }

    public void NextDecoKind()
    {
        _decoKind = (_decoKind + 1) % DecoKinds.Length;
        Current = Tool.Deco;
        Refresh();
    }

    public void Rename() => Type("Level name", Document?.Name ?? "", t =>
    {
        if (Document == null || t.Length == 0) return;
        Document.Apply(LevelEdits.SetName(Document, t));
        string stem = LevelLibrary.StemOf(t);
        if (stem != Stem && World != null)
        {
            stem = World.Library.FreeStem(t);
            if (World.Library.Exists(Stem) && World.Library.Rename(Stem, stem) is { } error) SetStatus(error);
            else Stem = stem;
        }
    });

    /// <summary>
    /// Saves: ridable into the "My levels" folder when the check finds nothing, else as a draft
    /// beside it, where the pack never reads it.
    /// </summary>
    public void Save()
    {
        if (Document == null || World == null) return;
        if (_unread)
        {
            SetStatus("This level's file could not be read: nothing is saved over it");
            return;
        }
        Recheck();
        bool ridable = Problems.Count == 0;
        var error = World.Library.Save(Stem, Document.Text, ridable);
        if (error != null) SetStatus("Not saved: " + error);
        else
        {
            Document.MarkSaved();
            SetStatus(ridable ? $"Saved as {Stem}.txt in My levels" : $"Kept as a draft: {Problems.Count} problem(s) to fix before it can be ridden");
        }
        Refresh();
    }

    public void Back()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        KeepWork();
        stage?.BackToPage(GameConfig.EDITOR_LIST_INDEX, null);
    }

    // Work left unsaved is never lost: it goes to the draft, which never touches the ridable file.
    private bool _unread;

    private void KeepWork()
    {
        if (_unread) return;
        if (Document is { Dirty: true } && World != null && World.Library.Save(Stem, Document.Text, ridable: false) == null) Document.MarkSaved();
    }

    /// <summary>Rides the level at once: from its start, or (<paramref name="here"/>) from the pointer's place, which is not a real run.</summary>
    public void TestRide(bool here)
    {
        if (Document == null || World == null || Riding != null) return;
        ClosePolygon();
        _rideAsked = World.Now();
        _rideFrames = 0;
        var (page, problem) = World.Ride(Document, here ? _lastPointer : null);
        if (page == null)
        {
            SetStatus(problem ?? "The level cannot be ridden");
            Refresh();
            return;
        }
        Log.Debug($"Editor: to the ride: pan {Pan}, zoom {Zoom}, view at {View?.sceneObject.position}, page at {sceneObject.position}, camera at {sceneObject.Engine.MainCamera?.sceneObject.position}");
        _fromStart = !here;
        _rideEndAt = -1f;
        Riding = page;
        page.TestRide = true;
        Show(false);
        stage?.addChild(page, true);
        page.SetFlashPostion(0, 0);
        page.OnInit(GameConfig.MAIN_INDEX);
        page.OnShow(new Dictionary<string, object?> { ["LevelNum"] = 1 });
        // "Level 1 of 8" would name a place in a pack this ride is not part of, and the pause
        // panel's ways lead to the level select: Esc is the way back here.
        page.LevelView?.sceneObject.SetActive(false);
        page.PausedButtom?.sceneObject.SetActive(false);
    }

    /// <summary>Ends the test ride and comes back to the editor as it was (view and undo history kept).</summary>
    public void EndRide()
    {
        var page = Riding;
        if (page == null) return;
        Riding = null;
        (stage as GameStage)?.disEnableViBoard();
        page.Dispose();
        Show(true);
        Log.Debug($"Editor: back from the ride: pan {Pan}, zoom {Zoom}, view at {View?.sceneObject.position}, page at {sceneObject.position}, camera at {sceneObject.Engine.MainCamera?.sceneObject.position}");
        Refresh();
    }

    private double _rideAsked;
    private int _rideFrames;

    private void RideFrame()
    {
        var page = Riding!;
        // The frame after the first one the ride drew: how long the player waited for it.
        if (++_rideFrames == 2 && World != null && !double.IsNaN(_rideAsked))
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Editor: test ride's first frame {World.Now() - _rideAsked:0} ms after it was asked for"));
        if (page.gameState is not (1 or 2) || _rideEndAt >= 0) return;
        // The crash or the finish stays on screen a moment before the editor comes back.
        _rideEndAt = Time.time + 1f;
        if (page.gameState == 1)
        {
            SetStatus(page.crashCause switch
            {
                CrashCause.OffCourse => "Fell off the course",
                CrashCause.Fold => "Crashed: the bike folded",
                _ => "Crashed",
            } + ". T rides again");
            return;
        }
        double seconds = Math.Round(page.levelTimeCounter, 3);
        SetStatus(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Finished in {seconds:0.000} s"));
        if (_fromStart) RecordPar(seconds);
    }

    // The author's best finish is the level's par: kept only where it is better, and only where the loader reads it.
    private void RecordPar(double seconds)
    {
        if (Document == null || World == null) return;
        var (_, par) = Document.First<ParItem>();
        if (par != null && LevelItem.Num(par.Seconds, out float old) && old <= seconds) return;
        var trial = LevelDocument.Parse(Document.Text);
        int before = World.Check(trial).Count;
        trial.Apply(LevelEdits.SetPar(trial, seconds));
        if (World.Check(trial).Count > before) return;
        Document.Apply(LevelEdits.SetPar(Document, seconds));
        SetStatus(Status + ": the level's par");
    }

    private void Show(bool on)
    {
        View?.sceneObject.SetActive(on);
        _canvas?.SetActive(on);
        foreach (var b in _buttons) b.Holder.SetActive(on);
        foreach (var l in _labels) l.SetActive(on);
    }

    // ---- typing (a name, a hint) ----

    private void Type(string prompt, string start, Action<string> done)
    {
        _typing = start;
        _typed = done;
        _prompt = prompt;
        Refresh();
    }

    private string _prompt = "";

    private void TypeKeys()
    {
        foreach (var name in Input.KeyNamesDown)
        {
            if (name.Length == 1 && char.IsLetterOrDigit(name[0]) && _typing!.Length < 60) _typing += _typing.Length == 0 ? name : name.ToLowerInvariant();
            else if (name == "Space" && _typing!.Length < 60) _typing += " ";
            else if (name == "Backspace" && _typing!.Length > 0) _typing = _typing[..^1];
            else if (name is "Enter" or "KpEnter")
            {
                var text = _typing!.Trim();
                var done = _typed;
                _typing = null;
                _typed = null;
                done?.Invoke(text);
                Refresh();
                return;
            }
            else continue;
            Refresh();
        }
    }

    // ---- keys ----

    public override void KeyHandle(KeyCode key)
    {
        if (Riding != null)
        {
            if (key == KeyCode.Escape) EndRide();
            return;
        }
        if (_typing != null)
        {
            if (key == KeyCode.Escape)
            {
                _typing = null;
                Refresh();
            }
            return;
        }
        float step = 100f / Zoom;
        switch (key)
        {
            case KeyCode.LeftArrow: Pan += new Vector2(-step, 0); break;
            case KeyCode.RightArrow: Pan += new Vector2(step, 0); break;
            case KeyCode.UpArrow: Pan += new Vector2(0, -step); break;
            case KeyCode.DownArrow: Pan += new Vector2(0, step); break;
            case KeyCode.Return: ClosePolygon(); break;
            case KeyCode.Escape:
                if (_pending.Count > 0) _pending.Clear();
                else Back();
                break;
            case KeyCode.G:
                Snap = !Snap;
                break;
            default: return;
        }
        Place();
        Refresh();
    }

    private void Keys()
    {
        foreach (var name in Input.KeyNamesDown)
        {
            switch (name)
            {
                case "Z": Undo(); break;
                case "Y": Redo(); break;
                case "T" when Riding != null: EndRide(); TestRide(false); return;
                case "T": TestRide(false); return;
                case "H": TestRide(true); return;
                case "Delete": DeleteSelected(); break;
                case "Equal" or "KpAdd": ZoomBy(1.25f, null); break;
                case "Minus" or "KpSubtract": ZoomBy(0.8f, null); break;
                case "1": SetTool(Tool.Points); break;
                case "2": SetTool(Tool.Polygon); break;
                case "3": SetTool(Tool.Start); break;
                case "4": SetTool(Tool.Flag); break;
                case "5": SetTool(Tool.Deco); break;
                case "6": SetTool(Tool.Hint); break;
            }
        }
    }

    /// <summary>Zooms about a level point (the pointer's, or the view's middle), which stays where it is on screen.</summary>
    public void ZoomBy(float factor, Vector2? about)
    {
        var centre = about ?? Pan + new Vector2(Width, Height) * 0.5f / Zoom;
        float z = Math.Clamp(Zoom * factor, MinZoom, MaxZoom);
        var screen = (centre - Pan) * Zoom;
        Zoom = z;
        Pan = centre - screen / Zoom;
        Place();
        Refresh();
    }

    // ---- frame ----

    private void Frame()
    {
        if (Riding != null)
        {
            Keys();
            RideFrame();
            if (_rideEndAt >= 0 && Time.time >= _rideEndAt) EndRide();
            return;
        }
        if (_typing != null)
        {
            TypeKeys();
            return;
        }
        TakeAsideCheck();
        Keys();
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0) ZoomBy(MathF.Pow(1.2f, wheel), PointerInLevel());
    }

    private void OnChanged()
    {
        // An undo can take away the chosen corner's polygon or corner.
        if (Document != null && Selected.Line >= 0 && (Document.ItemAt<PolyItem>(Selected.Line) is not { } p || Selected.Index >= p.Points.Length)) Selected = (-1, -1);
        Redraw();
    }

    private void Redraw()
    {
        if (Document == null || View == null) return;
        if (_drawnRevision != Document.Revision)
        {
            _drawnRevision = Document.Revision;
            View.Draw(Document);
        }
        // A check of a long level takes longer than a frame: while a drag goes on it runs on a
        // copy beside the frames, and once more in step when the pointer is let go.
        if (_drag == Drag.None) Recheck();
        else CheckAside();
        Marks();
    }

    private Task<IReadOnlyList<LevelProblem>>? _checking;

    private void Recheck()
    {
        if (Document == null || World == null || _checkedRevision == Document.Revision) return;
        _checkedRevision = Document.Revision;
        Problems = World.Check(Document);
    }

    private void CheckAside()
    {
        if (Document == null || World == null || _checking != null || _checkedRevision == Document.Revision) return;
        var world = World;
        var copy = Document.Snapshot();
        _checking = Task.Run(() => world.Check(copy));
    }

    // A check finished beside the frames: its problems name lines the drag has not moved (it moves corners only).
    private void TakeAsideCheck()
    {
        if (_checking is not { IsCompleted: true } done) return;
        _checking = null;
        if (done.IsCompletedSuccessfully && _drag != Drag.None) Problems = done.Result;
        else if (!done.IsCompletedSuccessfully) Log.Error($"Editor: the check failed: {done.Exception?.GetBaseException().Message}");
        Marks();
        Refresh();
    }

    /// <summary>Places the view for the pan and zoom, and the handles and grid over what is in view.</summary>
    private void Place()
    {
        if (View == null) return;
        const float ppu = CoordinateSystem.PixelsPerUnit;
        View.sceneObject.localPosition = new Vector3(-Pan.X * Zoom / ppu, Pan.Y * Zoom / ppu, 0f);
        View.sceneObject.localScale = new Vector3(Zoom, Zoom, 1f);
        View.Grid(Snap, GridStep * (Zoom < 1.5f ? 5f : 1f), VisibleRect(), Zoom);
        Marks();
    }

    /// <summary>The level rectangle in view: (left, top, right, bottom).</summary>
    public Vector4 VisibleRect() => new(Pan.X, Pan.Y, Pan.X + Width / Zoom, Pan.Y + Height / Zoom);

    private bool _cornersHidden;

    private void Marks()
    {
        if (View == null || Document == null) return;
        var marks = new List<(Vector2, MarkKind)>();
        var r = VisibleRect();
        bool Visible(Vector2 p) => p.X >= r.X && p.X <= r.Z && p.Y >= r.Y && p.Y <= r.W;
        var faults = new HashSet<(int, int)>();
        var faultLines = new HashSet<int>();
        foreach (var p in Problems)
        {
            if (p.Point >= 0) faults.Add((p.Line, p.Point));
            else if (p.Line >= 0) faultLines.Add(p.Line);
        }
        int corners = 0;
        var lines = Document.Lines;
        for (int line = 0; line < lines.Count; line++)
        {
            if (lines[line].Item is not PolyItem poly) continue;
            foreach (var pt in poly.Points)
                if (Visible(pt)) corners++;
        }
        // Handles closer than a handle's width would hide the ground: zoomed out, only the chosen and faulty ones show.
        bool all = corners <= Math.Min(MaxHandles, Width / 8f);
        _cornersHidden = !all && Current == Tool.Points;
        for (int line = 0; line < lines.Count; line++)
        {
            if (lines[line].Item is not PolyItem poly) continue;
            var pts = poly.Points;
            bool faultyPolygon = faultLines.Contains(line);
            for (int i = 0; i < pts.Length; i++)
            {
                if (!Visible(pts[i])) continue;
                var kind = (line, i) == Selected ? MarkKind.Selected
                    : faults.Contains((line, i)) || faultyPolygon ? MarkKind.Fault
                    : MarkKind.Corner;
                if (kind == MarkKind.Corner && (!all || Current != Tool.Points)) continue;
                marks.Add((pts[i], kind));
            }
        }
        foreach (var p in _pending) marks.Add((p, MarkKind.Pending));
        View.Mark(marks, Zoom);
    }

    // ---- buttons and words ----

    public const float ButtonHeight = 24f;

    private void BuildButtons()
    {
        float x = 6f;
        void Top(string caption, Action press, Func<int>? look = null)
        {
            float width = ButtonWidth(caption);
            AddButton(caption, new Vector2(x + width * 0.5f, 16f), new Vector2(width, ButtonHeight), look ?? (() => 0), press);
            x += width + 4f;
        }
        Top("Back", Back, () => 3);
        Top("Undo", Undo, () => Document?.CanUndo == true ? 0 : 3);
        Top("Redo", Redo, () => Document?.CanRedo == true ? 0 : 3);
        Top("Grid", () => { Snap = !Snap; Place(); }, () => Snap ? 1 : 3);
        Top("Theme", NextTheme);
        Top("Name", Rename);
        Top("Zoom in", () => ZoomBy(1.25f, null));
        Top("Zoom out", () => ZoomBy(0.8f, null));
        Top("Ride (T)", () => TestRide(false), () => 1);
        Top("Ride from here (H)", () => TestRide(true), () => 3);
        Top("Save", Save, () => Problems.Count == 0 ? 0 : 2);
        x = 6f;
        void Row(string caption, Action press, Func<int> look)
        {
            float width = ButtonWidth(caption == DecoKinds[0] ? "snowman" : caption);
            AddButton(caption, new Vector2(x + width * 0.5f, 44f), new Vector2(width, ButtonHeight), look, press);
            x += width + 4f;
        }
        foreach (var tool in Enum.GetValues<Tool>())
        {
            var t = tool;
            Row(ToolCaption(t), () => SetTool(t), () => Current == t ? 1 : 0);
        }
        Row("Kind", NextDecoKind, () => 3);
        Row("Delete corner", DeleteSelected, () => Selected.Line >= 0 ? 2 : 3);
        Row("Delete polygon", DeletePolygon, () => Selected.Line >= 0 ? 2 : 3);
    }

    // The small line font is about 7 px a letter.
    private static float ButtonWidth(string caption) => 18f + 7.2f * caption.Length;

    private string ToolCaption(Tool t) => t switch
    {
        Tool.Points => "Corners",
        Tool.Polygon => "Polygon",
        Tool.Start => "Start",
        Tool.Flag => "Flag",
        Tool.Deco => DecoKinds[_decoKind],
        _ => "Hint",
    };

    private void AddButton(string caption, Vector2 at, Vector2 size, Func<int> look, Action press)
    {
        var so = new SceneObject("button " + caption, sceneObject);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, -0.5f);
        so.AddComponent<BoxCollider2D>().size = size / CoordinateSystem.PixelsPerUnit;
        var button = so.AddComponent<SimpleButton>();
        addChild(button, false);
        int index = _buttons.Count;
        button.addEventListener(MouseEvent.MOUSE_UP, () =>
        {
            Log.Debug($"Editor: button {_buttons[index].Caption}");
            Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
            _buttons[index].Press();
            Refresh();
        });
        _buttons.Add((caption, at, size, look, press, so));
    }

    /// <summary>Repaints the buttons whose caption or look changed and the problem list and status.</summary>
    private void Refresh()
    {
        if (World == null || Document == null) return;
        Redraw();
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            string caption = b.Caption;
            // The decoration tool's button names the kind it places.
            if (caption == ToolCaption(Tool.Deco) || Array.IndexOf(DecoKinds, caption) >= 0) caption = ToolCaption(Tool.Deco);
            int look = b.Look();
            if (_shown.TryGetValue(b.Holder, out var shown) && shown == (caption, look)) continue;
            foreach (var child in b.Holder.children.ToArray())
                if (child.name == "pill") SceneObject.Destroy(child);
            var pic = World.Pill(caption, b.Size, look);
            pic.name = "pill";
            pic.SetParent(b.Holder, false);
            pic.localPosition = Vector3.Zero;
            _shown[b.Holder] = (caption, look);
        }
        foreach (var l in _labels) SceneObject.Destroy(l);
        _labels.Clear();
        int lines = 1 + (Status.Length > 0 ? 1 : 0) + Math.Min(Problems.Count, 4);
        Backing(new Vector2(Width * 0.5f, Height - 4f - lines * 8f), new Vector2(Math.Min(Width - 8f, 760f), lines * 16f + 6f));
        float y = Height - 12f;
        if (_typing != null) Label("message", $"{_prompt}: {_typing}_   (Enter to keep, Esc to drop)", new Vector2(Width * 0.5f, Height * 0.5f));
        if (Status.Length > 0)
        {
            Label("small", Status, new Vector2(Width * 0.5f, y));
            y -= 16f;
        }
        int shownProblems = Math.Min(Problems.Count, 4);
        for (int i = shownProblems - 1; i >= 0; i--)
        {
            Label("small", Shorten(Problems[i].ToString()), new Vector2(Width * 0.5f, y));
            y -= 16f;
        }
        string head = Problems.Count == 0 ? "No problems: ridable" : Problems.Count == 1 ? "1 problem" : $"{Problems.Count} problems";
        string help = Current switch
        {
            Tool.Polygon => "click its corners, Enter or the first corner closes it",
            Tool.Points when _cornersHidden => "zoom in to see the corners",
            Tool.Points => "drag a corner, press an edge to add one",
            Tool.Start => "press where the bike starts",
            Tool.Flag => "press where the flag stands",
            Tool.Deco => "click to place, click one to remove it",
            _ => "click where the hint shows",
        };
        Label("small", $"{Document.Name} ({Stem})  {head}  -  {help}", new Vector2(Width * 0.5f, y));
    }

    // A dark strip under the lines at the bottom, which would otherwise stand on the ground's outline.
    private void Backing(Vector2 at, Vector2 size)
    {
        if (World == null) return;
        var so = World.Pill("", size, 4);
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, -0.25f);
        _labels.Add(so);
    }

    private static string Shorten(string s) => s.Length <= 90 ? s : s[..87] + "...";

    private void Label(string kind, string text, Vector2 at)
    {
        if (World == null) return;
        var so = World.Words(kind, text);
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, -0.3f);
        _labels.Add(so);
    }

    public override void Dispose()
    {
        if (deleted) return;
        KeepWork();
        if (Riding != null)
        {
            Riding.Dispose();
            Riding = null;
        }
        if (Document != null) Document.Changed -= OnChanged;
        clearEvents();
        base.Dispose();
    }
}
