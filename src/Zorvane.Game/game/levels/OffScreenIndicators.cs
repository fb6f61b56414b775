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

/// <summary>The world's off-screen indicator targets in the order they were created: the manager walks this list each
/// frame instead of searching the scene.</summary>
public sealed class OffScreenTargets : WorldSystem
{
    private readonly List<OffScreenIndicator> _targets = new();

    /// <summary>Live targets, in creation order.</summary>
    public IReadOnlyList<OffScreenIndicator> Targets => _targets;

    internal void Add(OffScreenIndicator target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Remove(OffScreenIndicator target) => _targets.Remove(target);
}

/// <summary>
/// Draws the edge icons of every <see cref="OffScreenIndicator"/> listed in <see cref="OffScreenTargets"/> (a target
/// whose object went inactive after its creation included), on
/// <see cref="canvas"/>. A target gets its icon the first time it is seen and keeps it until it is destroyed; the
/// icon is hidden while the target is on screen, behind the camera, switched off (its flag or a disabled component)
/// or while <see cref="enableIndicators"/> is off. One per world, kept across loads.
/// </summary>
/// <remarks>
/// Runs in the late frame, after the camera rig has moved. Positions are measured from the canvas centre in canvas
/// units (the icon template is anchored and pivoted there); viewport and canvas both have +Y up, so no flip is needed.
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

    private readonly List<OffScreenIndicator> _gone = new();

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
            icon.RectTransform.AnchoredPosition = Place(new Vector2(view.X, view.Y), size, screenPadding) + target.iconOffset;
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
