using System.Numerics;
using quillmoor.localization.runtime;
using quillmoor.objectives.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// "indicators": the off-screen indicator manager on a screen canvas with ten targets around a camera that sweeps to
/// and fro, so icons come and go (some off screen, one behind the camera, one switched off) and step clear of a
/// joystick ring and a top bar, beside the objective lists of the in-game panel showing a loaded room (a description and three lines). Steady state allocates nothing.
/// </summary>
public sealed class IndicatorsScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private Transform _camera = null!;
    private OffScreenIndicatorManager _manager = null!;
    private int _frame;

    public string Name => "indicators";

    public World World => _world;

    public void Setup()
    {
        _world = new World(11);
        _world.MakeCurrent();
        _world.Prefs = PreferencesStore.InMemory();
        _world.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = false });
        _world.System<InterfaceSystem>().ScreenSize = new Vector2(1280f, 720f);
        _world.System<PlatformServices>().Localization = TermTable.FromCsv(
            "Key,English\nFonts,Default\nOBJ_Kill,Defeat {[value]} bugs\nOBJ_Weld,Weld the door open\nDESC,Clear the room\n");

        SceneObject cam = _world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        _camera = cam.Transform;
        _camera.Position = new Vector3(0f, 12f, -10f);

        SceneObject canvasObj = _world.CreateObject("Canvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.Rect();

        // The objective centre with a loaded room, and the panel's lists.
        _world.Assets.RegisterFactory(ObjectiveContent.LineKey, ObjectiveContent.Line);
        _world.Assets.RegisterFactory(ObjectiveContent.DescriptionLineKey, ObjectiveContent.DescriptionLine);
        var kill = new QXB_ObjectiveTypeDefinition { id = "Kill" };
        _world.Assets.Register("Def_Kill", new QXB_ObjectiveDefinition { id = "Kill", descriptionKey = "OBJ_Kill", typeDefinition = kill, targetValue = 8 });
        _world.Assets.Register("Def_Kill2", new QXB_ObjectiveDefinition { id = "Kill2", descriptionKey = "OBJ_Kill", typeDefinition = kill, targetValue = 20 });
        _world.Assets.Register("Def_Weld", new QXB_ObjectiveDefinition { id = "Weld", descriptionKey = "OBJ_Weld", targetValue = 1 });
        SceneObject centerObj = _world.CreateObject("ObjectiveCenter");
        centerObj.AddComponent<QXB_LocalizationSource>();
        QXB_ObjectiveCenter center = centerObj.AddComponent<QXB_ObjectiveCenter>();
        center.database = new QXB_GameObjectivesDatabase();
        center.database.levelEntries.Add(new QXB_LevelObjectivesEntry
        {
            level = "2", objectiveDescription = "DESC",
            MainObjectives = [new AssetReference("Def_Kill"), new AssetReference("Def_Weld")], SideObjectives = [new AssetReference("Def_Kill2")],
        });
        SceneObject area = _world.CreateObject("ObjectivesArea", canvasObj.Transform);
        area.Rect().Place(new Vector2(1f, 1f), new Vector2(-250f, -230f), new Vector2(ObjectiveContent.ListWidth, 300f));
        ObjectiveContent.AddLists(area);
        // Elements the icons keep clear of, as the joystick's ring (bottom left) and the panel's top bar stand.
        SceneObject ring = _world.CreateObject("Joystick", canvasObj.Transform);
        ring.Rect().Place(Vector2.Zero, new Vector2(195f, 195f), new Vector2(300f, 300f));
        IndicatorContent.KeepIconsClear(ring);
        SceneObject bar = _world.CreateObject("TopBar", canvasObj.Transform);
        bar.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(760f, 150f), new Vector2(0.5f, 1f));
        IndicatorContent.KeepIconsClear(bar);

        SceneObject managerObj = _world.CreateObject("OffScreenIndicators");
        _manager = managerObj.AddComponent<OffScreenIndicatorManager>();
        _manager.canvas = canvas;
        _manager.iconPrefab = IndicatorContent.Icon();
        IndicatorContent.Register(_world);

        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.Tau / 10f;
            SceneObject target = _world.CreateObject("Target " + i);
            target.Transform.Position = new Vector3(MathF.Cos(angle) * 30f, 0f, 15f + MathF.Sin(angle) * 30f);
            OffScreenIndicator indicator = i == 9
                ? IndicatorContent.AddPickUpIndicator(target, IndicatorContent.KeyCardIcon)
                : target.AddComponent<OffScreenIndicator>();
            indicator.icon ??= IndicatorContent.BotIconOf((Zorvane.Game.Core.HeroClass)(i % 3));
            if (i == 4) indicator.SetShowIndicator(false);
            if (i == 7) target.SetActive(false); // counted all the same
        }

        _world.Step(Dt);
        center.SetLevelNumberAndInitialized(2);
        _world.StepFrames(5, Dt);
        center.TrackProgress("Kill", 3);
    }

    public void Frame()
    {
        _frame++;
        // The camera sweeps from side to side and looks a little beyond the middle, so icons come and go.
        float x = MathF.Sin(_frame * 0.02f) * 25f;
        _camera.Position = new Vector3(x, 12f, -10f);
        _camera.LookAt(new Vector3(x * 0.5f, 0f, 15f));
        _world.Step(Dt);
    }

    public string? Report()
    {
        int shown = 0;
        foreach (KeyValuePair<OffScreenIndicator, Image> entry in _manager.indicators)
        {
            if (entry.Value.SceneObject.ActiveSelf) shown++;
        }
        int lines = _world.FindAll<QXB_ObjectiveUIItem>().Count;
        return $"indicators: {_manager.indicators.Count} icons, {shown} shown in the last frame; {lines} objective lines";
    }
}
