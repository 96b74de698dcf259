using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// The virtual input the game reads: named buttons, the "Horizontal" axis, the pointer as touch 0,
/// the back key and typed characters. Devices (or tests, or a replay) write raw states before each frame;
/// edges (down / up this frame) are worked out when the frame starts. On-screen controls write a layer of their
/// own, so a device poll that rewrites its keys every frame does not undo a finger on a screen button.
/// </summary>
public sealed class VirtualInput
{
    public static readonly string[] StandardButtons = { "Jump", "Skill1", "Skill2", "Skill3", "Submit", "Cancel", "QuickPrev", "QuickNext", "QuickSwap" };

    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _rawAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _screenAxes = new(StringComparer.Ordinal);
    private readonly List<char> _typedRaw = new();
    private readonly List<char> _typed = new();

    private sealed class ButtonState { public bool Raw, Screen, Held, Down, Up, WasHeld; }

    private bool _pointerRaw, _pointerHeld, _pointerDown, _pointerUp;
    private Vector2 _pointerRawPos, _pointerPos;
    private bool _backRaw, _backHeld, _backDown;
    private float _wheelRaw, _wheel;

    public VirtualInput()
    {
        foreach (var b in StandardButtons) _buttons[b] = new ButtonState();
        _rawAxes["Horizontal"] = 0; _axes["Horizontal"] = 0;
        _rawAxes["Vertical"] = 0; _axes["Vertical"] = 0;
    }

    // ---- writing (devices, tests, replays) --------------------------------------------------
    public void SetButton(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var s)) _buttons[name] = s = new ButtonState();
        s.Raw = held;
    }
    public void Press(string name) => SetButton(name, true);
    public void Release(string name) => SetButton(name, false);
    public void SetAxis(string name, float value) => _rawAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>An on-screen button: held while either it or the device holds the named button.</summary>
    public void SetScreenButton(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var s)) _buttons[name] = s = new ButtonState();
        s.Screen = held;
    }

    /// <summary>An on-screen axis control: used while the device leaves the axis at rest.</summary>
    public void SetScreenAxis(string name, float value) => _screenAxes[name] = Math.Clamp(value, -1f, 1f);
    public void SetPointer(bool held, Vector2 screenPosition) { _pointerRaw = held; _pointerRawPos = screenPosition; }
    public void MovePointer(Vector2 screenPosition) => _pointerRawPos = screenPosition;
    public void SetBack(bool held) => _backRaw = held;
    public void AddWheel(float delta) => _wheelRaw += delta;
    public void TypeChar(char c) { lock (_typedRaw) _typedRaw.Add(c); }

    /// <summary>Releases everything (focus lost).</summary>
    public void ClearAll()
    {
        foreach (var s in _buttons.Values) { s.Raw = false; s.Screen = false; }
        foreach (var k in _rawAxes.Keys.ToArray()) _rawAxes[k] = 0;
        foreach (var k in _screenAxes.Keys.ToArray()) _screenAxes[k] = 0;
        _pointerRaw = false; _backRaw = false; _wheelRaw = 0;
        lock (_typedRaw) _typedRaw.Clear();
    }

    // ---- frame --------------------------------------------------------------------------------
    internal void BeginFrame()
    {
        foreach (var s in _buttons.Values)
        {
            s.WasHeld = s.Held;
            s.Held = s.Raw || s.Screen;
            s.Down = s.Held && !s.WasHeld;
            s.Up = !s.Held && s.WasHeld;
        }
        foreach (var kv in _rawAxes) _axes[kv.Key] = kv.Value;
        // an axis only a screen control moves reads that control, at rest included, so letting go reads zero
        foreach (var kv in _screenAxes)
            if (!_rawAxes.TryGetValue(kv.Key, out var device) || device == 0) _axes[kv.Key] = kv.Value;
        bool was = _pointerHeld;
        _pointerHeld = _pointerRaw; _pointerDown = _pointerHeld && !was; _pointerUp = !_pointerHeld && was;
        _pointerPos = _pointerRawPos;
        bool bwas = _backHeld; _backHeld = _backRaw; _backDown = _backHeld && !bwas;
        _wheel = _wheelRaw; _wheelRaw = 0;
        _typed.Clear();
        lock (_typedRaw) { _typed.AddRange(_typedRaw); _typedRaw.Clear(); }
    }

    // ---- reading ------------------------------------------------------------------------------
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var s) && s.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var s) && s.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var s) && s.Up;
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public float GetAxisRaw(string name) => MathF.Sign(GetAxis(name));

    public bool PointerHeld => _pointerHeld;
    public bool PointerDown => _pointerDown;
    public bool PointerUp => _pointerUp;
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition => _pointerPos;
    public bool BackDown => _backDown;
    public float WheelDelta => _wheel;
    public IReadOnlyList<char> TypedThisFrame => _typed;
    public IEnumerable<string> ButtonNames => _buttons.Keys;
}

/// <summary>Static access to the current host's virtual input.</summary>
public static class Input
{
    private static VirtualInput I => GameHost.Current.Input;
    public static bool GetButton(string name) => I.GetButton(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static bool GetButtonUp(string name) => I.GetButtonUp(name);
    public static float GetAxis(string name) => I.GetAxis(name);
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);
    public static bool GetMouseButton(int _) => I.PointerHeld;
    public static bool GetMouseButtonDown(int _) => I.PointerDown;
    public static bool GetMouseButtonUp(int _) => I.PointerUp;
    public static Vector2 mousePosition => I.PointerPosition;
    public static int touchCount => I.PointerHeld || I.PointerUp ? 1 : 0;
    public static bool backDown => I.BackDown;
}
