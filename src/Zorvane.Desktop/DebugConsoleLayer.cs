using Raylib_cs;
using Zorvane.Engine;
using Color = Raylib_cs.Color;

namespace Zorvane.Desktop;

/// <summary>
/// The debug console on screen: the backquote key opens and closes it; while open, typed characters go into its input
/// line, Enter runs the line, Backspace deletes, Up and Down walk the history. Drawn last, over everything, as a dark
/// band across the top of the window. While it is open the game should ignore the keyboard
/// (<see cref="DebugConsole.IsOpen"/>).
/// </summary>
public sealed class DebugConsoleLayer : IHostLayer
{
    private const int FontSize = 18;
    private const int LineHeight = 22;

    /// <summary>Adds <c>console_open</c>, so a script (<c>--exec</c>) can show the console as the key does.</summary>
    public void Open(World world)
    {
        DebugConsole console = world.System<DebugConsole>();
        console.Register("console_open", () => console.IsOpen = true, "opens this console, as the backquote key does");
    }

    public void BeforeStep(World world)
    {
        DebugConsole console = world.System<DebugConsole>();
        if (Raylib.IsKeyPressed(KeyboardKey.Grave))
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
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && console.Input.Length > 0)
        {
            console.Input = console.Input[..^1];
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) console.Submit();
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) console.HistoryPrevious();
        if (Raylib.IsKeyPressed(KeyboardKey.Down)) console.HistoryNext();
    }

    public void Draw(World world)
    {
        DebugConsole? console = world.TryGetSystem<DebugConsole>();
        if (console is null || !console.IsOpen) return;
        int width = Raylib.GetScreenWidth();
        int height = Math.Max(LineHeight * 4, Raylib.GetScreenHeight() * 2 / 5);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 16, 220));
        Raylib.DrawRectangle(0, height, width, 2, new Color(90, 200, 255, 255));

        int inputY = height - LineHeight - 4;
        OverlayText.Draw("> " + console.Input + "_", 10, inputY, FontSize, new Color(255, 255, 255, 255));
        IReadOnlyList<string> lines = console.Output;
        int y = inputY - LineHeight;
        for (int i = lines.Count - 1; i >= 0 && y >= 0; i--, y -= LineHeight)
        {
            string line = lines[i];
            Color color = line.StartsWith("> ", StringComparison.Ordinal) ? new Color(140, 200, 255, 255) : new Color(220, 220, 220, 255);
            OverlayText.Draw(line, 10, y, FontSize, color);
        }
    }

    public void Close() { }
}
