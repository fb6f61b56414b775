using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;
using EngineKey = Zorvane.Engine.Key;
using EnginePad = Zorvane.Engine.GamepadButton;
using RayPad = Raylib_cs.GamepadButton;

namespace Zorvane.Desktop;

/// <summary>
/// Samples the mouse (as the touch pointer), the keyboard and the first gamepad once per frame, before the world
/// steps, into the world's input snapshot. The engine does the rest (pointer events, joystick axes, key queries).
/// Key presses also come from the frame's key queue (<see cref="KeyQueue"/>), so a tap shorter than a frame counts.
/// Mouse buttons have no such queue in the window library (it keeps each button's state at the frame's start only), so
/// a click pressed and released within one frame is not seen.
/// </summary>
public sealed class InputLayer : IHostLayer
{
    private readonly KeyQueue _queue;

    internal InputLayer(KeyQueue queue) => _queue = queue;

    private static readonly (EngineKey Key, KeyboardKey Ray)[] s_keys = BuildKeyMap();

    private static readonly (EnginePad Pad, RayPad Ray)[] s_pads =
    {
        (EnginePad.South, RayPad.RightFaceDown),
        (EnginePad.East, RayPad.RightFaceRight),
        (EnginePad.West, RayPad.RightFaceLeft),
        (EnginePad.North, RayPad.RightFaceUp),
        (EnginePad.LeftShoulder, RayPad.LeftTrigger1),
        (EnginePad.RightShoulder, RayPad.RightTrigger1),
        (EnginePad.Select, RayPad.MiddleLeft),
        (EnginePad.Start, RayPad.MiddleRight),
        (EnginePad.DPadUp, RayPad.LeftFaceUp),
        (EnginePad.DPadDown, RayPad.LeftFaceDown),
        (EnginePad.DPadLeft, RayPad.LeftFaceLeft),
        (EnginePad.DPadRight, RayPad.LeftFaceRight),
        (EnginePad.LeftStick, RayPad.LeftThumb),
        (EnginePad.RightStick, RayPad.RightThumb),
    };

    private static readonly MouseButton[] s_mouse = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public void Open(World world) => world.System<Input>();

    public void BeforeStep(World world)
    {
        InputSnapshot s = world.System<Input>().Snapshot;
        s.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        s.PointerPosition = Raylib.GetMousePosition();
        s.PointerPresent = Raylib.IsCursorOnScreen();
        // While the debug console is open the keyboard types into it and the wheel scrolls it, so the game sees neither.
        bool consoleOpen = world.TryGetSystem<DebugConsole>() is { IsOpen: true };
        s.Wheel = consoleOpen ? 0f : Raylib.GetMouseWheelMove();
        for (int i = 0; i < s_mouse.Length; i++)
        {
            MouseButton b = s_mouse[i];
            s.SetPointerButton(i, Raylib.IsMouseButtonDown(b), Raylib.IsMouseButtonPressed(b), Raylib.IsMouseButtonReleased(b));
        }
        foreach ((EngineKey key, KeyboardKey ray) in s_keys)
        {
            if (consoleOpen) s.ReleaseKey(key);
            else _queue.Feed(s, key, (int)ray, Raylib.IsKeyDown(ray), Raylib.IsKeyPressed(ray), Raylib.IsKeyReleased(ray));
        }
        bool pad = Raylib.IsGamepadAvailable(0);
        s.GamepadConnected = pad;
        if (pad)
        {
            // The library's stick Y grows downwards; ours grows upwards.
            s.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers read −1 released … 1 pressed.
            s.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            s.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach ((EnginePad p, RayPad ray) in s_pads)
            {
                s.SetGamepadButton(p, Raylib.IsGamepadButtonDown(0, ray), Raylib.IsGamepadButtonPressed(0, ray), Raylib.IsGamepadButtonReleased(0, ray));
            }
        }
        else
        {
            s.LeftStick = s.RightStick = Vector2.Zero;
            s.LeftTrigger = s.RightTrigger = 0f;
        }
    }

    public void Draw(World world) { }

    public void Close() { }

    private static (EngineKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(EngineKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((EngineKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        map.Add((EngineKey.Space, KeyboardKey.Space));
        map.Add((EngineKey.Enter, KeyboardKey.Enter));
        map.Add((EngineKey.Escape, KeyboardKey.Escape));
        map.Add((EngineKey.Backspace, KeyboardKey.Backspace));
        map.Add((EngineKey.Tab, KeyboardKey.Tab));
        map.Add((EngineKey.BackQuote, KeyboardKey.Grave));
        map.Add((EngineKey.Minus, KeyboardKey.Minus));
        map.Add((EngineKey.Equals, KeyboardKey.Equal));
        map.Add((EngineKey.Comma, KeyboardKey.Comma));
        map.Add((EngineKey.Period, KeyboardKey.Period));
        map.Add((EngineKey.Slash, KeyboardKey.Slash));
        map.Add((EngineKey.LeftShift, KeyboardKey.LeftShift));
        map.Add((EngineKey.RightShift, KeyboardKey.RightShift));
        map.Add((EngineKey.LeftControl, KeyboardKey.LeftControl));
        map.Add((EngineKey.RightControl, KeyboardKey.RightControl));
        map.Add((EngineKey.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((EngineKey.RightAlt, KeyboardKey.RightAlt));
        map.Add((EngineKey.Up, KeyboardKey.Up));
        map.Add((EngineKey.Down, KeyboardKey.Down));
        map.Add((EngineKey.Left, KeyboardKey.Left));
        map.Add((EngineKey.Right, KeyboardKey.Right));
        map.Add((EngineKey.Insert, KeyboardKey.Insert));
        map.Add((EngineKey.Delete, KeyboardKey.Delete));
        map.Add((EngineKey.Home, KeyboardKey.Home));
        map.Add((EngineKey.End, KeyboardKey.End));
        map.Add((EngineKey.PageUp, KeyboardKey.PageUp));
        map.Add((EngineKey.PageDown, KeyboardKey.PageDown));
        return map.ToArray();
    }
}
