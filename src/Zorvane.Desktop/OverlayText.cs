using System.Text;
using Raylib_cs;

namespace Zorvane.Desktop;

/// <summary>
/// Draws overlay text from cached, pinned UTF-8 buffers, so a line that stays the same from frame to frame is not
/// marshalled again. The cache is bounded: when it fills it starts over.
/// </summary>
internal static unsafe class OverlayText
{
    private const int MaxEntries = 512;
    private static readonly Dictionary<string, byte[]> s_cache = new(StringComparer.Ordinal);

    public static void Draw(string text, int x, int y, int size, Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawText((sbyte*)p, x, y, size, color);
    }

    public static int Measure(string text, int size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureText((sbyte*)p, size);
    }

    /// <summary>Draws in <paramref name="font"/> at <paramref name="size"/> pixels (the game's own lettering).</summary>
    public static void Draw(Font font, string text, float x, float y, float size, Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
    }

    public static float Measure(Font font, string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    private static byte[] Utf8(string text)
    {
        if (s_cache.TryGetValue(text, out byte[]? bytes)) return bytes;
        if (s_cache.Count >= MaxEntries) s_cache.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        s_cache[text] = bytes;
        return bytes;
    }
}
