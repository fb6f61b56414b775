namespace Zorvane.Engine;

/// <summary>Measures text for layout. The host supplies one backed by its loaded font; headless worlds use
/// <see cref="FallbackTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="fontSize"/> (same units as the size).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A simple metric for headless worlds: every character is 0.55 of the size wide (0.6 bold), lines 1.2.</summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>A stretch of the plain text with one style.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, bool HasColor, Color Color, float Size, int LinkIndex);

/// <summary>A laid-out piece of one run on one line, in the text's box (0,0 top-left, +Y down, canvas units).</summary>
public readonly record struct TextSegment(int RunIndex, int Start, int Length, float X, float Y, float Width, float Height);

/// <summary>
/// The rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=name|#hex&gt;, &lt;size=n&gt;, &lt;link="id"&gt; (or
/// &lt;link=id&gt;), each closed by its end tag. Unknown or malformed tags stay in the text as written; unclosed tags
/// run to the end. Sizes apply as written (canvas units); "n%" scales the element's size.
/// </summary>
internal static class RichTextParser
{
    public static void Parse(string source, bool rich, float baseSize, System.Text.StringBuilder plain, List<TextRun> runs, List<string> links, bool baseBold = false, bool baseItalic = false)
    {
        plain.Clear();
        runs.Clear();
        links.Clear();
        int bold = baseBold ? 1 : 0, italic = baseItalic ? 1 : 0;
        Span<Color> colors = stackalloc Color[16];
        Span<float> sizes = stackalloc float[16];
        Span<int> linkStack = stackalloc int[16];
        int nColor = 0, nSize = 0, nLink = 0;
        int runStart = 0;

        void Flush(int boldNow, int italicNow, int nc, Span<Color> cs, int ns, Span<float> ss, int nl, Span<int> ls)
        {
            int len = plain.Length - runStart;
            if (len <= 0) return;
            runs.Add(new TextRun(runStart, len, boldNow > 0, italicNow > 0, nc > 0, nc > 0 ? cs[nc - 1] : Color.White,
                ns > 0 ? ss[ns - 1] : baseSize, nl > 0 ? ls[nl - 1] : -1));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (rich && ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    ReadOnlySpan<char> tag = source.AsSpan(i + 1, close - i - 1);
                    bool handled = true;
                    bool closing = tag.Length > 0 && tag[0] == '/';
                    ReadOnlySpan<char> name = closing ? tag[1..] : tag;
                    int eq = name.IndexOf('=');
                    ReadOnlySpan<char> key = (eq >= 0 ? name[..eq] : name).Trim();
                    ReadOnlySpan<char> value = eq >= 0 ? Unquote(name[(eq + 1)..].Trim()) : default;
                    Flush(bold, italic, nColor, colors, nSize, sizes, nLink, linkStack);
                    if (key.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
                    {
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                    }
                    else if (key.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
                    {
                        italic = closing ? Math.Max(0, italic - 1) : italic + 1;
                    }
                    else if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
                    {
                        if (closing) nColor = Math.Max(0, nColor - 1);
                        else if (UiColors.TryParse(value, out Color c) && nColor < colors.Length) colors[nColor++] = c;
                        else handled = false;
                    }
                    else if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
                    {
                        if (closing) nSize = Math.Max(0, nSize - 1);
                        else if (TryParseSize(value, baseSize, out float s) && nSize < sizes.Length) sizes[nSize++] = s;
                        else handled = false;
                    }
                    else if (key.Equals("link", StringComparison.OrdinalIgnoreCase))
                    {
                        if (closing)
                        {
                            nLink = Math.Max(0, nLink - 1);
                        }
                        else if (nLink < linkStack.Length)
                        {
                            links.Add(value.ToString());
                            linkStack[nLink++] = links.Count - 1;
                        }
                    }
                    else
                    {
                        handled = false;
                    }
                    if (handled)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush(bold, italic, nColor, colors, nSize, sizes, nLink, linkStack);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float baseSize, out float size)
    {
        size = baseSize;
        bool percent = v.Length > 0 && v[^1] == '%';
        if (percent) v = v[..^1];
        if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n) || n <= 0f) return false;
        size = percent ? baseSize * n / 100f : n;
        return true;
    }
}
