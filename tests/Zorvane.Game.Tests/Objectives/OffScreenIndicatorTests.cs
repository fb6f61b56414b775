/*
 * Checks where OffScreenIndicatorManager puts its edge icons and when it shows, hides or removes
 * them. Each test builds its own Scene, which holds a world with a camera, a canvas and the
 * manager, and places targets by the viewport point they should land on. Icons are made and moved
 * while the world steps, so a test changes something, steps, and only then reads the manager's
 * indicators.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>The edge icons on a 1080 × 720 screen canvas, from a camera at the origin looking along +Z.</summary>
public class OffScreenIndicatorTests
{
    private const float Frame = 1f / 60f;
    private const float Depth = 10f;
    /// <summary>
    /// Shares its name with the Canvas component: where a value is expected this field is meant,
    /// where a type is expected the component. Its half size less a padding of 50 gives the limits
    /// 490 and 310 used below.
    /// </summary>
    private static readonly Vector2 Canvas = new(1080f, 720f);

    private sealed class Scene
    {
        public readonly World World = new();
        public readonly Camera Camera;
        public readonly OffScreenIndicatorManager Manager;

        public Scene()
        {
            World.MakeCurrent();
            World.System<InterfaceSystem>().ScreenSize = Canvas;
            SceneObject cam = World.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            SceneObject canvasObj = World.CreateObject("Canvas");
            Canvas canvas = canvasObj.AddComponent<Canvas>();
            // Keeps canvas units equal to pixels, so expected positions can be written as plain
            // numbers.
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvasObj.Rect();
            SceneObject managerObj = World.CreateObject("Indicators");
            Manager = managerObj.AddComponent<OffScreenIndicatorManager>();
            // Canvas and prefab are set before the first step, in which the manager begins its
            // work.
            Manager.canvas = canvas;
            Manager.iconPrefab = IndicatorContent.Icon();
            Step();
        }

        /// <summary>A target whose point lands at viewport (x, y) at <paramref name="depth"/> in front of the camera
        /// (behind it when negative).</summary>
        public OffScreenIndicator Target(float x, float y, float depth = Depth, Vector2 offset = default)
        {
            float tan = MathF.Tan(Camera.FieldOfView * 0.5f * MathX.Deg2Rad);
            // Reverses the perspective projection. For x = 1.4 at depth 10 the point lies 0.9 * 2
            // * 10 = 18 times tan * Aspect to the right. A negative depth flips both offsets too,
            // so dividing by depth gives the same viewport point from behind the camera.
            var at = new Vector3((x - 0.5f) * 2f * depth * tan * Camera.Aspect, (y - 0.5f) * 2f * depth * tan, depth);
            SceneObject obj = World.CreateObject("Target");
            obj.Transform.Position = at;
            OffScreenIndicator target = obj.AddComponent<OffScreenIndicator>();
            target.iconOffset = offset;
            target.iconColor = new Color(0.2f, 0.4f, 0.6f);
            return target;
        }

        /// <summary>
        /// Null means the manager has no entry for the target, which differs from having an icon
        /// that is hidden.
        /// </summary>
        public Image? Icon(OffScreenIndicator target) => Manager.indicators.TryGetValue(target, out Image? icon) ? icon : null;

        /// <summary>
        /// False both for a hidden icon and for none; use Icon where the difference matters.
        /// </summary>
        public bool Shown(OffScreenIndicator target) => Icon(target) is { } icon && icon.SceneObject.ActiveInHierarchy;

        public void Step(int frames = 1) => World.StepFrames(frames, Frame);
    }

    /// <summary>
    /// Expected positions are (viewport - 0.5) * canvas size, with each axis limited on its own.
    /// For (0.25, 1.1) that is (-270, 432), and y is cut to 310. The last row lies at about (518,
    /// -346), beyond the padding but still on screen, so it gets no visible icon: the padding
    /// limits the position and does not decide visibility.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float> Placements => new()
    {
        // viewport x, y, depth → shown, canvas x, y (from the centre, before the offset)
        { 1.4f, 0.5f, Depth, true, 490f, 0f },
        { -3f, 2f, Depth, true, -490f, 360f - 50f },
        { 0.5f, -0.2f, Depth, true, 0f, -310f },
        { 0.25f, 1.1f, Depth, true, -270f, 310f },
        { 5f, 5f, -Depth, false, 0f, 0f },   // behind the camera: hidden however far out
        { 0.5f, 0.5f, Depth, false, 0f, 0f }, // on screen
        { 0.98f, 0.02f, Depth, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Icons_stand_on_the_canvas_edge_towards_their_target(float x, float y, float depth, bool shown, float cx, float cy)
    {
        var s = new Scene();
        // Unequal values with opposite signs, so a swapped axis or a wrong sign would show.
        var offset = new Vector2(3f, -4f);
        OffScreenIndicator target = s.Target(x, y, depth, offset);
        s.Step();
        Assert.NotNull(s.Icon(target)); // every target seen gets its icon, shown or not
        Assert.Equal(shown, s.Shown(target));
        // A hidden icon's position is left unchecked.
        if (!shown) return;
        Image icon = s.Icon(target)!;
        Vector2 p = icon.RectTransform.AnchoredPosition;
        // The offset is added after the limit, so an icon held at 490 ends at 493.
        Assert.Equal(cx + offset.X, p.X, 2);
        Assert.Equal(cy + offset.Y, p.Y, 2);
        Assert.Equal(target.iconColor, icon.Color);
        // Anchored at the centre, which is why the positions above count from the middle of the
        // canvas.
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.RectTransform.AnchorMin);
    }

    [Fact]
    public void The_component_decides_not_the_object_and_the_flag_switches_the_icon()
    {
        var s = new Scene();
        // All three targets lie off screen, so only their switches can make the results differ.
        OffScreenIndicator disabled = s.Target(1.5f, 0.5f);
        disabled.IsEnabled = false;
        OffScreenIndicator inactive = s.Target(-0.5f, 0.5f);
        inactive.SceneObject.SetActive(false);
        OffScreenIndicator flagged = s.Target(0.5f, 1.5f);
        flagged.SetShowIndicator(false);
        s.Step();
        Assert.False(s.Shown(disabled));
        Assert.True(s.Shown(inactive));
        Assert.False(s.Shown(flagged));

        flagged.SetShowIndicator(true);
        s.Step();
        Assert.True(s.Shown(flagged));
    }

    [Fact]
    public void The_global_switch_hides_every_icon_in_its_frame_and_on_brings_them_back_the_next()
    {
        var s = new Scene();
        OffScreenIndicator a = s.Target(1.5f, 0.5f), b = s.Target(0.5f, -1f);
        s.Step();
        Assert.True(s.Shown(a) && s.Shown(b));

        // The bridge is given no reference to the manager and has to find it by itself.
        var bridge = s.World.CreateObject("Bridge").AddComponent<IndicatorBridge>();
        bridge.SetIndicatorStatusAsGlobal(false);
        s.Step();
        Assert.False(s.Shown(a) || s.Shown(b));
        bridge.SetIndicatorStatusAsGlobal(true);
        s.Step();
        Assert.True(s.Shown(a) && s.Shown(b));
    }

    [Fact]
    public void A_destroyed_targets_icon_goes_with_its_entry_and_the_others_stay()
    {
        var s = new Scene();
        OffScreenIndicator gone = s.Target(1.5f, 0.5f), kept = s.Target(-1f, 0.5f);
        s.Step();
        // Fetched before the target is destroyed, because its entry is gone afterwards.
        Image icon = s.Icon(gone)!;
        gone.SceneObject.Destroy();
        s.Step();
        Assert.False(icon.Exists);
        Assert.False(s.Manager.indicators.ContainsKey(gone));
        Assert.True(s.Shown(kept));
        Assert.Single(s.Manager.indicators);
    }

    [Fact]
    public void A_second_manager_removes_its_object_and_the_bridge_needs_none()
    {
        var s = new Scene();
        SceneObject second = s.World.CreateObject("Second");
        second.AddComponent<OffScreenIndicatorManager>();
        s.Step();
        // The newcomer's whole object goes, not just its component, and the first manager stays
        // the instance.
        Assert.False(second.Exists);
        Assert.Same(s.Manager, OffScreenIndicatorManager.instance);

        s.Manager.SceneObject.Destroy();
        s.Step();
        Assert.Null(OffScreenIndicatorManager.instance);
        s.World.CreateObject("Bridge").AddComponent<IndicatorBridge>().SetIndicatorStatusAsGlobal(false); // nothing to switch
    }
}
