using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Levels;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>
/// In play the edge icons stand at the screen's edge (about 50 canvas units in), and only where one would fall on the
/// joystick's ring, the skill strip or the in-game panel's top bar does it stand just beside that element, at the
/// window sizes the game is played at.
/// </summary>
public class IndicatorKeepClearTests
{
    /// <summary>Viewport points of targets round the view, and whether the icon should stand at the bottom edge.</summary>
    private static readonly (string Name, Vector2 Viewport, bool AtBottom)[] s_cases =
    {
        ("straight behind", new(0.5f, -0.6f), true),
        ("behind, a little left", new(0.3f, -2f), true),
        ("bottom-left corner", new(-0.5f, -0.5f), false),
        ("left, low", new(-0.5f, 0.12f), false),
        ("bottom, over the ring", new(0.1f, -0.5f), false),
        ("bottom-right corner", new(1.5f, -0.5f), false),
        ("bottom, over the skill strip", new(0.88f, -0.5f), false),
        ("right, low", new(1.5f, 0.08f), false),
        ("top centre", new(0.5f, 1.5f), false),
        ("top, by the bar's end", new(0.32f, 1.5f), false),
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Icons_stand_at_the_edge_and_clear_of_the_joystick_the_skill_strip_and_the_top_bar(int width, int height)
    {
        var f = new LevelFixture().Spawned();
        InterfaceSystem ui = f.World.System<InterfaceSystem>();
        var screen = new Vector2(width, height);
        ui.ScreenSize = screen;
        f.Step(0.2f);
        SceneObject ring = f.World.FindAll<Joystick>().Single(j => j.IsActiveAndEnabled).SceneObject;
        SceneObject strip = f.World.FindFirst<SkillsOverlayUI>()!.SceneObject;
        SceneObject bar = f.World.FindFirst<InGamePanelUI>()!.SceneObject.Transform.Find("TopBar")!.SceneObject;
        UiRect ringAt = ScreenRect(ui, ring), stripAt = ScreenRect(ui, strip), barAt = ScreenRect(ui, bar);
        OffScreenIndicatorManager manager = OffScreenIndicatorManager.instance!;
        float unit = manager.canvas!.ScreenScale(screen); // pixels per indicator canvas unit

        SceneObject obj = f.World.CreateObject("Probe");
        OffScreenIndicator target = obj.AddComponent<OffScreenIndicator>();
        target.icon = IndicatorContent.KeyCardIcon;
        foreach ((string name, Vector2 viewport, bool atBottom) in s_cases)
        {
            // The camera follows the squad: the probe is set again before each frame, and the icon read after two.
            for (int frame = 0; frame < 2; frame++)
            {
                obj.Transform.Position = AtViewport(Camera.Main(f.World)!, viewport);
                f.Step(LevelFixture.Dt);
            }
            Image icon = manager.indicators[target];
            Assert.True(icon.SceneObject.ActiveInHierarchy, $"{name}: no icon at {width}×{height}.");
            UiRect at = ScreenRect(ui, icon.SceneObject);
            string where = $"{name} at {width}×{height}: icon {at}, ring {ringAt}, strip {stripAt}, bar {barAt}";
            Assert.False(Overlap(at, ringAt), $"{where}: on the joystick.");
            Assert.False(Overlap(at, stripAt), $"{where}: on the skill strip.");
            Assert.False(Overlap(at, barAt), $"{where}: on the top bar.");
            Assert.True(at.XMin >= 0f && at.YMin >= 0f && at.XMax <= width && at.YMax <= height, $"{where}: off the screen.");
            if (atBottom)
            {
                // Screen pixels run down from the top: the icon's centre within 60 canvas units of the bottom edge.
                float fromBottom = (height - at.Center.Y) / unit;
                Assert.True(fromBottom <= 60f, $"{where}: {fromBottom:0} units above the bottom edge.");
            }
        }
    }

    /// <summary>A world point that the camera shows at <paramref name="viewport"/>, 12 units in front of it.</summary>
    private static Vector3 AtViewport(Camera camera, Vector2 viewport)
    {
        const float depth = 12f;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3((viewport.X - 0.5f) * 2f * depth * tan * camera.Aspect, (viewport.Y - 0.5f) * 2f * depth * tan, depth);
        return camera.Transform.Position + camera.Transform.TransformDirection(local);
    }

    /// <summary>An element's rect as drawn, in screen pixels (+Y down).</summary>
    private static UiRect ScreenRect(InterfaceSystem ui, SceneObject element)
    {
        RectTransform rt = element.GetComponent<RectTransform>()!;
        Assert.True(ui.TryGetToScreen(rt.Transform, out Matrix3x2 m), $"{element.Name} is on no canvas.");
        UiRect r = rt.Rect;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
