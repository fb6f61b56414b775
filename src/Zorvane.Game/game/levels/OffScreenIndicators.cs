using System.Numerics;
using Zorvane.Engine;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Levels;

/// <summary>Marks its object as a target of the off-screen indicators: while it wants an icon and lies in front of the
/// camera but outside the view, an icon with its picture and tint stands on the screen's edge towards it. A target is
/// listed for the manager from its creation (its object's first activation) until it is destroyed.</summary>
public sealed class OffScreenIndicator : Component
{
    public Sprite? icon;
    public Color iconColor = Color.White;
    public bool showIndicator = true;
    public Vector2 iconOffset;

    public void SetShowIndicator(bool value) => showIndicator = value;

    protected override void OnCreate() => World?.System<OffScreenTargets>().Add(this);

    protected override void OnDestroy() => World?.System<OffScreenTargets>().Remove(this);
}

/// <summary>Marks an interface element that the off-screen icons keep clear of (the joystick's ring, the skill strip,
/// the in-game panel's top bar): while the element is active, an icon that would overlap its placed rect stands just
/// beside it instead. Listed for the manager from its creation until it is destroyed.</summary>
public sealed class IndicatorKeepClear : Component
{
    protected override void OnCreate() => World?.System<OffScreenTargets>().AddKeepClear(this);

    protected override void OnDestroy() => World?.System<OffScreenTargets>().RemoveKeepClear(this);
}

/// <summary>The world's off-screen indicator targets in the order they were created, and the elements their icons keep
/// clear of: the manager walks these lists each frame instead of searching the scene.</summary>
public sealed class OffScreenTargets : WorldSystem
{
    private readonly List<OffScreenIndicator> _targets = new();
    private readonly List<IndicatorKeepClear> _keepClear = new();

    /// <summary>Live targets, in creation order.</summary>
    public IReadOnlyList<OffScreenIndicator> Targets => _targets;

    /// <summary>Live elements the icons keep clear of, in creation order (active or not).</summary>
    public IReadOnlyList<IndicatorKeepClear> KeepClear => _keepClear;

    internal void Add(OffScreenIndicator target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Remove(OffScreenIndicator target) => _targets.Remove(target);

    internal void AddKeepClear(IndicatorKeepClear area)
    {
        if (!_keepClear.Contains(area)) _keepClear.Add(area);
    }

    internal void RemoveKeepClear(IndicatorKeepClear area) => _keepClear.Remove(area);
}

/// <summary>
/// Draws the edge icons of every <see cref="OffScreenIndicator"/> listed in <see cref="OffScreenTargets"/> (a target
/// whose object went inactive after its creation included), on
/// <see cref="canvas"/>. A target gets its icon the first time it is seen and keeps it until it is destroyed; the
/// icon is hidden while the target is on screen, behind the camera, switched off (its flag or a disabled component)
/// or while <see cref="enableIndicators"/> is off. An icon stands <see cref="screenPadding"/> in from the edge; where it
/// would overlap an active <see cref="IndicatorKeepClear"/> element (the joystick, the skill strip, the top bar) it
/// stands just beside that element instead. One per world, kept across loads.
/// </summary>
/// <remarks>
/// Runs in the late frame, after the camera rig has moved. Positions are measured from the canvas centre in canvas
/// units (the icon template is anchored and pivoted there); viewport and canvas both have +Y up, so no flip is needed.
/// The kept-clear elements are read where they are placed this frame, on whatever screen canvas they draw on.
/// The frame allocates nothing once every target has its icon.
/// </remarks>
public sealed class OffScreenIndicatorManager : Component
{
    private static readonly WorldSingleton<OffScreenIndicatorManager> s_instance = new();

    public Canvas? canvas;
    public SceneObject? iconPrefab;
    public bool enableIndicators = true;
    public Vector2 screenPadding = new(50f, 50f);
    public readonly Dictionary<OffScreenIndicator, Image> indicators = new();
    public RectTransform? canvasRT;

    /// <summary>Canvas units left between an icon and an element it keeps clear of.</summary>
    public const float KeepClearGap = 8f;

    private readonly List<OffScreenIndicator> _gone = new();
    private readonly List<UiRect> _clearAreas = new();

    public static OffScreenIndicatorManager? instance => s_instance.Instance;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        if (canvas is null && World is { } world) canvas = world.FindFirst<Canvas>();
    }

    protected override void OnStart()
    {
        if (canvas is not null) canvasRT = canvas.SceneObject.Rect();
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void SetEnableIndicator(bool value) => enableIndicators = value;

    protected override void OnLateUpdate()
    {
        if (!enableIndicators)
        {
            foreach (KeyValuePair<OffScreenIndicator, Image> entry in indicators) Hide(entry.Value);
            return;
        }
        World? world = World;
        Camera? camera = world is null ? null : Camera.Main(world);
        if (camera is null || world is null) return;

        RemoveDestroyedTargets();
        IReadOnlyList<OffScreenIndicator> targets = world.System<OffScreenTargets>().Targets;
        Vector2 size = CanvasSize();
        CollectKeepClearAreas(world, size);
        Vector2 limit = Vector2.Max(Vector2.Zero, size * 0.5f - screenPadding);
        for (int i = 0; i < targets.Count; i++)
        {
            OffScreenIndicator target = targets[i];
            if (!target.Exists) continue;
            Image? icon = GetOrCreateIcon(target);
            if (icon is null) continue;
            Vector3 view = camera.WorldToViewportPoint(target.Transform.Position);
            bool outside = view.X < 0f || view.X > 1f || view.Y < 0f || view.Y > 1f;
            if (!target.IsEnabled || !target.showIndicator || view.Z <= 0f || !outside)
            {
                Hide(icon);
                continue;
            }
            if (!icon.SceneObject.ActiveSelf) icon.SceneObject.SetActive(true);
            Vector2 at = Place(new Vector2(view.X, view.Y), size, screenPadding);
            if (_clearAreas.Count > 0) at = KeepClear(at, icon.RectTransform.Size * 0.5f, limit, _clearAreas);
            icon.RectTransform.AnchoredPosition = at + target.iconOffset;
            icon.Sprite = target.icon;
            icon.Color = target.iconColor;
        }
    }

    /// <summary>Where an icon stands for a viewport point: measured from the canvas centre, the point clamped into the
    /// view, then kept <paramref name="padding"/> in from each edge.</summary>
    public static Vector2 Place(Vector2 viewport, Vector2 canvasSize, Vector2 padding)
    {
        Vector2 half = canvasSize * 0.5f;
        Vector2 clamped = Vector2.Clamp(viewport, Vector2.Zero, Vector2.One);
        Vector2 position = (clamped - new Vector2(0.5f, 0.5f)) * canvasSize;
        return new Vector2(
            Math.Clamp(position.X, padding.X - half.X, MathF.Max(padding.X - half.X, half.X - padding.X)),
            Math.Clamp(position.Y, padding.Y - half.Y, MathF.Max(padding.Y - half.Y, half.Y - padding.Y)));
    }

    /// <summary>
    /// Moves an icon centred at <paramref name="position"/> (half its size <paramref name="half"/>) off every area of
    /// <paramref name="areas"/> it overlaps, each grown by the icon's half size and <see cref="KeepClearGap"/>: by the
    /// shortest move up, down, right or left that keeps it within <paramref name="limit"/> of the centre, a move up or
    /// down winning a tie (at a corner the icon stands above the joystick rather than beside it). An icon on the bottom
    /// edge over the joystick thus slides along the edge beside it, one on the left edge moves above it, and one at the
    /// top edge under the top bar moves below the bar. All in canvas units from the canvas centre.
    /// </summary>
    public static Vector2 KeepClear(Vector2 position, Vector2 half, Vector2 limit, IReadOnlyList<UiRect> areas)
    {
        // A move off one area may land on another: a few rounds settle every layout of a handful of areas.
        for (int round = 0; round < 4; round++)
        {
            bool moved = false;
            for (int i = 0; i < areas.Count; i++)
            {
                UiRect a = areas[i];
                float left = a.XMin - half.X - KeepClearGap, right = a.XMax + half.X + KeepClearGap;
                float bottom = a.YMin - half.Y - KeepClearGap, top = a.YMax + half.Y + KeepClearGap;
                if (position.X <= left || position.X >= right || position.Y <= bottom || position.Y >= top) continue;
                float best = float.MaxValue;
                Vector2 to = position;
                if (top <= limit.Y && top - position.Y < best) (best, to) = (top - position.Y, new Vector2(position.X, top));
                if (bottom >= -limit.Y && position.Y - bottom < best) (best, to) = (position.Y - bottom, new Vector2(position.X, bottom));
                if (right <= limit.X && right - position.X < best) (best, to) = (right - position.X, new Vector2(right, position.Y));
                if (left >= -limit.X && position.X - left < best) (best, to) = (position.X - left, new Vector2(left, position.Y));
                if (best == float.MaxValue) continue; // the area spans the screen: nowhere clear to go
                position = to;
                moved = true;
            }
            if (!moved) break;
        }
        return position;
    }

    /// <summary>The active kept-clear elements' rects as placed now, in this canvas's units from its centre (screen
    /// canvases only).</summary>
    private void CollectKeepClearAreas(World world, Vector2 size)
    {
        _clearAreas.Clear();
        if (canvas is null || canvas.Mode != CanvasMode.ScreenOverlay) return;
        IReadOnlyList<IndicatorKeepClear> areas = world.System<OffScreenTargets>().KeepClear;
        if (areas.Count == 0) return;
        InterfaceSystem ui = world.System<InterfaceSystem>();
        Vector2 screen = ui.ScreenSize;
        float scale = canvas.ScreenScale(screen);
        if (scale <= 0f) return;
        for (int i = 0; i < areas.Count; i++)
        {
            IndicatorKeepClear area = areas[i];
            if (!area.Exists || !area.IsActiveAndEnabled) continue;
            RectTransform? rt = area.SceneObject.GetComponent<RectTransform>();
            if (rt is null || !ui.TryGetToScreen(rt.Transform, out Matrix3x2 toScreen)) continue;
            UiRect r = rt.Rect;
            Vector2 a = Vector2.Transform(r.Min, toScreen), b = Vector2.Transform(r.Max, toScreen);
            Vector2 c = Vector2.Transform(new Vector2(r.XMin, r.YMax), toScreen), d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toScreen);
            Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            // Screen pixels have +Y down from the top-left; this canvas has +Y up from its centre.
            var low = new Vector2(min.X / scale - size.X * 0.5f, (screen.Y - max.Y) / scale - size.Y * 0.5f);
            var high = new Vector2(max.X / scale - size.X * 0.5f, (screen.Y - min.Y) / scale - size.Y * 0.5f);
            _clearAreas.Add(UiRect.FromMinMax(low, high));
        }
    }

    /// <summary>The target's icon, made under the canvas on first use (none without a template or a canvas).</summary>
    public Image? GetOrCreateIcon(OffScreenIndicator target)
    {
        if (indicators.TryGetValue(target, out Image? icon)) return icon;
        if (iconPrefab is null || canvas is null || World is not { } world) return null;
        SceneObject copy = world.Instantiate(iconPrefab, canvas.Transform);
        icon = copy.GetComponent<Image>() ?? copy.AddComponent<Image>();
        indicators.Add(target, icon);
        return icon;
    }

    private Vector2 CanvasSize()
    {
        if (canvas is null) return Vector2.Zero;
        return canvas.Mode == CanvasMode.WorldSpace && canvasRT is not null ? canvasRT.Size : canvas.CanvasSize;
    }

    private void RemoveDestroyedTargets()
    {
        _gone.Clear();
        foreach (KeyValuePair<OffScreenIndicator, Image> entry in indicators)
        {
            if (!entry.Key.Exists) _gone.Add(entry.Key);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            Image icon = indicators[_gone[i]];
            if (icon.Exists && icon.SceneObject.Exists) icon.SceneObject.Destroy();
            indicators.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private static void Hide(Image icon)
    {
        if (icon.Exists && icon.SceneObject.ActiveSelf) icon.SceneObject.SetActive(false);
    }
}

/// <summary>Switches every off-screen indicator on or off for wired events; nothing without a manager.</summary>
public sealed class IndicatorBridge : Component
{
    public void SetIndicatorStatusAsGlobal(bool value)
    {
        OffScreenIndicatorManager? manager = OffScreenIndicatorManager.instance;
        if (manager is not null) manager.enableIndicators = value;
    }
}
