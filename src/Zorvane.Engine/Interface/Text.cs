using System.Numerics;
using System.Text;

namespace Zorvane.Engine;

/// <summary>
/// A text label with optional rich-text markup (see <see cref="RichTextParser"/>). The parsed runs are cached until
/// the content or the rich-text flag changes; the line layout is cached until the runs, the box size, the font size,
/// the wrapping or the alignment change. Lengths and indices are in UTF-16 units.
/// </summary>
public sealed class Text : Graphic, ITextTarget
{
    private string _content = "";
    private bool _rich = true;
    private bool _bold;
    private bool _italic;
    private float _fontSize = 32f;
    private UiAlignment _alignment = UiAlignment.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;

    // Parse cache (rebuilt when the content changes).
    private StringBuilder? _plain;
    private string _plainText = "";
    private List<TextRun>? _runs;
    private List<string>? _links;
    private bool _parsed;

    // Layout cache.
    private List<TextSegment>? _segments;
    private bool _laidOut;
    private Vector2 _layoutBox;
    private ITextMeasurer? _layoutMeasurer;
    private float _preferredWidth, _preferredHeight;

    // Buffer-fed content (SetCharacters): plain characters kept in strings this text owns, one per length.
    private bool _fed;
    private string?[]? _ownedByLength;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (!_fed && string.Equals(_content, value, StringComparison.Ordinal)) return;
            _fed = false;
            _content = value;
            _parsed = false;
            _laidOut = false;
            Version++;
        }
    }

    /// <summary>
    /// Shows <paramref name="characters"/> as plain text (no markup) without making a string: the characters are copied
    /// into a string this text owns (one per length, made the first time that length is shown) and parsed from there.
    /// Equal characters change nothing, so a countdown that writes every second re-lays out only when its digits change.
    /// The owned string is rewritten by the next call: read <see cref="Content"/> and <see cref="PlainText"/> for the
    /// moment, do not keep them.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (_fed && characters.SequenceEqual(_content.AsSpan())) return;
        int n = characters.Length;
        string owned;
        if (n == 0)
        {
            owned = "";
        }
        else
        {
            if (_ownedByLength is null || _ownedByLength.Length <= n) Array.Resize(ref _ownedByLength, Math.Max(n + 1, 16));
            owned = _ownedByLength[n] ??= new string('\0', n);
            characters.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsMemory(owned.AsMemory()).Span);
        }
        _fed = true;
        _content = owned;
        _parsed = false;
        _laidOut = false;
        Version++;
    }

    /// <summary>Makes now the strings <see cref="SetCharacters"/> keeps for every length up to <paramref name="longest"/>,
    /// so that a label whose length changes later (a count passing 9 or 99) allocates nothing then.</summary>
    public void ReserveLengths(int longest)
    {
        if (longest <= 0) return;
        if (_ownedByLength is null || _ownedByLength.Length <= longest) Array.Resize(ref _ownedByLength, Math.Max(longest + 1, 16));
        for (int n = 1; n <= longest; n++) _ownedByLength[n] ??= new string('\0', n);
    }

    /// <summary>Written by a localize component; equal text changes nothing.</summary>
    void ITextTarget.SetText(string text) => Content = text;

    void ITextTarget.SetFont(string fontName) => FontName = fontName;

    /// <summary>Rises each time the content changes (hosts re-encode their cached buffers then).</summary>
    public int Version { get; private set; }

    public bool RichText { get => _rich; set { if (_rich != value) { _rich = value; _parsed = false; _laidOut = false; Version++; } } }

    /// <summary>The whole text in the bold face (markup may still add bold; it cannot take it away).</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; _parsed = false; _laidOut = false; Version++; } } }

    /// <summary>The whole text in the italic face (markup may still add italics; it cannot take them away).</summary>
    public bool Italic { get => _italic; set { if (_italic != value) { _italic = value; _parsed = false; _laidOut = false; Version++; } } }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value > 0f ? value : 1f; _parsed = false; _laidOut = false; Version++; } } }

    public UiAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _laidOut = false; } } }

    /// <summary>Wrap at word boundaries to the box width (a word longer than the line stays whole).</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _laidOut = false; } } }

    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _laidOut = false; } } }

    /// <summary>Font family the host draws with ("" for the default); bold runs use its bold face.</summary>
    public string FontName { get; set; } = "";

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plainText;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs!;
        }
    }

    /// <summary>Link ids in order of appearance (a run's <see cref="TextRun.LinkIndex"/> indexes this list).</summary>
    public IReadOnlyList<string> Links
    {
        get
        {
            EnsureParsed();
            return _links!;
        }
    }

    /// <summary>The segments of the last layout (see <see cref="Layout"/>).</summary>
    public IReadOnlyList<TextSegment> Segments => _segments ?? (IReadOnlyList<TextSegment>)Array.Empty<TextSegment>();

    /// <summary>Width of the widest line and total height of the last layout.</summary>
    public Vector2 PreferredSize => new(_preferredWidth, _preferredHeight);

    /// <summary>The link under a screen point (as the last drawn frame placed this text), or null.</summary>
    public string? FindLink(Vector2 screenPoint)
    {
        int i = FindLinkIndex(screenPoint);
        return i < 0 ? null : _links![i];
    }

    /// <summary>The link under a screen point as seen by <paramref name="pressCamera"/> (the pointer data's press camera).
    /// Every canvas is already projected to the screen, so the camera does not change the answer.</summary>
    public string? FindLink(Vector2 screenPoint, Camera? pressCamera)
    {
        _ = pressCamera;
        return FindLink(screenPoint);
    }

    /// <summary>Index into <see cref="Links"/> of the link under a screen point, or −1.</summary>
    public int FindLinkIndex(Vector2 screenPoint)
    {
        // The placement now when the element is on a canvas, else where the last pass drew it.
        InterfaceSystem? ui = World?.TryGetSystem<InterfaceSystem>();
        if (ui is null || !ui.TryGetToScreen(Transform, out Matrix3x2 toScreen))
        {
            if (!HasPlacement) return -1;
            toScreen = LastToScreen;
        }
        if (!Matrix3x2.Invert(toScreen, out Matrix3x2 inv)) return -1;
        Vector2 local = Vector2.Transform(screenPoint, inv);
        UiRect rect = RectTransform.Rect;
        Layout(rect.Size, MeasurerFor(World));
        // Box coordinates: from the rect's top-left, +Y down.
        var p = new Vector2(local.X - rect.XMin, rect.YMax - local.Y);
        for (int i = 0; i < _segments!.Count; i++)
        {
            TextSegment s = _segments[i];
            int link = _runs![s.RunIndex].LinkIndex;
            if (link < 0) continue;
            if (p.X >= s.X && p.X <= s.X + s.Width && p.Y >= s.Y && p.Y <= s.Y + s.Height) return link;
        }
        return -1;
    }

    internal static ITextMeasurer MeasurerFor(World? world) =>
        world?.TryGetSystem<InterfaceSystem>()?.Measurer ?? FallbackTextMeasurer.Instance;

    private void EnsureParsed()
    {
        if (_parsed) return;
        _plain ??= new StringBuilder();
        _runs ??= new List<TextRun>();
        _links ??= new List<string>();
        if (_fed)
        {
            // Plain characters: one run over the owned string itself.
            _runs.Clear();
            _links.Clear();
            if (_content.Length > 0) _runs.Add(new TextRun(0, _content.Length, _bold, _italic, false, Color.White, _fontSize, -1));
            _plainText = _content;
            _parsed = true;
            _laidOut = false;
            return;
        }
        RichTextParser.Parse(_content, _rich, _fontSize, _plain, _runs, _links, _bold, _italic);
        _plainText = _plain.ToString();
        _parsed = true;
        _laidOut = false;
    }

    /// <summary>Lays the runs out in a box of <paramref name="box"/> canvas units (cached while nothing changed).</summary>
    public IReadOnlyList<TextSegment> Layout(Vector2 box, ITextMeasurer measurer)
    {
        EnsureParsed();
        if (_laidOut && _layoutBox == box && ReferenceEquals(_layoutMeasurer, measurer)) return _segments!;
        _segments ??= new List<TextSegment>();
        _segments.Clear();
        _layoutBox = box;
        _layoutMeasurer = measurer;
        _laidOut = true;
        BuildLayout(box, measurer);
        return _segments;
    }

    private void BuildLayout(Vector2 box, ITextMeasurer m)
    {
        string text = _plainText;
        List<TextRun> runs = _runs!;
        float maxWidth = _wrap && box.X > 0f ? box.X : float.PositiveInfinity;
        int lineFirstSegment = 0;
        float x = 0f, y = 0f, lineHeight = 0f, widest = 0f;
        float lineTrailingSpace = 0f;
        bool lineHasContent = false;

        int runIndex = 0;
        int pos = 0;
        while (pos < text.Length && runIndex < runs.Count)
        {
            // Skip past runs that end before pos.
            while (runIndex < runs.Count && runs[runIndex].Start + runs[runIndex].Length <= pos) runIndex++;
            if (runIndex >= runs.Count) break;
            char c = text[pos];
            if (c == '\n')
            {
                float h = LineHeightOf(m, runs[runIndex].Size);
                EndLine(ref y, ref lineHeight, ref widest, x - lineTrailingSpace, lineFirstSegment, h);
                lineFirstSegment = _segments!.Count;
                x = 0f;
                lineTrailingSpace = 0f;
                lineHasContent = false;
                pos++;
                continue;
            }
            if (c == ' ' || c == '\t')
            {
                // Spaces: one piece per run, never at the start of a wrapped line.
                int end = pos;
                TextRun r = runs[runIndex];
                int runEnd = r.Start + r.Length;
                while (end < runEnd && (text[end] == ' ' || text[end] == '\t')) end++;
                if (lineHasContent)
                {
                    float w = m.MeasureWidth(text.AsSpan(pos, end - pos), r.Size, r.Bold);
                    AddPiece(runIndex, pos, end - pos, ref x, w, LineHeightOf(m, r.Size), ref lineHeight, y);
                    lineTrailingSpace += w;
                }
                pos = end;
                continue;
            }
            // A word: characters up to the next space or newline, possibly across runs.
            int wordEnd = pos;
            while (wordEnd < text.Length && text[wordEnd] != ' ' && text[wordEnd] != '\t' && text[wordEnd] != '\n') wordEnd++;
            float wordWidth = 0f;
            for (int ri = runIndex, p = pos; p < wordEnd && ri < runs.Count; ri++)
            {
                TextRun r = runs[ri];
                int pieceEnd = Math.Min(wordEnd, r.Start + r.Length);
                if (pieceEnd <= p) continue;
                wordWidth += m.MeasureWidth(text.AsSpan(p, pieceEnd - p), r.Size, r.Bold);
                p = pieceEnd;
            }
            if (lineHasContent && x + wordWidth > maxWidth + 0.01f)
            {
                // Wrap: drop the trailing spaces of the line just ended.
                TrimTrailingSpaces(lineFirstSegment, m);
                float h = LineHeightOf(m, runs[runIndex].Size);
                EndLine(ref y, ref lineHeight, ref widest, x - lineTrailingSpace, lineFirstSegment, h);
                lineFirstSegment = _segments!.Count;
                x = 0f;
            }
            lineTrailingSpace = 0f;
            for (int p = pos; p < wordEnd && runIndex < runs.Count;)
            {
                TextRun r = runs[runIndex];
                int pieceEnd = Math.Min(wordEnd, r.Start + r.Length);
                if (pieceEnd <= p) { runIndex++; continue; }
                float w = m.MeasureWidth(text.AsSpan(p, pieceEnd - p), r.Size, r.Bold);
                AddPiece(runIndex, p, pieceEnd - p, ref x, w, LineHeightOf(m, r.Size), ref lineHeight, y);
                p = pieceEnd;
                if (p >= r.Start + r.Length) runIndex++;
            }
            lineHasContent = true;
            pos = wordEnd;
        }
        if (lineHasContent || _segments!.Count > lineFirstSegment)
        {
            EndLine(ref y, ref lineHeight, ref widest, x - lineTrailingSpace, lineFirstSegment, LineHeightOf(m, _fontSize));
        }
        _preferredWidth = widest;
        _preferredHeight = y;

        // Alignment: horizontal per line, vertical for the block.
        float ax = UiAlign.Horizontal(_alignment), ay = UiAlign.VerticalFromTop(_alignment);
        float dy = box.Y > 0f ? (box.Y - y) * ay : 0f;
        int lineStart = 0;
        while (lineStart < _segments!.Count)
        {
            float lineY = _segments[lineStart].Y;
            int lineEnd = lineStart;
            float right = 0f;
            while (lineEnd < _segments.Count && _segments[lineEnd].Y == lineY)
            {
                TextSegment s = _segments[lineEnd];
                if (!IsAllSpace(text, s.Start, s.Length)) right = MathF.Max(right, s.X + s.Width);
                lineEnd++;
            }
            float dx = box.X > 0f ? (box.X - right) * ax : 0f;
            for (int i = lineStart; i < lineEnd; i++)
            {
                TextSegment s = _segments[i];
                _segments[i] = s with { X = s.X + dx, Y = s.Y + dy };
            }
            lineStart = lineEnd;
        }
    }

    private float LineHeightOf(ITextMeasurer m, float size) => m.LineHeight(size) * _lineSpacing;

    private void AddPiece(int runIndex, int start, int length, ref float x, float width, float height, ref float lineHeight, float y)
    {
        List<TextSegment> segs = _segments!;
        if (segs.Count > 0)
        {
            TextSegment last = segs[^1];
            if (last.RunIndex == runIndex && last.Y == y && last.Start + last.Length == start)
            {
                segs[^1] = last with { Length = last.Length + length, Width = last.Width + width, Height = MathF.Max(last.Height, height) };
                x += width;
                lineHeight = MathF.Max(lineHeight, height);
                return;
            }
        }
        segs.Add(new TextSegment(runIndex, start, length, x, y, width, height));
        x += width;
        lineHeight = MathF.Max(lineHeight, height);
    }

    private void TrimTrailingSpaces(int lineFirstSegment, ITextMeasurer m)
    {
        List<TextSegment> segs = _segments!;
        while (segs.Count > lineFirstSegment)
        {
            TextSegment last = segs[^1];
            int k = 0;
            while (k < last.Length && _plainText[last.Start + last.Length - 1 - k] is ' ' or '\t') k++;
            if (k == 0) return;
            if (k == last.Length)
            {
                segs.RemoveAt(segs.Count - 1);
                continue;
            }
            TextRun r = _runs![last.RunIndex];
            float w = m.MeasureWidth(_plainText.AsSpan(last.Start + last.Length - k, k), r.Size, r.Bold);
            segs[^1] = last with { Length = last.Length - k, Width = MathF.Max(0f, last.Width - w) };
            return;
        }
    }

    private void EndLine(ref float y, ref float lineHeight, ref float widest, float lineWidth, int lineFirstSegment, float emptyLineHeight)
    {
        float h = lineHeight > 0f ? lineHeight : emptyLineHeight;
        // Segments of the line share its top and height so that the baseline lines up.
        List<TextSegment> segs = _segments!;
        for (int i = lineFirstSegment; i < segs.Count; i++) segs[i] = segs[i] with { Y = y, Height = h };
        widest = MathF.Max(widest, lineWidth);
        y += h;
        lineHeight = 0f;
    }

    private static bool IsAllSpace(string s, int start, int length)
    {
        for (int i = start; i < start + length; i++)
        {
            if (s[i] != ' ' && s[i] != '\t') return false;
        }
        return true;
    }

    internal override bool HitsLocal(Vector2 local, UiRect rect) => rect.Contains(local);
}
