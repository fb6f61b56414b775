using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

/// <summary>
/// A headless look at a laid-out screen: every shown graphic inside the window, no two shown buttons overlapping, and
/// every shown text at least the style's smallest size (in reference units) and fitting its box. Returns what is wrong,
/// one line each (empty when the screen looks right).
/// </summary>
internal static class ScreenLook
{
    /// <summary>The smallest text, in reference units.</summary>
    public const float MinText = 24f;

    public static List<string> Faults(World world, SceneObject screen)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.Refresh();
        Vector2 size = ui.ScreenSize;
        var faults = new List<string>();
        foreach (Graphic g in screen.GetComponentsInChildren<Graphic>())
        {
            if (!g.SceneObject.ActiveInHierarchy || !g.IsActiveAndEnabled || g.Color.A <= 0.001f && g is not Text) continue;
            if (g is Text { Content.Length: 0 }) continue;
            (Vector2 min, Vector2 max) = OnScreen(ui, g.SceneObject.Rect());
            // A full-screen backdrop may reach past the window on purpose; its own rect must still cover it.
            if (min.X < -0.5f || min.Y < -0.5f || max.X > size.X + 0.5f || max.Y > size.Y + 0.5f)
            {
                if (!Covers(min, max, size)) faults.Add($"{Path(g)} leaves the window: {min}..{max} in {size}.");
            }
        }

        var buttons = screen.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = OnScreen(ui, buttons[i].SceneObject.Rect());
                var b = OnScreen(ui, buttons[j].SceneObject.Rect());
                if (a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y)
                    faults.Add($"{Path(buttons[i])} overlaps {Path(buttons[j])}.");
            }
        }

        foreach (Text text in screen.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Content.Length == 0) continue;
            if (text.FontSize < MinText) faults.Add($"'{text.Content}' is {text.FontSize} reference pixels.");
            Vector2 box = text.SceneObject.Rect().Size;
            text.Layout(box, FallbackTextMeasurer.Instance);
            if (text.PreferredSize.X > box.X + 1f || text.PreferredSize.Y > box.Y + 1f)
                faults.Add($"'{text.Content}' needs {text.PreferredSize} in {box}.");
        }
        return faults;
    }

    private static bool Covers(Vector2 min, Vector2 max, Vector2 size) => min.X <= 0.5f && min.Y <= 0.5f && max.X >= size.X - 0.5f && max.Y >= size.Y - 0.5f;

    /// <summary>The screen box of a rect (pixels).</summary>
    public static (Vector2 Min, Vector2 Max) OnScreen(InterfaceSystem ui, RectTransform rect)
    {
        if (!ui.TryGetToScreen(rect.Transform, out Matrix3x2 m)) return (Vector2.Zero, Vector2.Zero);
        UiRect r = rect.Rect;
        Vector2 a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.Transform; t is not null && names.Count < 3; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}
