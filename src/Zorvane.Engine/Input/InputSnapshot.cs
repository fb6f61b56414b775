using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The input of one frame: pointer (the mouse acts as touch), keys, wheel and one gamepad. The host fills
/// <see cref="Input.Snapshot"/> once per frame before stepping the world; tests write it by hand. "Down" and "up"
/// mean the change happened since the last frame; "held" is the present state. The input system takes a copy in the
/// input phase and then clears the snapshot's down and up marks and the wheel, so a press written once counts in one
/// frame only while the held state stays until changed.
/// </summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal const int PointerButtonCount = 3;

    private readonly bool[] _keyHeld = new bool[KeyCount], _keyDown = new bool[KeyCount], _keyUp = new bool[KeyCount];
    private readonly bool[] _btnHeld = new bool[PointerButtonCount], _btnDown = new bool[PointerButtonCount], _btnUp = new bool[PointerButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount], _padDown = new bool[PadButtonCount], _padUp = new bool[PadButtonCount];

    /// <summary>Pointer position in screen pixels, 0,0 top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False while the pointer is outside the window (nothing is hovered then).</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>Window size in pixels; zero leaves the interface's screen size as it is.</summary>
    public Vector2 ScreenSize { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Left stick, −1..1 on each axis, +Y up.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool GetKey(Key k) => _keyHeld[(int)k];
    public bool GetKeyDown(Key k) => _keyDown[(int)k];
    public bool GetKeyUp(Key k) => _keyUp[(int)k];
    public bool GetPointerButton(int b) => (uint)b < PointerButtonCount && _btnHeld[b];
    public bool GetPointerButtonDown(int b) => (uint)b < PointerButtonCount && _btnDown[b];
    public bool GetPointerButtonUp(int b) => (uint)b < PointerButtonCount && _btnUp[b];
    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padDown[(int)b];

    public void SetKey(Key k, bool held, bool down, bool up)
    {
        _keyHeld[(int)k] = held;
        _keyDown[(int)k] |= down;
        _keyUp[(int)k] |= up;
    }

    public void SetPointerButton(int b, bool held, bool down, bool up)
    {
        if ((uint)b >= PointerButtonCount) return;
        _btnHeld[b] = held;
        _btnDown[b] |= down;
        _btnUp[b] |= up;
    }

    public void SetGamepadButton(GamepadButton b, bool held, bool down, bool up)
    {
        _padHeld[(int)b] = held;
        _padDown[(int)b] |= down;
        _padUp[(int)b] |= up;
    }

    // ---- hand-feeding (tests, scripted input) ----------------------------------------------------------------------

    public void PressKey(Key k) => SetKey(k, held: true, down: !_keyHeld[(int)k], up: false);

    public void ReleaseKey(Key k) => SetKey(k, held: false, down: false, up: _keyHeld[(int)k]);

    /// <summary>Moves the pointer and presses a button there.</summary>
    public void PointerDown(Vector2 position, int button = 0)
    {
        PointerPosition = position;
        SetPointerButton(button, held: true, down: true, up: false);
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

    /// <summary>Releases a button (at <paramref name="position"/> when given).</summary>
    public void PointerUp(Vector2? position = null, int button = 0)
    {
        if (position is { } p) PointerPosition = p;
        SetPointerButton(button, held: false, down: false, up: true);
    }

    /// <summary>Copies every value into <paramref name="other"/> (no allocation).</summary>
    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(_keyHeld, other._keyHeld, KeyCount);
        Array.Copy(_keyDown, other._keyDown, KeyCount);
        Array.Copy(_keyUp, other._keyUp, KeyCount);
        Array.Copy(_btnHeld, other._btnHeld, PointerButtonCount);
        Array.Copy(_btnDown, other._btnDown, PointerButtonCount);
        Array.Copy(_btnUp, other._btnUp, PointerButtonCount);
        Array.Copy(_padHeld, other._padHeld, PadButtonCount);
        Array.Copy(_padDown, other._padDown, PadButtonCount);
        Array.Copy(_padUp, other._padUp, PadButtonCount);
        other.PointerPosition = PointerPosition;
        other.PointerPresent = PointerPresent;
        other.Wheel = Wheel;
        other.ScreenSize = ScreenSize;
        other.GamepadConnected = GamepadConnected;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
    }

    /// <summary>Forgets the down and up marks and the wheel (held states stay).</summary>
    public void ClearTransitions()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_btnDown);
        Array.Clear(_btnUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        Wheel = 0f;
    }
}
