using Raylib_cs;
using Zorvane.Engine;
using Color = Raylib_cs.Color;

namespace Zorvane.Desktop;

/// <summary>
/// The debug console on screen: the backquote key opens and closes it; while open, typed characters go into its input
/// line, Enter runs the line, Backspace deletes, Up and Down walk the history, PageUp and PageDown (and the mouse wheel)
/// scroll the output. Drawn last, over everything, as a dark
/// band across the top of the window. While it is open the game should ignore the keyboard
/// (<see cref="DebugConsole.IsOpen"/>).
/// </summary>
public sealed class DebugConsoleLayer : IHostLayer
{
    private const int FontSize = 18;
    private const int LineHeight = 22;

    /// <summary>Output lines one wheel notch scrolls.</summary>
    private const int WheelLines = 3;

    private readonly KeyQueue _queue;

    internal DebugConsoleLayer(KeyQueue queue) => _queue = queue;

    /// <summary>A press of the key this frame, from its state or the frame's key queue (a tap within one frame).</summary>
    private bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queue.WasPressed((int)key);

    /// <summary>Adds <c>console_open</c>, so a script (<c>--exec</c>) can show the console as the key does.</summary>
    public void Open(World world)
    {
        DebugConsole console = world.System<DebugConsole>();
        console.Register("console_open", () => console.IsOpen = true, "opens this console, as the backquote key does");
    }

    public void BeforeStep(World world)
    {
        DebugConsole console = world.System<DebugConsole>();
        if (Pressed(KeyboardKey.Grave))
        {
            console.Toggle();
            return;
        }
        if (!console.IsOpen) return;
        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0)
        {
            if (ch == '`' || ch < 32) continue;
            console.Input += char.ConvertFromUtf32(ch);
        }
        if ((Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && console.Input.Length > 0)
        {
            console.Input = console.Input[..^1];
        }
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) console.Submit();
        if (Pressed(KeyboardKey.Up)) console.HistoryPrevious();
        if (Pressed(KeyboardKey.Down)) console.HistoryNext();
        int page = Math.Max(1, OutputRows(Raylib.GetScreenHeight()) - 1);
        if (Pressed(KeyboardKey.PageUp) || Raylib.IsKeyPressedRepeat(KeyboardKey.PageUp)) console.Scroll(page);
        if (Pressed(KeyboardKey.PageDown) || Raylib.IsKeyPressedRepeat(KeyboardKey.PageDown)) console.Scroll(-page);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) console.Scroll((int)MathF.Round(wheel * WheelLines));
    }

    /// <summary>The band's height in a window of the given height.</summary>
    private static int BandHeight(int screenHeight) => Math.Max(LineHeight * 4, screenHeight * 2 / 5);

    /// <summary>How many output lines fit above the input line.</summary>
    private static int OutputRows(int screenHeight) => (BandHeight(screenHeight) - LineHeight - 4) / LineHeight;

    public void Draw(World world)
    {
        DebugConsole? console = world.TryGetSystem<DebugConsole>();
        if (console is null || !console.IsOpen) return;
        int width = Raylib.GetScreenWidth();
        int height = BandHeight(Raylib.GetScreenHeight());
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 16, 220));
        Raylib.DrawRectangle(0, height, width, 2, new Color(90, 200, 255, 255));

        int inputY = height - LineHeight - 4;
        OverlayText.Draw("> " + console.Input + "_", 10, inputY, FontSize, new Color(255, 255, 255, 255));
        IReadOnlyList<string> lines = console.Output;
        int y = inputY - LineHeight;
        int newest = lines.Count - 1 - console.ScrollBack;
        if (console.ScrollBack > 0)
        {
            // The bottom row says the view is scrolled back, so newer lines are not thought lost.
            OverlayText.Draw("-- PageDown for newer lines --", 10, y, FontSize, new Color(255, 210, 120, 255));
            y -= LineHeight;
        }
        for (int i = newest; i >= 0 && y >= 0; i--, y -= LineHeight)
        {
            string line = lines[i];
            Color color = line.StartsWith("> ", StringComparison.Ordinal) ? new Color(140, 200, 255, 255) : new Color(220, 220, 220, 255);
            OverlayText.Draw(line, 10, y, FontSize, color);
        }
    }

    public void Close() { }
}
