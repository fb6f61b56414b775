/*
 * Opens the settings screen at two window sizes in two languages and measures it without drawing.
 * Boxes are compared in world space: the panel within the canvas, each row within the panel, each
 * control within its row, and no two rows overlapping. Texts are then laid out with a fixed
 * measurer and compared with their boxes, and the gear is held to its corner of the canvas.
 */
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Interface;

/// <summary>The settings screen and its gear laid out in the window sizes and languages the game ships.</summary>
public sealed class SettingsLookTests
{
    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their minimum and maximum give the whole box
    /// whichever way an axis runs.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Half a unit of slack on each side keeps rounding in the layout from failing a box that lies
    /// right on the edge.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rows that share an edge pass: 0 to 10 and 10 to 20 do not
    /// overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(1280, 720, "English")]
    [InlineData(1280, 720, "French")]
    [InlineData(800, 600, "English")]
    [InlineData(800, 600, "French")]
    public void Every_row_label_and_control_fits_and_the_gear_keeps_to_its_corner(int width, int height, string language)
    {
        var scene = new SettingsScene();
        World world = scene.World;
        world.System<InterfaceSystem>().ScreenSize = new Vector2(width, height);
        world.System<PlatformServices>().Localization.CurrentLanguage = language;
        scene.Open();

        RectTransform canvas = scene.Screen.Transform.Parent!.SceneObject.Rect();
        var screen = Bounds(canvas);
        var panel = Bounds(scene.Screen.AnimationObjectRect!);
        Assert.True(Inside(panel, screen), $"The panel {panel} leaves the screen {screen}.");

        var rows = new List<(Vector2, Vector2)>();
        foreach (Setting row in scene.Screen.Settings)
        {
            // A row that is not a button row is taken to be a slider row, so a new kind of row
            // would throw here until it gets its own branch.
            RectTransform control = row is ButtonSetting b ? b.button!.SceneObject.Rect() : ((SliderSetting)row).slider!.SceneObject.Rect();
            RectTransform band = control.Transform.Parent!.SceneObject.Rect();
            var bounds = Bounds(band);
            Assert.True(Inside(bounds, panel), $"Row {row.name} leaves the panel.");
            Assert.True(Inside(Bounds(control), bounds), $"The control of {row.name} leaves its row.");
            // Each row is compared with the ones before it and then added, so every pair is
            // checked once and no row meets itself.
            Assert.DoesNotContain(rows, other => Overlap(other, bounds));
            rows.Add(bounds);
            if (row is ButtonSetting) Assert.True(control.SizeDelta.X >= 120f && control.SizeDelta.Y >= 72f, row.name);
        }

        Assert.True(scene.World.Find("Settings Close")!.Rect().SizeDelta is { X: >= 64f, Y: >= 64f });
        int checkedTexts = 0;
        foreach (Text text in scene.Screen.SceneObject.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Content.Length == 0) continue;
            checkedTexts++;
            Vector2 box = text.SceneObject.Rect().Size;
            // PreferredSize is read after this call because it depends on the box width the text
            // was laid out in.
            text.Layout(box, FallbackTextMeasurer.Instance);
            Assert.True(text.PreferredSize.X <= box.X + 1f && text.PreferredSize.Y <= box.Y + 1f,
                $"'{text.Content}' ({language}) needs {text.PreferredSize} in {box}.");
        }

        // Keeps the loop from passing without having measured anything, for example if the screen
        // had failed to open.
        Assert.True(checkedTexts >= 20, $"Only {checkedTexts} texts were shown.");

        // The gear: 64×64 in the 96×96 top-right corner, which the currency group leaves free.
        RectTransform gear = world.Find("SettingsGear")!.Rect();
        var gearBounds = Bounds(gear);
        // World units per canvas unit. A canvas 1920 wide drawn 1280 wide gives about 0.67, so the
        // 96 unit corner becomes 64 world units.
        float scale = (screen.Max.X - screen.Min.X) / canvas.Size.X;
        var corner = (new Vector2(screen.Max.X - 96f * scale, screen.Max.Y - 96f * scale), screen.Max);
        // A gear within one unit of the low Y edge is measured against the corner at that end
        // instead, so the check does not depend on which way Y runs.
        if (gearBounds.Min.Y < screen.Min.Y + 1f) corner = (new Vector2(screen.Max.X - 96f * scale, screen.Min.Y), new Vector2(screen.Max.X, screen.Min.Y + 96f * scale));
        Assert.True(Inside(gearBounds, corner), $"The gear {gearBounds} leaves its corner {corner}.");
        Assert.Equal(64f, gear.SizeDelta.X);
    }
}
