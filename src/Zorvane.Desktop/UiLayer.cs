/*
 * Opens with the font paths and glyph list that later font loads need, so Open has to run before
 * Draw. Each Draw walks the engine's draw list in order, later commands over earlier ones, sets
 * the mask clip of a command, and hands it to the image, raw image or text path. Text passes
 * through a cached UTF-8 buffer and a font cached by size and style. The engine's layout measures
 * with faces from that same font cache, so measured and drawn widths stay close. Close unloads the
 * cached fonts.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zorvane.Engine;
using EColor = Zorvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Zorvane.Desktop;

/// <summary>
/// Draws the interface over the 3D pass: the draw list the engine built in its before-draw pass (screen and
/// world-space canvases alike, already placed in window pixels). Sprites are drawn from their shape descriptions,
/// texts with the bundled TTF loaded at the pixel sizes in use so they stay crisp. Each text's plain characters are
/// kept as a UTF-8 buffer until the text changes, so steady frames neither marshal strings nor allocate. Raw images
/// show the frame buffer the scene renderer drew their texture into this frame, turned upright (frame buffers read
/// back upside down); one not drawn yet shows nothing.
/// </summary>
public sealed unsafe class UiLayer : IHostLayer
{
    /// <summary>
    /// Null with the public constructor; raw images then draw nothing.
    /// </summary>
    private readonly RenderTargets? _targets;

    public UiLayer() { }

    internal UiLayer(RenderTargets targets) => _targets = targets;

    private const string RegularFile = "DejaVuSans.ttf";
    private const string BoldFile = "DejaVuSans-Bold.ttf";
    private const string ItalicFile = "DejaVuSans-Oblique.ttf";
    /// <summary>
    /// Widths are measured on glyphs rasterised at this one size and scaled to the requested size,
    /// so measuring needs no font per text size.
    /// </summary>
    private const int MeasureSize = 64;

    /// <summary>
    /// The encoded form of one text. The starting version of -1 differs from any non-negative text
    /// version, so the first use encodes.
    /// </summary>
    private sealed class TextBuffer
    {
        public int Version = -1;
        public string Plain = "";
        public byte[] Utf8 = Array.Empty<byte>();
        public int[] ByteAt = Array.Empty<int>(); // UTF-8 offset of each UTF-16 index (plus the end)
    }

    /// <summary>
    /// Keyed by object identity, so two texts with the same content keep separate buffers.
    /// DropStaleTexts removes the entries of destroyed texts.
    /// </summary>
    private readonly Dictionary<Text, TextBuffer> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    /// <summary>
    /// Keyed by size and style combined; GetFont computes the key.
    /// </summary>
    private readonly Dictionary<int, Font> _fonts = new();
    /// <summary>
    /// Holds one null-terminated segment at a time. It only grows, so steady frames reuse it.
    /// </summary>
    private byte[] _scratch = new byte[256];
    /// <summary>
    /// A null path makes GetFont return the library's built-in font.
    /// </summary>
    private string? _regularPath, _boldPath, _italicPath;
    private int[] _codepoints = Array.Empty<int>();
    private int _frames;
    private FontMeasurer? _measurer;

    public void Open(World world)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        _regularPath = Path.Combine(dir, RegularFile);
        _boldPath = Path.Combine(dir, BoldFile);
        if (!File.Exists(_regularPath))
        {
            world.Log.Warning($"Interface font not found at '{_regularPath}'; using the built-in font.");
            // With the regular file missing, the bold file is not tried either, and both styles
            // use the built-in font.
            _regularPath = _boldPath = null;
        }
        else
        {
            if (!File.Exists(_boldPath)) _boldPath = _regularPath;
            _italicPath = Path.Combine(dir, ItalicFile);
            if (!File.Exists(_italicPath)) _italicPath = _regularPath;
        }
        // Has to come before the GetFont calls below, because a font is loaded with just the
        // glyphs listed here.
        _codepoints = BuildCodepoints();
        // With the built-in font no measurer is installed, and the interface system keeps the one
        // it has.
        if (_regularPath is not null)
        {
            // There is no italic measuring face: the measurer is told only about bold, so italic
            // text is laid out with regular widths.
            _measurer = new FontMeasurer(GetFont(MeasureSize, false), GetFont(MeasureSize, true));
            world.System<InterfaceSystem>().Measurer = _measurer;
        }
    }

    public void BeforeStep(World world) { }

    public void Draw(World world)
    {
        InterfaceSystem? ui = world.TryGetSystem<InterfaceSystem>();
        if (ui is null) return;
        IReadOnlyList<UiDrawCommand> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            UiDrawCommand c = list[i];
            // Items under a rect mask are cut to its screen rect (a fill's own cut intersects with it).
            if (c.HasClip) BeginClip(c.Clip);
            if (c.Kind == UiDrawKind.Image) DrawImage(in c);
            else if (c.Kind == UiDrawKind.RawImage) DrawRawImage(in c);
            else DrawText(in c);
            if (c.HasClip) Raylib.EndScissorMode();
        }
        // Looking through the buffers for destroyed texts is spread out to one pass per 600 draws,
        // about ten seconds at 60 frames a second.
        if (++_frames % 600 == 0) DropStaleTexts();
    }

    public void Close()
    {
        // Needs a live graphics context, since fonts own textures. The cache may hold the built-in
        // font after a failed load; the library's unload call leaves that one alone.
        foreach (Font f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    // ---- images ----------------------------------------------------------------------------------------------------

    private static RColor ToRay(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static void DrawImage(in UiDrawCommand c)
    {
        var area = new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y);
        if (area.Width <= 0f || area.Height <= 0f) return;
        bool rotated = MathF.Abs(c.Rotation) > 0.01f;
        // A scissor rectangle cannot turn, so this path handles its fill by changing the
        // rectangle's size.
        if (rotated && (c.Sprite is null || IsPlainRectangle(c.Sprite)))
        {
            // Turned plain rectangles keep their turn; shaped sprites are drawn upright.
            DrawRectanglePro(area, c.Rotation, c.Color, c.ImageType == ImageType.Filled ? c.FillAmount : 1f, c.FillMethod, c.FillOrigin);
            return;
        }
        bool scissor = false;
        float fill = c.ImageType == ImageType.Filled ? c.FillAmount : 1f;
        if (fill <= 0f) return;
        // A partial straight fill draws the whole shape and hides the rest with a scissor, so
        // rounded corners and rings are cut, not squashed.
        if (fill < 1f && c.FillMethod != FillMethod.Radial360)
        {
            Rectangle cut = area;
            if (c.FillMethod == FillMethod.Horizontal)
            {
                cut.Width = area.Width * fill;
                // Filling from the right: at width 200 and fill 0.25 the cut is 50 wide and starts
                // 150 past the left edge.
                if (c.FillOrigin == 1) cut.X = area.X + area.Width - cut.Width;
            }
            else
            {
                cut.Height = area.Height * fill;
                // Window y grows downwards, so a fill from the bottom moves the cut down: at
                // height 40 and fill 0.25 it is 10 high and starts 30 below the top.
                if (c.FillOrigin == 0) cut.Y = area.Y + area.Height - cut.Height; // from the bottom
            }
            // Scissors do not nest: beginning one replaces the current one, so the mask has to be
            // worked into the cut by hand.
            if (c.HasClip) cut = Intersect(cut, c.Clip);
            Raylib.BeginScissorMode((int)MathF.Floor(cut.X), (int)MathF.Floor(cut.Y), (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
            scissor = true;
        }
        if (fill < 1f && c.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(area, c, fill);
            return;
        }
        if (c.Sprite is null) Raylib.DrawRectangleRec(area, ToRay(c.Color));
        else DrawSprite(area, c.Sprite, c.Color);
        if (scissor)
        {
            Raylib.EndScissorMode();
            // Ending the fill's scissor turned clipping off altogether. The mask is set again so
            // the state matches what Draw expects when it ends the clip.
            if (c.HasClip) BeginClip(c.Clip);
        }
    }

    private void DrawRawImage(in UiDrawCommand c)
    {
        // Skips commands without a texture and textures that have no frame buffer yet.
        if (_targets is null || c.Texture is null || !_targets.TryGet(c.Texture, out RenderTexture2D target)) return;
        if (c.Size.X <= 0f || c.Size.Y <= 0f) return;
        Texture2D texture = target.Texture;
        // A negative source height flips the picture upright.
        var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
        var area = new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y);
        // The zero origin makes the picture turn about its top-left corner.
        Raylib.DrawTexturePro(texture, source, area, Vector2.Zero, c.Rotation, ToRay(c.Color));
    }

    private static void BeginClip(UiRect clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    /// <summary>
    /// The overlap of both rectangles. Spans 10..60 and 40..100 give 40..60; spans 0..10 and
    /// 40..100 would give -30, which is raised to a width of 0, so nothing shows.
    /// </summary>
    private static Rectangle Intersect(Rectangle r, UiRect clip)
    {
        float x0 = MathF.Max(r.X, clip.XMin), y0 = MathF.Max(r.Y, clip.YMin);
        float x1 = MathF.Min(r.X + r.Width, clip.XMax), y1 = MathF.Min(r.Y + r.Height, clip.YMax);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool IsPlainRectangle(Sprite s) => s.Parts.Length == 1 && s.Parts[0].Shape == SpriteShape.Rectangle;

    private static void DrawRectanglePro(Rectangle area, float rotation, EColor color, float fill, FillMethod method, int fillOrigin)
    {
        // Fills from the left or the top keep the top-left corner, which is also the turning
        // point, so shrinking the size is enough.
        if (fill < 1f && method == FillMethod.Horizontal && fillOrigin == 0) area.Width *= fill;
        else if (fill < 1f && method == FillMethod.Vertical && fillOrigin == 1) area.Height *= fill;
        if (fill <= 0f) return;
        Raylib.DrawRectanglePro(area, Vector2.Zero, rotation, ToRay(color));
    }

    /// <summary>A wedge from the top, clockwise unless told otherwise: a circle sector for round sprites, else a large
    /// sector cut to the rect.</summary>
    private static void DrawRadial(Rectangle area, in UiDrawCommand c, float fill)
    {
        var centre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        float sweep = 360f * fill;
        // Angles are in degrees, growing clockwise on screen, with -90 at the top. A fill of 0.25
        // covers -90 to 0 clockwise, or -180 to -90 the other way.
        float start = c.FillClockwise ? -90f : -90f - sweep;
        float end = c.FillClockwise ? -90f + sweep : -90f;
        RColor col = ToRay(c.Color);
        if (c.Sprite is { } s && s.Parts.Length > 0 && s.Parts[0].Shape == SpriteShape.Ring)
        {
            float outer = MathF.Min(area.Width, area.Height) * 0.5f;
            // Thickness is a fraction of the outer radius: 0.2 with an outer radius of 50 leaves
            // an inner radius of 40.
            Raylib.DrawRing(centre, outer * (1f - s.Parts[0].Thickness), outer, start, end, 48, col);
            return;
        }
        if (c.Sprite is { } s2 && s2.Parts.Length > 0 && s2.Parts[0].Shape == SpriteShape.Circle)
        {
            Raylib.DrawCircleSector(centre, MathF.Min(area.Width, area.Height) * 0.5f, start, end, 48, col);
            return;
        }
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
        // Half the diagonal reaches the corners, and one more pixel covers rounding: a 60 by 80
        // area gives 51. The scissor trims what sticks out.
        float radius = MathF.Sqrt(area.Width * area.Width + area.Height * area.Height) * 0.5f + 1f;
        Raylib.DrawCircleSector(centre, radius, start, end, 48, col);
        Raylib.EndScissorMode();
    }

    private static void DrawSprite(Rectangle area, Sprite sprite, EColor tint)
    {
        ReadOnlySpan<SpritePart> parts = sprite.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            SpritePart p = parts[i];
            // Part areas are fractions of the sprite with y growing upwards, so the top comes from
            // YMax. In a 100 high area, a part with YMax 0.75 and height 0.5 starts at 25 and is
            // 50 high.
            var r = new Rectangle(
                area.X + p.Area.X * area.Width,
                area.Y + (1f - p.Area.YMax) * area.Height,
                p.Area.Width * area.Width,
                p.Area.Height * area.Height);
            RColor col = ToRay(p.Color * tint);
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            switch (p.Shape)
            {
                case SpriteShape.Rectangle:
                    // The library places the origin point at the given position, so passing the
                    // centre with half the size as origin turns the part about its middle.
                    if (MathF.Abs(p.Rotation) > 0.01f) Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), p.Rotation, col);
                    else Raylib.DrawRectangleRec(r, col);
                    break;
                case SpriteShape.RoundedRectangle:
                    Raylib.DrawRectangleRounded(r, Math.Clamp(p.Roundness, 0f, 1f), 8, col);
                    break;
                case SpriteShape.Circle:
                    // Sides within half a pixel of each other count as round. The circle call
                    // keeps a fractional centre, while the ellipse call takes whole pixels.
                    if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(centre, r.Width * 0.5f, col);
                    else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, col);
                    break;
                case SpriteShape.Ring:
                {
                    float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                    Raylib.DrawRing(centre, outer * (1f - Math.Clamp(p.Thickness, 0f, 1f)), outer, 0f, 360f, 48, col);
                    break;
                }
                case SpriteShape.EdgeFade:
                {
                    // Four strips, each a gradient from the colour at the edge to the same colour fully clear inside.
                    int x = (int)r.X, y = (int)r.Y, w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
                    // At least one pixel, and at most half the shorter side so opposite strips do
                    // not cross. At 200 by 100, thickness 0.2 gives 20 and 0.8 is held to 50. The
                    // inner Max keeps the upper limit from falling below 1, which would make Clamp
                    // throw.
                    int depth = Math.Clamp((int)MathF.Round(r.Height * p.Thickness), 1, Math.Max(1, Math.Min(w, h) / 2));
                    RColor clear = col with { A = 0 };
                    Raylib.DrawRectangleGradientH(x, y, depth, h, col, clear);
                    Raylib.DrawRectangleGradientH(x + w - depth, y, depth, h, clear, col);
                    Raylib.DrawRectangleGradientV(x, y, w, depth, col, clear);
                    Raylib.DrawRectangleGradientV(x, y + h - depth, w, depth, clear, col);
                    break;
                }
                case SpriteShape.Triangle:
                {
                    // Top, bottom left, bottom right is counter-clockwise on screen, the order the
                    // library needs to show a triangle. Turning it keeps that order.
                    Vector2 a = new(centre.X, r.Y), b = new(r.X, r.Y + r.Height), d = new(r.X + r.Width, r.Y + r.Height);
                    if (MathF.Abs(p.Rotation) > 0.01f)
                    {
                        Matrix3x2 m = Matrix3x2.CreateRotation(p.Rotation * MathX.Deg2Rad, centre);
                        a = Vector2.Transform(a, m);
                        b = Vector2.Transform(b, m);
                        d = Vector2.Transform(d, m);
                    }
                    Raylib.DrawTriangle(a, b, d, col);
                    break;
                }
            }
        }
    }

    // ---- texts -----------------------------------------------------------------------------------------------------

    private void DrawText(in UiDrawCommand c)
    {
        Text? text = c.Text;
        if (text is null || c.Length <= 0) return;
        TextBuffer buf = BufferFor(text);
        // A range beyond the text's current characters is skipped; it would index past the end of
        // ByteAt.
        if (c.Start + c.Length > buf.Plain.Length) return;
        // Commands count UTF-16 characters, but the library reads bytes. In "aé€" the offsets are
        // 0, 1, 3, 6, so the middle character is bytes 1 up to 3.
        int from = buf.ByteAt[c.Start], to = buf.ByteAt[c.Start + c.Length];
        int n = to - from;
        if (_scratch.Length < n + 1) _scratch = new byte[Math.Max(n + 1, _scratch.Length * 2)];
        Buffer.BlockCopy(buf.Utf8, from, _scratch, 0, n);
        // The library reads up to a zero byte; without it, leftovers of a longer segment would be
        // drawn too.
        _scratch[n] = 0;
        // Only the rasterised size is rounded and limited. Drawing still uses the exact font size,
        // so text at size 300 is the 256 pixel font enlarged.
        int px = Math.Clamp((int)MathF.Round(c.FontSize), 4, 256);
        Font font = GetFont(px, c.Bold, c.Italic && !c.Bold);
        RColor col = ToRay(c.Color);
        fixed (byte* p = _scratch)
        {
            // The layout measured this segment with the measuring face; glyph advances rasterised at this size round
            // differently, so spread the difference over the gaps to keep the next segment on the line where the
            // layout put it.
            float drawn = Raylib.MeasureTextEx(font, (sbyte*)p, c.FontSize, 0f).X;
            // A segment laid out 100 wide but drawn 97 wide with 4 characters gets 1 extra pixel
            // in each of its 3 gaps. A single character has no gap, and skipping it avoids
            // dividing by zero.
            float spacing = c.Length > 1 ? Math.Clamp((c.Size.X - drawn) / (c.Length - 1), -2f, 2f) : 0f;
            // Upright text is snapped to whole pixels to stay sharp; turned text keeps its exact
            // position.
            if (MathF.Abs(c.Rotation) > 0.01f) Raylib.DrawTextPro(font, (sbyte*)p, c.Origin, Vector2.Zero, c.Rotation, c.FontSize, spacing, col);
            else Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(c.Origin.X), MathF.Round(c.Origin.Y)), c.FontSize, spacing, col);
        }
    }

    private TextBuffer BufferFor(Text text)
    {
        if (!_texts.TryGetValue(text, out TextBuffer? buf))
        {
            buf = new TextBuffer();
            _texts[text] = buf;
        }
        if (buf.Version != text.Version)
        {
            // Re-encoded only when the text changes.
            buf.Version = text.Version;
            buf.Plain = text.PlainText;
            buf.Utf8 = Encoding.UTF8.GetBytes(buf.Plain);
            // The extra entry holds the end offset, so a segment reaching the last character can
            // look up where it stops.
            buf.ByteAt = new int[buf.Plain.Length + 1];
            int at = 0;
            for (int i = 0; i < buf.Plain.Length; i++)
            {
                buf.ByteAt[i] = at;
                char ch = buf.Plain[i];
                if (char.IsHighSurrogate(ch) && i + 1 < buf.Plain.Length && char.IsLowSurrogate(buf.Plain[i + 1]))
                {
                    buf.ByteAt[i + 1] = at; // a pair is cut only at its start
                    at += 4;
                    i++;
                    continue;
                }
                // UTF-8 lengths by character value. A lone surrogate also counts as 3, matching
                // the 3-byte replacement character the encoder writes for it.
                at += ch < 0x80 ? 1 : ch < 0x800 ? 2 : 3;
            }
            buf.ByteAt[buf.Plain.Length] = at;
        }
        return buf;
    }

    /// <summary>
    /// Without this the dictionary would keep destroyed texts and their buffers in memory. Keys are
    /// gathered first and removed after the walk.
    /// </summary>
    private void DropStaleTexts()
    {
        _stale.Clear();
        foreach (Text t in _texts.Keys)
        {
            if (!t.Exists) _stale.Add(t);
        }
        foreach (Text t in _stale) _texts.Remove(t);
        _stale.Clear();
    }

    /// <summary>The interface's font at a pixel size, for the host's own overlays (the library's built-in font when the
    /// game's is missing).</summary>
    internal Font FontAt(int pixelSize, bool bold) => GetFont(Math.Clamp(pixelSize, 4, 256), bold);

    /// <summary>The font at a pixel size, loaded on first use so every size in use is rasterised crisply.</summary>
    private Font GetFont(int pixelSize, bool bold, bool italic = false)
    {
        string? path = bold ? _boldPath : italic ? _italicPath : _regularPath;
        if (path is null) return Raylib.GetFontDefault();
        // Three keys per size: size 20 uses 60, 61 and 62 for regular, bold and italic, and size
        // 21 starts at 63.
        int key = pixelSize * 3 + (bold ? 1 : italic ? 2 : 0);
        if (_fonts.TryGetValue(key, out Font f)) return f;
        f = Raylib.LoadFontEx(path, pixelSize, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(f)) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // The built-in font is stored after a failed load as well, so a bad file is not read again
        // on each draw.
        _fonts[key] = f;
        return f;
    }

    /// <summary>
    /// The characters each font is loaded with. One that is not listed is drawn as a question mark,
    /// so new symbols belong here; each adds to the glyph texture of every loaded size.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>Text widths from the loaded font (at a fixed rasterised size, scaled), used by the engine's text layout.</summary>
    private sealed class FontMeasurer(Font regular, Font bold) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
        {
            if (text.IsEmpty) return 0f;
            // The worst-case encoded size plus a byte for the terminator. Up to 340 characters
            // this is at most 1024 and stays on the stack; longer text uses the heap.
            int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            Span<byte> bytes = max <= 1024 ? stackalloc byte[max] : new byte[max];
            int n = Encoding.UTF8.GetBytes(text, bytes);
            bytes[n] = 0;
            fixed (byte* p = bytes)
            {
                // Zero spacing, as in the measurement DrawText makes, so the two widths can be
                // compared.
                return Raylib.MeasureTextEx(isBold ? bold : regular, (sbyte*)p, fontSize, 0f).X;
            }
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
