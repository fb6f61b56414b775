using System.Numerics;

namespace Zorvane.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view, filling the window.</summary>
    ScreenOverlay,

    /// <summary>Drawn at the screen point where the canvas's 3D position projects (health bars, speech bubbles).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel (times <see cref="Canvas.ScaleFactor"/> as set).</summary>
    ConstantPixelSize,

    /// <summary>The reference size is scaled to the window (see <see cref="Canvas.ScreenMatch"/>).</summary>
    ScaleWithScreenSize,
}

public enum CanvasScreenMatch
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference size in either direction (fits portrait and landscape).</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference size in either direction.</summary>
    Shrink,
}

/// <summary>
/// The root of a tree of interface elements. Only elements under an active, enabled root canvas are drawn or hit by the
/// pointer. Root canvases draw in ascending <see cref="SortOrder"/> (ties in the order they were enabled); inside a
/// canvas, depth first in hierarchy order, parents before children and later siblings on top. A canvas below another
/// canvas is part of the outer one and its own sort order is not used, unless it overrides the sorting
/// (<see cref="OverrideSorting"/>).
/// </summary>
/// <remarks>
/// A screen canvas fills the window: its size in canvas units is the window size divided by the scale factor, and the
/// system places its object at the centre of that rectangle, so that for a canvas at the scene root world positions of
/// its elements are canvas coordinates (0,0 bottom-left, +Y up). A world-space canvas keeps its own rect size; its
/// pivot is drawn where its 3D position (plus <see cref="FollowOffset"/>) projects through the main camera, at the
/// screen scale factor times <see cref="WorldScale"/>, and it is hidden while that point is behind the camera.
/// </remarks>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;

    public int SortOrder { get; set; }

    /// <summary>A screen canvas below another canvas that is drawn (and hit) in its own pass at its own
    /// <see cref="SortOrder"/> among the root canvases, instead of as part of the outer canvas. Its elements keep their
    /// placement inside the outer canvas. A popup that must show above every other screen carries one.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceSize { get; set; } = new(1920f, 1080f);

    public CanvasScreenMatch ScreenMatch { get; set; } = CanvasScreenMatch.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit: computed from the window for <see cref="CanvasScaleMode.ScaleWithScreenSize"/>,
    /// set by hand for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>World-space canvases: extra scale on top of the screen scale factor.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>World-space canvases: offset from the object's position to the followed 3D point.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>False for a canvas below another canvas (it is drawn as part of the outer one).</summary>
    public bool IsRoot
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                Canvas? c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>Size in canvas units: the window divided by the scale factor for a screen canvas; the rect size for a
    /// world-space canvas.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace)
            {
                RectTransform? rt = GetComponent<RectTransform>();
                return rt is null ? Vector2.Zero : rt.SizeDelta;
            }
            InterfaceSystem? ui = World?.System<InterfaceSystem>();
            Vector2 screen = ui?.ScreenSize ?? new Vector2(InterfaceSystem.DefaultScreenWidth, InterfaceSystem.DefaultScreenHeight);
            float s = ScreenScale(screen);
            return s > 0f ? screen / s : screen;
        }
    }

    /// <summary>The scale factor this canvas uses for a window of <paramref name="screen"/> pixels.</summary>
    public float ScreenScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        Vector2 reference = ReferenceSize;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return ScreenMatch switch
        {
            CanvasScreenMatch.Expand => MathF.Min(sx, sy),
            CanvasScreenMatch.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, MathX.Lerp(MathF.Log2(sx), MathF.Log2(sy), MathX.Clamp01(MatchWidthOrHeight))),
        };
    }

    /// <summary>The enabled root canvas above (or on) <paramref name="t"/>, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            Canvas? c = x.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsEnabled) found = c;
        }
        return found is not null && found.IsActiveAndEnabled ? found : null;
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        World!.System<InterfaceSystem>().AddCanvas(this);
    }

    /// <summary>A root screen canvas keeps its object at the centre of its rect, so that its elements' world
    /// positions are canvas units (0,0 bottom-left) when the canvas sits at the scene root.</summary>
    internal void PlaceOnScreen()
    {
        if (Mode != CanvasMode.ScreenOverlay || !IsRoot) return;
        Vector2 size = CanvasSize;
        Transform t = Transform;
        var centre = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        if (t.LocalPosition != centre) t.LocalPosition = centre;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
    }

    protected internal override void OnDisable() => World!.System<InterfaceSystem>().RemoveCanvas(this);
}

/// <summary>
/// Alpha, interactable and raycast blocking for an element and everything below it. Nested groups combine: alphas
/// multiply, interactable and blocks-raycasts are AND-ed, unless a group ignores its parents.
/// A group with interactable off still blocks the pointer while it blocks raycasts.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = MathX.Clamp01(value); }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts a fresh combination here, ignoring the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined group state at <paramref name="t"/> (its own groups included).</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            bool stop = false;
            List<Component> comps = x.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Exists || !g.IsEnabled) continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocksRaycasts &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
    }
}
