using System.Numerics;

namespace Zorvane.Engine;

public enum SpriteShape
{
    Rectangle,
    /// <summary>Corners rounded by <see cref="SpritePart.Roundness"/> (0 square … 1 fully round ends).</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the area (a circle in a square area).</summary>
    Circle,
    /// <summary>A circle outline of <see cref="SpritePart.Thickness"/> (fraction of the radius).</summary>
    Ring,
    /// <summary>A triangle pointing up (apex at the top centre), turned by <see cref="SpritePart.Rotation"/>.</summary>
    Triangle,
    /// <summary>A frame along the area's four edges that fades smoothly from the part's colour at the edge to clear at
    /// <see cref="SpritePart.Thickness"/> inward (a fraction of the area's height, the same depth on every side): a
    /// vignette.</summary>
    EdgeFade,
}

/// <summary>One shape of a sprite, in the sprite's unit square (0,0 bottom-left, 1,1 top-right).</summary>
public readonly record struct SpritePart(SpriteShape Shape, UiRect Area, Color Color, float Roundness = 0f, float Thickness = 0.2f, float Rotation = 0f)
{
    public static readonly UiRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// A picture described by shapes, drawn by the host: no outside art. A sprite is a list of parts in its unit square,
/// each tinted by its own colour and then by the image's colour; the first part is the "body" that filled images cut.
/// Sprites are shared assets; content registers them by name in the world's <see cref="SpriteCatalogue"/>.
/// </summary>
public sealed class Sprite : Asset
{
    private readonly SpritePart[] _parts;

    public Sprite(string name, params SpritePart[] parts)
    {
        Name = name;
        _parts = parts.Length == 0 ? new[] { new SpritePart(SpriteShape.Rectangle, SpritePart.Full, Color.White) } : parts;
    }

    public ReadOnlySpan<SpritePart> Parts => _parts;

    /// <summary>Natural width over height (for preserve-aspect drawing); 1 unless set.</summary>
    public float Aspect { get; init; } = 1f;

    public static Sprite Rectangle(string name) => new(name, new SpritePart(SpriteShape.Rectangle, SpritePart.Full, Color.White));

    public static Sprite RoundedRectangle(string name, float roundness = 0.3f) =>
        new(name, new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, Color.White, roundness));

    public static Sprite Circle(string name) => new(name, new SpritePart(SpriteShape.Circle, SpritePart.Full, Color.White));

    public static Sprite Ring(string name, float thickness = 0.2f) =>
        new(name, new SpritePart(SpriteShape.Ring, SpritePart.Full, Color.White, 0f, thickness));
}

/// <summary>The world's sprites by name, filled by content at start-up. Names are compared exactly.</summary>
public sealed class SpriteCatalogue : WorldSystem
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public Sprite Register(Sprite sprite)
    {
        _byName[sprite.Name] = sprite;
        return sprite;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _byName.Keys;

    /// <summary>The sprite with the name; null (with one warning per name) when there is none.</summary>
    public Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_byName.TryGetValue(name, out Sprite? s)) return s;
        if (_reportedMissing.Add(name)) World.Log.Warning($"Sprite '{name}' is not in the sprite catalogue.");
        return null;
    }
}

/// <summary>Something drawn on a canvas: a colour, an alpha and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (a full-screen flash sets it off so it never blocks input).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by the selectable that uses this graphic (state transitions).</summary>
    internal Color StateTint = Color.White;

    internal Selectable? TintOwner;

    public RectTransform RectTransform => SceneObject.Rect();

    /// <summary>The element-to-screen placement from the last layout pass (for hit tests at a screen point).</summary>
    internal Matrix3x2 LastToScreen = Matrix3x2.Identity;
    internal bool HasPlacement;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    /// <summary>Whether the point in the element's own space (relative to its pivot) hits it. Default: inside the rect.</summary>
    internal virtual bool HitsLocal(Vector2 local, UiRect rect) => rect.Contains(local);
}

public enum ImageType
{
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image shows, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A wedge around the centre, starting at the top and turning clockwise unless told otherwise.</summary>
    Radial360,
}

/// <summary>A coloured sprite (or a plain rectangle without one).</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private string? _spriteName;
    private float _fillAmount = 1f;

    /// <summary>The sprite drawn; null draws a plain rectangle.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_sprite is null && _spriteName is not null && World is not null)
            {
                _sprite = World.System<SpriteCatalogue>().Get(_spriteName);
                if (_sprite is null) _spriteName = null; // reported once; draw plain
            }
            return _sprite;
        }
        set
        {
            _sprite = value;
            _spriteName = null;
        }
    }

    /// <summary>Chooses the sprite by catalogue name (resolved on first use, so templates can name sprites).</summary>
    public string? SpriteName
    {
        get => _sprite?.Name ?? _spriteName;
        set
        {
            _sprite = null;
            _spriteName = value;
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1, clamped.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value); }
}
