/*
 * Checks when actions given to StartupHooks.AfterFirstScene run: in registration order, once the
 * first BuildScene is over, with a throwing action logged and the others still run. The returned
 * bool says whether the action was accepted; once a build has happened it is false and the action
 * is dropped.
 */
namespace Zorvane.Engine.Tests;

public class StartupHooksTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Set in OnCreate, so a non-null value with Ran still false places the hook between
        /// creation and OnStart.
        /// </summary>
        public static readonly WorldLocal<Probe?> Instance = new();
        public bool Ran;

        protected internal override void OnCreate() => Instance.Value = this;

        protected internal override void OnStart() => Ran = true;
    }

    [Fact]
    public void Operations_run_once_after_the_first_build_with_the_scene_created_and_not_after_a_reload()
    {
        var world = new World();
        var seen = new List<string>();
        StartupHooks hooks = world.System<StartupHooks>();
        Assert.True(hooks.AfterFirstScene(() => seen.Add("before build")));
        world.SceneBuilder = w =>
        {
            SceneObject obj = w.CreateObject("Probe");
            obj.AddComponent<Probe>();
            // Registered while building: runs after the build too, seeing the scene's components created.
            hooks.AfterFirstScene(() => seen.Add($"during build, probe {(Probe.Instance.Value is { Ran: false } ? "created" : "missing")}"));
            hooks.AfterFirstScene(() => throw new InvalidOperationException("broken"));
            hooks.AfterFirstScene(() => seen.Add("after a broken one"));
        };
        world.BuildScene();

        Assert.Equal(["before build", "during build, probe created", "after a broken one"], seen);
        Assert.True(hooks.HasRun);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));

        world.LoadScene();
        world.Step(1f / 60f);
        Assert.Equal(3, seen.Count);
        Assert.False(hooks.AfterFirstScene(() => seen.Add("late")));
        world.LoadScene();
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_world_built_before_anything_registered_has_passed_the_moment()
    {
        // The empty builder shows that the build itself closes registration, even when the system
        // is first requested afterwards.
        var world = new World { SceneBuilder = _ => { } };
        world.BuildScene();
        Assert.False(world.System<StartupHooks>().AfterFirstScene(() => { }));
    }
}
