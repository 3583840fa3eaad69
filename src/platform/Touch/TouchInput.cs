using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// The touch-input facility: on-screen control buttons by name that report button-down and
/// button-up by that name. One instance belongs to each engine (<see cref="Current"/>); it
/// takes the pointer through the engine's <see cref="PointerRouter.Overlay"/>, so a press on
/// a control never reaches the scene's colliders, and it passes presses elsewhere on to any
/// overlay that was installed before it. Presses can also be injected by name
/// (<see cref="Press"/>/<see cref="Release"/>), several at once, for scripted runs and for
/// keys mapped onto the controls; a button is down while the pointer or an injection holds it.
/// Switching the facility or a button off releases what it held, raising button-up.
/// Default layout (normalized screen space, origin bottom-left, radii in screen heights):
/// lean back and lean forward at the bottom-left, reverse and gas at the bottom-right.
/// </summary>
public sealed class TouchInput
{
    public const string GravityBack = "GravityBack";
    public const string GravityForward = "GravityForward";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, TouchInput> PerEngine = new();

    private readonly List<TouchButton> _buttons = new();
    private bool _enabled = true;
    private bool _pointerOwned;
    private TouchButton? _pointerButton;

    private TouchInput(Engine engine)
    {
        Engine = engine;
        // Low and small enough to stay under the ground line of a level's start (y 415 of 480),
        // so the bike waiting there is never hidden behind the lean controls. Sizes are in
        // screen heights, and a screen narrower than the 800 × 480 design has less room under
        // the ground line for its height, so there they shrink with the aspect (down to 55 %).
        float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        float k = Math.Clamp(aspect / (800f / 480f), 0.55f, 1f);
        float y = 0.075f * k, r = 0.07f * k;
        Add(TouchButton.Circle(GravityBack, new Vector2(0.06f, y), r));
        Add(TouchButton.Circle(GravityForward, new Vector2(0.16f, y), r));
        Add(TouchButton.Circle(MoveLeft, new Vector2(0.84f, y), r));
        Add(TouchButton.Circle(MoveRight, new Vector2(0.94f, y), r));

        var previous = engine.Pointer.Overlay;
        engine.Pointer.Overlay = (screen, down) => HandlePointer(screen, down) || (previous != null && previous(screen, down));
    }

    /// <summary>The facility of the current engine, created and hooked to its pointer on first use.</summary>
    public static TouchInput Current => For(Engine.Current ?? throw new InvalidOperationException("No engine: create an Engine before using touch input."));

    /// <summary>The facility of <paramref name="engine"/>; a new engine gets a fresh one.</summary>
    public static TouchInput For(Engine engine)
    {
        return PerEngine.GetValue(engine, static e => new TouchInput(e));
    }

    public Engine Engine { get; }

    /// <summary>Raised with the button's name when it goes down.</summary>
    public event Action<string>? ButtonDown;

    /// <summary>Raised with the button's name when it comes up, also when it is switched off while held.</summary>
    public event Action<string>? ButtonUp;

    public IReadOnlyList<TouchButton> buttons => _buttons;

    /// <summary>The facility as a whole; off, it ignores the pointer and releases every held button.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) return;
            _pointerButton = null;
            foreach (var b in _buttons.ToArray()) SetHolders(b, 0);
        }
    }

    /// <summary>Adds a button; a button of the same name is replaced (released first).</summary>
    public void Add(TouchButton button)
    {
        if (button.Owner != null && button.Owner != this) throw new InvalidOperationException($"Touch button {button.name} belongs to another facility.");
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].name != button.name) continue;
            SetHolders(_buttons[i], 0);
            _buttons[i].Owner = null;
            _buttons[i] = button;
            button.Owner = this;
            return;
        }
        button.Owner = this;
        _buttons.Add(button);
    }

    public TouchButton? GetButton(string name)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].name == name) return _buttons[i];
        return null;
    }

    /// <summary>Switches one button's enabled flag; an unknown name is logged.</summary>
    public void SetEnabled(string name, bool value)
    {
        var b = Find(name, nameof(SetEnabled));
        if (b != null) b.enabled = value;
    }

    /// <summary>Switches one button's activated (shown) flag; an unknown name is logged.</summary>
    public void SetActivated(string name, bool value)
    {
        var b = Find(name, nameof(SetActivated));
        if (b != null) b.activated = value;
    }

    public bool IsPressed(string name) => GetButton(name)?.isPressed ?? false;

    /// <summary>Holds a button down by name, as a second finger would; false when it cannot be pressed now.</summary>
    public bool Press(string name)
    {
        var b = Find(name, nameof(Press));
        if (b == null || !b.CanPress) return false;
        SetHolders(b, b.Holders | TouchButton.InjectedHold);
        return true;
    }

    /// <summary>Lets go of an injected press; the pointer's own hold, if any, stays.</summary>
    public void Release(string name)
    {
        var b = Find(name, nameof(Release));
        if (b != null) SetHolders(b, b.Holders & ~TouchButton.InjectedHold);
    }

    /// <summary>The pressable button under a screen point (pixels, origin bottom-left), or null.</summary>
    public TouchButton? HitTest(Vector2 screenPixels)
    {
        if (!_enabled) return null;
        float w = Screen.width, h = Screen.height;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.CanPress && b.Contains(screenPixels, w, h)) return b;
        }
        return null;
    }

    /// <summary>
    /// The pointer overlay: a press on a pressable button holds it and is consumed; the release
    /// of a press that was consumed lets go and is consumed too. Anything else is not handled.
    /// </summary>
    public bool HandlePointer(Vector3 screenPosition, bool down)
    {
        if (down)
        {
            var b = HitTest(new Vector2(screenPosition.X, screenPosition.Y));
            if (b == null) return false;
            _pointerOwned = true;
            _pointerButton = b;
            SetHolders(b, b.Holders | TouchButton.PointerHold);
            return true;
        }
        if (!_pointerOwned) return false;
        _pointerOwned = false;
        var held = _pointerButton;
        _pointerButton = null;
        if (held != null && held.Owner == this) SetHolders(held, held.Holders & ~TouchButton.PointerHold);
        return true;
    }

    internal void SetHolders(TouchButton b, int holders)
    {
        bool was = b.Holders != 0;
        b.Holders = holders;
        bool now = holders != 0;
        if (was == now) return;
        Raise(now ? ButtonDown : ButtonUp, b.name);
    }

    private TouchButton? Find(string name, string operation)
    {
        var b = GetButton(name);
        if (b == null) Log.Warn($"TouchInput.{operation}: no button named {name}");
        return b;
    }

    private static void Raise(Action<string>? handlers, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)d)(name);
            }
            catch (Exception e)
            {
                Log.Error($"Touch button handler for {name} failed: {e}");
            }
        }
    }
}
