/*
 * Builds the real game scene without a window and checks what the bootstrap puts in it: layers,
 * camera, lights, menu links and haptics wiring. Most of the checks compare one scene before and
 * after LoadScene, since some objects are kept across a load while others are built again. Each
 * world is stepped once after it is created or reloaded, before its contents are read.
 */
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Tests.Startup;

namespace Zorvane.Game.Tests.Content;

public class GameSceneTests
{
    [Fact]
    public void The_bootstrap_names_the_layers_and_the_intro_set_is_lit_and_seen_by_the_main_camera()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Seed = 7, Prefs = TestStores.Fresh() });
        world.Step(1f / 60f);

        string[] names = ["Default", "Ground", "Obstacle", "Hero", "Enemy", "Projectile", "Trigger", "Interface"];
        // A name's place in the array is its expected layer number: "Hero" must be 3 and
        // "Interface" 7, so reordering the layers fails here.
        for (int i = 0; i < names.Length; i++) Assert.Equal(i, world.Layers.NameToLayer(names[i]));

        Camera? camera = Camera.Main(world);
        Assert.NotNull(camera);
        Assert.Equal("MainCamera", camera.SceneObject.Tag);

        // Once the loading screen and the opening line are over, the intro ship idles on its pad in full view, lit by
        // the set's own light and the scene's, with the fog cleared.
        IntroRun.ToCinematic(world);
        world.RunFor(5f);
        RenderLists lists = world.System<RenderLists>();
        Assert.True(lists.Lights.Count >= 2);
        Assert.True(lists.Meshes.Count >= 6);
        Assert.Equal(0f, world.System<RenderEnvironment>().Fog.EffectiveIntensity);
        SceneObject ship = world.Find(IntroTemplates.IntroCinematicKey)!.Transform.Find("Ship")!.SceneObject;
        // Aims 1.4 units above the ship's origin. The ranges are fractions of the view, so the
        // point must fall in the middle 40% across and 60% up; Z is checked too because a point
        // behind the camera can also project into that range.
        Vector3 view = camera.WorldToViewportPoint(ship.Transform.Position + new Vector3(0f, 1.4f, 0f));
        Assert.InRange(view.X, 0.3f, 0.7f);
        Assert.InRange(view.Y, 0.2f, 0.8f);
        Assert.True(view.Z > 0f);
    }

    [Fact]
    public void Reloading_the_scene_rebuilds_the_same_room()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = TestStores.Fresh() });
        world.Step(1f / 60f);
        // The first build's count is the yardstick: after the reload, a higher count means
        // leftovers from the old scene and a lower one means missing pieces.
        int meshes = world.System<RenderLists>().Meshes.Count;
        world.LoadScene();
        world.Step(1f / 60f);
        Assert.Equal(meshes, world.System<RenderLists>().Meshes.Count);
        RenderLists lists = world.System<RenderLists>();
        int sceneLights = 0;
        for (int i = 0; i < lists.Lights.Count; i++)
        {
            // The menus' hero previews keep their own lights on their own layer, across loads.
            if (lists.Lights[i].SceneObject.Layer != GameLayers.Index(GameLayers.Preview)) sceneLights++;
        }
        Assert.Equal(1, sceneLights);
    }

    [Fact]
    public void The_menu_stands_on_the_kept_canvas_s_menu_layer_before_and_after_a_reload_with_one_escape_reader()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);
        QXB_UIManager manager = QXB_UIManager.Instance!;
        Transform layer = manager.defaultPopupParent!.Parent!.Find(DailyRewardContent.MenuLayerName)!;
        Assert.Same(layer, world.FindFirst<MainMenuLinks>()!.menuLayer);

        world.LoadScene();
        world.Step(1f / 60f);
        // The rebuilt menu links are handed the kept interface, not the copies that gave way to it.
        Assert.Same(manager, QXB_UIManager.Instance);
        // The held reference stays non-null even if its object was destroyed, so existence is
        // asked for separately.
        Assert.True(layer.SceneObject.Exists);
        Assert.Same(layer, world.FindFirst<MainMenuLinks>()!.menuLayer);
        Assert.Single(world.FindAll<EscapeKey>());
    }

    [Fact]
    public void A_reload_leaves_the_haptics_wired_once()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);
        // Sums the wired listeners over all bridges, so both a second bridge and a second wiring
        // on the same bridge would raise the total.
        int Wired() => world.FindAll<QXB_HapticManagerBridge>().Sum(h => h.HapticPlayEvent!.WiredCount);
        int first = Wired();
        // Without at least one listener the final comparison could pass as 0 against 0.
        Assert.True(first >= 1);
        world.LoadScene();
        world.Step(1f / 60f);
        world.LoadScene();
        world.Step(1f / 60f);
        Assert.Equal(first, Wired());
    }
}
