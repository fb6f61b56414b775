using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

public class GameSceneTests
{
    [Fact]
    public void The_bootstrap_names_the_layers_and_builds_a_lit_room_seen_by_the_main_camera()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Seed = 7, Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);

        string[] names = ["Default", "Ground", "Obstacle", "Hero", "Enemy", "Projectile", "Trigger", "Interface"];
        for (int i = 0; i < names.Length; i++) Assert.Equal(i, world.Layers.NameToLayer(names[i]));

        Camera? camera = Camera.Main(world);
        Assert.NotNull(camera);
        Assert.Equal("MainCamera", camera.SceneObject.Tag);

        RenderLists lists = world.System<RenderLists>();
        Assert.True(lists.Lights.Count >= 1);
        Assert.True(lists.Meshes.Count >= 6);
        Assert.True(world.System<RenderEnvironment>().Fog.EffectiveIntensity > 0f);

        // The camera sits behind and above the room's entry and looks down the room (+Z): the floor's centre is in view.
        SceneObject floor = world.Find("Floor")!;
        Vector3 view = camera.WorldToViewportPoint(floor.Transform.Position);
        Assert.InRange(view.X, 0.3f, 0.7f);
        Assert.InRange(view.Y, 0.2f, 0.8f);
        Assert.True(view.Z > 0f);
        Assert.Equal(world.Layers.NameToLayer("Ground"), floor.Layer);
    }

    [Fact]
    public void Reloading_the_scene_rebuilds_the_same_room()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);
        int meshes = world.System<RenderLists>().Meshes.Count;
        world.LoadScene();
        world.Step(1f / 60f);
        Assert.Equal(meshes, world.System<RenderLists>().Meshes.Count);
        Assert.Equal(1, world.System<RenderLists>().Lights.Count);
    }
}
