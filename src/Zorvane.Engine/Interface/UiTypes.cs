/*
 * Supplies the value types that place interface content, plus a parser for colours written as
 * text. A rectangle is stored as a minimum corner and a size, with its other edges and points
 * computed on each read. The alignment enum and the class that turns it into fractions are coupled
 * through the enum's numeric values. Colour parsing trims its input, then takes a hex path if it
 * starts with '#' and a name lookup otherwise.
 */
using System.Numerics;

namespace Zorvane.Engine;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is the minimum corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// The corners are not sorted: min (5, 0) with max (2, 3) gives Width -3, and Contains then
    /// rejects points because none is both at least 5 and at most 2.
    /// </summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>Where content sits inside a rectangle (text, layout children).</summary>
public enum UiAlignment
{
    /// <summary>
    /// Order matters: UiAlign reads the value as row * 3 + column. MiddleRight is 5, so 5 % 3 = 2
    /// gives 1 across and 5 / 3 = 1 gives 0.5 down.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class UiAlign
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(UiAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards).</summary>
    public static float VerticalFromTop(UiAlignment a) => (int)a / 3 * 0.5f;
}

/// <summary>Named colours understood by rich text and <see cref="UiColors.TryParse"/>.</summary>
public static class UiColors
{
    /// <summary>Parses a colour name ("red", "white"…) or "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA".</summary>
    public static bool TryParse(ReadOnlySpan<char> s, out Color color)
    {
        // Set before any check, so each failing return leaves white in the result.
        color = Color.White;
        s = s.Trim();
        if (s.Length == 0) return false;
        if (s[0] == '#')
        {
            ReadOnlySpan<char> hex = s[1..];
            if (hex.Length is 3 or 4)
            {
                // Alpha starts at 255 and stays opaque when only three digits follow.
                Span<byte> v = stackalloc byte[4] { 255, 255, 255, 255 };
                for (int i = 0; i < hex.Length; i++)
                {
                    int d = HexDigit(hex[i]);
                    if (d < 0) return false;
                    // Multiplying by 17 repeats the digit: A is 10, giving 170, which is AA.
                    v[i] = (byte)(d * 17);
                }
                color = Color.FromBytes(v[0], v[1], v[2], v[3]);
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                Span<byte> v = stackalloc byte[4] { 255, 255, 255, 255 };
                for (int i = 0; i < hex.Length / 2; i++)
                {
                    // Channel i takes digits 2i and 2i + 1; in "#FF8000" channel 1 reads 8 and 0,
                    // giving 128.
                    int hi = HexDigit(hex[2 * i]), lo = HexDigit(hex[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    v[i] = (byte)(hi * 16 + lo);
                }
                color = Color.FromBytes(v[0], v[1], v[2], v[3]);
                return true;
            }
            return false;
        }
        // Some names differ from the Color constants: "green" is half intensity while Color.Green
        // equals "lime" here, and "yellow" has full green.
        if (Eq(s, "red")) color = new Color(1, 0, 0);
        else if (Eq(s, "green")) color = new Color(0, 0.5f, 0);
        else if (Eq(s, "lime")) color = new Color(0, 1, 0);
        else if (Eq(s, "blue")) color = new Color(0, 0, 1);
        else if (Eq(s, "white")) color = Color.White;
        else if (Eq(s, "black")) color = Color.Black;
        else if (Eq(s, "yellow")) color = new Color(1, 1, 0);
        else if (Eq(s, "orange")) color = new Color(1, 0.65f, 0);
        else if (Eq(s, "purple")) color = new Color(0.5f, 0, 0.5f);
        else if (Eq(s, "grey") || Eq(s, "gray")) color = new Color(0.5f, 0.5f, 0.5f);
        else if (Eq(s, "cyan") || Eq(s, "aqua")) color = new Color(0, 1, 1);
        else if (Eq(s, "magenta")) color = new Color(1, 0, 1);
        else return false;
        return true;
    }

    private static bool Eq(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Returns -1 for a non-hex character, which callers must test before the cast to byte.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
