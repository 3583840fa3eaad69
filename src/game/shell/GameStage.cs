using System.Numerics;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// The stage placed in the game's scene: the base stage plus the four on-screen riding
/// controls of the touch-input facility ("GravityBack", "GravityForward", "MoveLeft",
/// "MoveRight"), switched on for riding and off otherwise. Presses reach the control flags
/// of <see cref="PlayerButtom"/>; each control can show a picture (normal and pressed) drawn
/// over the game at the facility's button layout.
/// Lifecycle: created on the stage object → first frame: controls created and switched off,
/// then <see cref="Stage.Init"/> (unless <see cref="StartsGame"/> is off) →
/// <see cref="EnableViBoard"/> / <see cref="disEnableViBoard"/> by the play page → every
/// LateUpdate the control pictures follow the buttons' shown and pressed states.
/// </summary>
public class GameStage : Stage
{
    public TouchInputController? TouchInput_Object;
    public TouchButton? GravityBack;
    public TouchButton? GravityForward;
    public TouchButton? MoveLeft;
    public TouchButton? MoveRight;

    /// <summary>The component that turns button-down and button-up into the four control flags.</summary>
    public PlayerButtom? Buttons;

    /// <summary>What the options page changes: keys, volumes, ghost, window; the program fills it from its settings file.</summary>
    public Kelvane.Game.Shell.PlayerSettings Settings { get; } = new();

    /// <summary>Run the start-up on the first frame; off for scenes that place a page themselves.</summary>
    public bool StartsGame = true;

    private TouchInput? _facility;
    private readonly List<ControlPicture> _pictures = new();
    private float _controlsOpacity = 1f;

    /// <summary>
    /// How much of the control pictures shows, 0 to 1 (the desktop fades them out while the
    /// keyboard or a gamepad rides); at 0 they are not drawn but still take presses.
    /// </summary>
    public float controlsOpacity
    {
        get => _controlsOpacity;
        set => _controlsOpacity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>
    /// Creates the facility's controller and the flag receiver on a child object, takes the four
    /// buttons of the facility and routes their presses; the controls start switched off.
    /// Calling it again does nothing.
    /// </summary>
    public void InitControls()
    {
        if (_facility != null) return;
        _facility = TouchInput.For(sceneObject.Engine);
        var so = new SceneObject("TouchInput", sceneObject);
        Buttons = so.AddComponent<PlayerButtom>();
        TouchInput_Object = so.AddComponent<TouchInputController>();
        GravityBack = _facility.GetButton(TouchInput.GravityBack);
        GravityForward = _facility.GetButton(TouchInput.GravityForward);
        MoveLeft = _facility.GetButton(TouchInput.MoveLeft);
        MoveRight = _facility.GetButton(TouchInput.MoveRight);
        _facility.ButtonDown += OnButtonDown;
        _facility.ButtonUp += OnButtonUp;
        disEnableViBoard();
    }

    protected override void Start()
    {
        if (!StartsGame) return;
        InitControls();
        disEnableViBoard();
        Init();
    }

    /// <summary>Clears the control flags and switches the controller and the four buttons on.</summary>
    public void EnableViBoard()
    {
        PlayerButtom.init();
        if (TouchInput_Object != null) TouchInput_Object.enabled = true;
        SetAll(true);
        RefreshPictures();
    }

    /// <summary>Clears the control flags and switches the controller and the four buttons off.</summary>
    public void disEnableViBoard()
    {
        PlayerButtom.init();
        if (TouchInput_Object != null) TouchInput_Object.enabled = false;
        SetAll(false);
        // Switching off released any held button, whose button-up set its flag again to false;
        // clearing once more keeps the flags clear whatever order the handlers ran in.
        PlayerButtom.init();
        RefreshPictures();
    }

    /// <summary>Shows or hides one button (enabled and activated together).</summary>
    public void SetVisible(TouchButton? button, bool isShow)
    {
        if (button == null) return;
        button.enabled = isShow;
        button.activated = isShow;
    }

    /// <summary>
    /// Gives a button its pictures on the "Touch" layer. <paramref name="discFraction"/> is the
    /// share of the texture's width the round button covers, so the disc matches the button's
    /// touch circle; an unknown name is logged.
    /// </summary>
    public void SetControlArt(string buttonName, Texture normal, Texture pressed, float discFraction)
    {
        var button = _facility?.GetButton(buttonName);
        if (button == null)
        {
            Log.Error($"GameStage.SetControlArt: no control named {buttonName} (InitControls not run?)");
            return;
        }
        var so = new SceneObject("control_" + buttonName, sceneObject);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(normal, "_Color");
        r.sortingLayerName = "Touch";
        r.enabled = false;
        _pictures.Add(new ControlPicture(button, r, normal, pressed, discFraction));
        Place(_pictures[^1]);
    }

    protected override void LateUpdate() => RefreshPictures();

    private void RefreshPictures()
    {
        for (int i = 0; i < _pictures.Count; i++) Place(_pictures[i]);
    }

    protected override void OnDestroy()
    {
        if (_facility != null)
        {
            _facility.ButtonDown -= OnButtonDown;
            _facility.ButtonUp -= OnButtonUp;
        }
        base.OnDestroy();
    }

    private void OnButtonDown(string name) => Buttons?.On_ButtonDown(name);

    private void OnButtonUp(string name) => Buttons?.On_ButtonUp(name);

    private void SetAll(bool on)
    {
        SetVisible(GravityBack, on);
        SetVisible(GravityForward, on);
        SetVisible(MoveLeft, on);
        SetVisible(MoveRight, on);
    }

    /// <summary>Puts a picture over its button in the current camera's view and shows its state.</summary>
    private void Place(ControlPicture p)
    {
        var b = p.Button;
        p.Renderer.enabled = b.visible && _controlsOpacity > 0f;
        if (!b.visible) return;
        var cam = p.Renderer.sceneObject.Engine.MainCamera;
        if (cam == null) return;
        var c = cam.sceneObject.position;
        float vw = cam.ViewWidth, vh = cam.ViewHeight;
        float x = c.X + (b.center.X - 0.5f) * vw;
        float y = c.Y + (b.center.Y - 0.5f) * vh;
        float side = b.isCircle ? 2f * b.radius * vh / p.DiscFraction : (b.max.X - b.min.X) * vw;
        p.Renderer.sceneObject.position = new Vector3(x, y, 0f);
        p.Renderer.size = new Vector2(side, side);
        // A control held by its key lights up like a pressed button.
        bool lit = b.isPressed || HeldByName(b.name);
        var texture = lit ? p.Pressed : p.Normal;
        var m = p.Renderer.material;
        if (!ReferenceEquals(m.mainTexture, texture)) m.mainTexture = texture;
        // Translucent at rest so the ground and the bike show through; solid while held.
        m.SetColor("_Color", new Kelvane.Platform.Color(1, 1, 1, (lit ? 0.95f : 0.6f) * _controlsOpacity));
    }

    private static bool HeldByName(string name)
    {
        var held = PlayerButtom.Held;
        return name switch
        {
            TouchInput.GravityBack => held.LeanBack,
            TouchInput.GravityForward => held.LeanForward,
            TouchInput.MoveLeft => held.Reverse,
            TouchInput.MoveRight => held.Gas,
            _ => false,
        };
    }

    private sealed record ControlPicture(TouchButton Button, SpriteRenderer Renderer, Texture Normal, Texture Pressed, float DiscFraction);
}
