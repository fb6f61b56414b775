using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Bench;

/// <summary>
/// "ui": a screen of 500 interface elements (a grid of 100 buttons, each an image with a label, a fill bar and an
/// icon, plus a side column) with the pointer moving over it every frame: layout, pointer hit test and routing, and
/// the draw list are rebuilt each frame.
/// </summary>
public sealed class UiScenario : IBenchScenario
{
    private World _world = null!;
    private Input _input = null!;
    private int _frame;

    public string Name => "ui";

    public World World => _world;

    public void Setup()
    {
        _world = new World();
        _world.System<InterfaceSystem>().ScreenSize = new Vector2(1280f, 720f);
        _world.System<SpriteCatalogue>().Register(Sprite.RoundedRectangle("Panel"));
        _world.System<SpriteCatalogue>().Register(Sprite.Circle("Dot"));
        _input = _world.System<Input>();
        SceneObject canvasObj = _world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>().ReferenceSize = new Vector2(1280f, 720f);

        SceneObject gridObj = _world.CreateObject("Grid", canvasObj.Transform);
        RectTransform grid = gridObj.Rect();
        grid.Set(Vector2.Zero, new Vector2(0.8f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        var layout = gridObj.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 66f);
        layout.Spacing = new Vector2(2f, 2f);
        int count = 0;
        for (int i = 0; i < 100; i++)
        {
            SceneObject cell = _world.CreateObject("Cell" + i, gridObj.Transform);
            cell.Rect();
            cell.AddComponent<Image>().SpriteName = "Panel";
            cell.AddComponent<Button>();
            SceneObject label = _world.CreateObject("Label", cell.Transform);
            label.Rect().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(90f, 24f));
            Text t = label.AddComponent<Text>();
            t.FontSize = 16f;
            t.Content = "<b>Item</b> <color=#FFC000>" + i + "</color>";
            SceneObject bar = _world.CreateObject("Bar", cell.Transform);
            bar.Rect().Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(80f, 8f));
            Image fill = bar.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillAmount = i / 100f;
            SceneObject icon = _world.CreateObject("Icon", cell.Transform);
            icon.Rect().Place(new Vector2(0.1f, 0.8f), Vector2.Zero, new Vector2(12f, 12f));
            icon.AddComponent<Image>().SpriteName = "Dot";
            count += 5;
        }
        SceneObject side = _world.CreateObject("Side", canvasObj.Transform);
        side.Rect().Set(new Vector2(0.8f, 0f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        side.AddComponent<VerticalLayoutGroup>().ControlCrossSize = true;
        side.AddComponent<CanvasGroup>().Alpha = 0.9f;
        while (count < 500)
        {
            SceneObject row = _world.CreateObject("Row", side.Transform);
            row.Rect().SizeDelta = new Vector2(10f, 7f);
            row.AddComponent<Image>();
            count++;
        }
        _world.Step(1f / 60f);
    }

    public void Frame()
    {
        _frame++;
        // Sweep the pointer across the grid; press and release now and then so clicks are routed too.
        _input.Snapshot.PointerMove(new Vector2(_frame * 7 % 1280, _frame * 3 % 720));
        if (_frame % 30 == 0) _input.Snapshot.SetPointerButton(0, held: true, down: true, up: false);
        else if (_frame % 30 == 5) _input.Snapshot.SetPointerButton(0, held: false, down: false, up: true);
        _world.Step(1f / 60f);
    }
}
