/*
 * Runs debug commands through the console of a started game scene, and tests small scene
 * components on a bare world. For the commands, Start plays the intro to the landing and returns
 * the scene, the command component and the console; a test executes a line and reads the console
 * output, the events raised or the state of the world. The component tests need no game scene:
 * they add one component to an object, step the world by hand and check what it raised or changed.
 */
using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Tests.Interface;
using Zorvane.Game.Tests.Startup;

namespace Zorvane.Game.Tests.Interface;

/// <summary>The debug commands typed in the console of the game's scene with a Soldier squad.</summary>
public sealed class DebugCommandTests
{
    /// <summary>
    /// The command component is looked up only after the intro has reached the landing and half a
    /// second more has run.
    /// </summary>
    private static (SettingsScene Scene, QXB_ConsoleBride Commands, DebugConsole Console) Start()
    {
        var scene = new SettingsScene(heroClass: HeroClass.Soldier);
        IntroRun.ToLanding(scene.World, SettingsScene.Frame);
        scene.Steps(0.5f);
        return (scene, scene.World.FindFirst<QXB_ConsoleBride>()!, scene.World.System<PlatformServices>().Console);
    }

    /// <summary>
    /// The cases also show that command names ignore case, that a negative amount is passed on
    /// unchanged, and that the item name carries a space the command lacks.
    /// </summary>
    [Theory]
    [InlineData("GiveGold 100", "currency", "Gold", 100)]
    [InlineData("GiveDiamond -5", "currency", "Diamond", -5)]
    [InlineData("givemovespeed 2", "temporary", "Move Speed", 2)]
    [InlineData("GiveDamage 1", "temporary", "Damage", 1)]
    [InlineData("GiveHEalth 1", "temporary", "Max Health", 1)]
    public void Grants_ask_their_inventory_for_the_item(string line, string inventory, string item, int amount)
    {
        (_, QXB_ConsoleBride commands, DebugConsole console) = Start();
        // Both events write to one list, so the final comparison also fails if the other inventory
        // was asked or the item was requested twice.
        var asked = new List<(string, string, int)>();
        commands.AddCurrencyEvent.AddListener((n, a) => asked.Add(("currency", n, a)));
        commands.AddTemporaryEvent.AddListener((n, a) => asked.Add(("temporary", n, a)));
        Assert.True(console.Execute(line));
        Assert.Equal([(inventory, item, amount)], asked);
    }

    [Fact]
    public void A_grant_reaches_the_game_s_inventories_and_one_without_a_listener_says_so()
    {
        (SettingsScene scene, QXB_ConsoleBride commands, DebugConsole console) = Start();
        Inventories inventories = Inventories.Instance!;
        Assert.True(console.Execute("GiveGold 100"));
        Assert.True(console.Execute("GiveMoveSpeed 2"));
        Assert.Equal(100, inventories.CurrencyInventory!.GetItemAmount("Gold"));
        Assert.Equal(2, inventories.TemporaryInventory!.GetItemAmount("Move Speed"));

        // A fresh event has no listeners, so the second grant finds nobody to ask: the command
        // still counts as executed, prints a line, and the gold stays at 100 instead of reaching
        // 200.
        commands.AddCurrencyEvent = new(); // a scene without the economy
        Assert.True(console.Execute("GiveGold 100"));
        Assert.Contains(console.Output, l => l.Contains("no inventory for 'Gold'"));
        Assert.Equal(100, inventories.CurrencyInventory.GetItemAmount("Gold"));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_tweens_and_a_negative_scale_is_refused()
    {
        (SettingsScene scene, QXB_ConsoleBride commands, DebugConsole console) = Start();
        World world = scene.World;
        SceneObject probe = world.CreateObject("Probe");
        var waiter = probe.AddComponent<Waiter>();
        // This step lets the waiter start its routine at normal speed, so the wait is already
        // pending when time is frozen.
        world.Step(SettingsScene.Frame);
        Tween tween = probe.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f);
        Assert.True(console.Execute("SetTimeScale 0"));
        // Two seconds of stepping would be enough for both the one-second wait and the one-second
        // tween if either ignored the time scale.
        scene.Steps(2f);
        Assert.False(waiter.Done);
        Assert.Equal(0f, probe.Transform.Position.X);

        Assert.True(console.Execute("SetTimeScale -1"));
        // The method is called directly here to cover infinity as well. Each refusal prints one
        // line, hence the count of two, and the scale keeps its last accepted value, 0.
        commands.SetTimeScale(float.PositiveInfinity);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(2, console.Output.Count(l => l.Contains("not a time scale")));
        Assert.Contains(console.Output, l => l.Contains("not a time scale"));
        Assert.True(console.Execute("SetTimeScale 0.5"));
        // At half speed 1.2 s counts as 0.6 s, short of the one-second wait. The next 1 s brings
        // the total to 1.1 s and the wait ends.
        scene.Steps(1.2f);
        Assert.False(waiter.Done);
        scene.Steps(1f);
        Assert.True(waiter.Done);
        Assert.True(tween.IsActive || probe.Transform.Position.X > 9.9f);
    }

    /// <summary>
    /// Sets Done after a one-second wait, which makes scaled time visible to the test.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;

        protected override void OnStart() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return YieldCache.WaitForSeconds(1f);
            Done = true;
        }
    }

    [Fact]
    public void Next_level_puts_the_player_before_the_newest_rooms_exit_and_leaves_the_bots()
    {
        (SettingsScene scene, QXB_ConsoleBride commands, DebugConsole console) = Start();
        World world = scene.World;
        SceneObject first = world.CreateObject("Room 1");
        SceneObject second = world.CreateObject("Room 2");
        second.Transform.Position = new Vector3(0f, 0f, 40f);
        // These delegates replace the level's own room source, so the command sees just the two
        // rooms made here, the last one being the newest.
        commands.Rooms = () => [first, second];
        commands.RoomSize = _ => 40f;
        scene.Steps(1.5f);
        Player player = HerosManager.Instance!.Player!;
        List<Vector3> bots = HerosManager.Instance.AllHeros.Where(h => h != (BaseHero)player).Select(h => h.Transform.Position).ToList();

        Assert.True(console.Execute("NextLevel"));
        scene.Steps(0.2f);
        Vector3 at = player.Transform.Position;
        // The second room stands at z = 40 and is 40 long; 40 + 40 - 5 = 75 puts the player 5
        // short of that sum.
        Assert.Equal(75f, at.Z, 1);
        Assert.Equal(0f, at.X, 1);
        // The bots walk on by themselves, but nobody carried them to the far room.
        List<Vector3> after = HerosManager.Instance.AllHeros.Where(h => h != (BaseHero)player).Select(h => h.Transform.Position).ToList();
        // Without this check the distance loop below would pass on an empty list.
        Assert.NotEmpty(bots);
        Assert.Equal(bots.Count, after.Count);
        for (int i = 0; i < bots.Count; i++) Assert.True(Vector3.Distance(bots[i], after[i]) < 3f);
    }

    [Fact]
    public void In_a_run_next_level_reads_the_level_controller_s_rooms_and_their_length()
    {
        (SettingsScene scene, QXB_ConsoleBride commands, _) = Start();
        scene.Steps(1.5f);
        Zorvane.Game.Levels.LevelController level = Zorvane.Game.Levels.LevelController.Instance!;
        Assert.NotEmpty(level._roomCache);
        // The command must hand out the controller's own room list rather than a copy, so rooms
        // added or removed later are seen too.
        Assert.Same(level._roomCache, commands.Rooms!());
        Assert.Equal(40f, commands.RoomSize!(level._roomCache[0]));
    }

    [Theory]
    [InlineData(0, "no room is loaded")]
    [InlineData(1, "has no area")]
    [InlineData(2, "no level controller")]
    public void Next_level_without_what_it_needs_says_so_and_moves_nothing(int missing, string said)
    {
        (SettingsScene scene, QXB_ConsoleBride commands, DebugConsole console) = Start();
        SceneObject room = scene.World.CreateObject("Room");
        // Case 0 gives an empty list, case 1 a room whose size is null, and case 2 no room source
        // at all.
        commands.Rooms = missing switch { 0 => () => [], 2 => null, _ => () => [room] };
        commands.RoomSize = _ => null;
        Vector3 before = HerosManager.Instance!.Player!.Transform.Position;
        // Execute returns true even though the command cannot do its work, so the reason appears
        // only in the console output.
        Assert.True(console.Execute("NextLevel"));
        scene.Steps(0.2f);
        Assert.Contains(console.Output, l => l.Contains(said));
        Assert.Equal(before, HerosManager.Instance.Player!.Transform.Position);
    }

    [Fact]
    public void F1_reloads_the_scene_and_the_settings_still_pause()
    {
        (SettingsScene scene, _, DebugConsole console) = Start();
        World world = scene.World;
        SceneObject room = world.Find("Directional Light")!; // any scene object a reload makes anew
        // The key has to stay down across one step to be noticed; it is released afterwards so
        // that the following steps do not see it held.
        Input.Of(world).Snapshot.PressKey(Key.F1);
        world.Step(SettingsScene.Frame);
        Input.Of(world).Snapshot.ReleaseKey(Key.F1);
        scene.Steps(0.5f);
        // The old object is gone while one of the same name can be found, which shows that the
        // scene was rebuilt rather than left alone.
        Assert.False(room.Exists);
        Assert.NotNull(world.Find("Directional Light"));
        // Both a built-in style command and a game command must still be registered after the
        // reload.
        Assert.Contains("help", console.CommandNames, StringComparer.OrdinalIgnoreCase);
        Assert.Contains("GiveGold", console.CommandNames, StringComparer.OrdinalIgnoreCase);
        scene.Manager.OpenSettingsMenu();
        Assert.Equal(0f, world.Time.TimeScale);
        scene.Manager.ClsoeSettingsMenu();
        scene.Steps(0.4f);
        Assert.Equal(1f, world.Time.TimeScale);
        // The toggle turns the fog off on the environment the test still holds, so settings
        // commands act on the same environment after the reload.
        Assert.True(console.Execute("settings_toggle Fog"));
        Assert.False(scene.Environment.FogFeature.Active);
    }

    [Fact]
    public void Help_lists_the_commands()
    {
        (_, _, DebugConsole console) = Start();
        Assert.True(console.Execute("help"));
        // The comparison is ordinal, so help must print each name exactly as spelled here,
        // although typing it ignores case.
        foreach (string name in new[] { "SetTimeScale", "GiveGold", "GiveDiamond", "GiveMoveSpeed", "GiveDamage", "GiveHEalth", "NextLevel" })
        {
            Assert.Contains(console.Output, l => l.StartsWith(name, StringComparison.Ordinal));
        }
    }
}

/// <summary>The small scene scripts on a bare world.</summary>
public sealed class SceneScriptTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Steps whole frames until the time is reached, so a duration between two frames is rounded up
    /// and zero steps nothing.
    /// </summary>
    private static void Steps(World world, float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) world.Step(Frame);
    }

    [Fact]
    public void A_delayed_objective_is_raised_once_after_its_delay()
    {
        var world = new World();
        var invoker = world.CreateObject("Bot").AddComponent<ObjectiveNeededEventInvoker>();
        world.Step(Frame);
        var raised = new List<string>();
        invoker.setTrue.AddListener(raised.Add);
        // The prefix lets both events share one list, which then records their order as well as
        // their names.
        invoker.setFalse.AddListener(n => raised.Add("not " + n));
        invoker.TrueDelayed("Weld", 0.5f);
        invoker.False("Hack");
        // At 0.4 s only the undelayed call has been raised; 0.3 s more passes the 0.5 s delay.
        Steps(world, 0.4f);
        Assert.Equal(["not Hack"], raised);
        Steps(world, 0.3f);
        Assert.Equal(["not Hack", "Weld"], raised);
    }

    [Fact]
    public void The_sky_tweener_without_a_sky_warns_once_and_does_nothing()
    {
        var world = new World();
        var sky = world.CreateObject("Sky").AddComponent<SkyboxExposureTweener>();
        world.Step(Frame);
        // All three calls need the missing material, yet a single warning is expected across them.
        sky.PlayTween();
        sky.RevertTween();
        sky.ResetDefaultSkybox();
        Steps(world, 0.5f);
        Assert.Single(world.Log.Entries, e => e.Message == "Skybox material not found or missing _Exposure property.");
        Assert.Equal(1f, world.System<RenderEnvironment>().LightScale);
    }

    [Fact]
    public void The_sky_fades_its_exposure_and_the_light_follows_until_reset()
    {
        var world = new World();
        RenderEnvironment environment = world.System<RenderEnvironment>();
        var material = new Material("Sky");
        material.SetFloat("_Exposure", 1f);
        environment.SkyMaterial = material;
        // This differs from the material's own exposure of 1 on purpose: the tweener must start
        // from the reference, as initialExposure shows after the first step.
        environment.ReferenceExposure = 2.5f;
        var sky = world.CreateObject("Sky").AddComponent<SkyboxExposureTweener>();
        sky.targetExposure = 1.4f;
        world.Step(Frame);
        Assert.Equal(2.5f, sky.initialExposure);
        sky.PlayTween();
        Steps(world, 1f);
        float midway = material.GetFloat("_Exposure");
        // After one second the fade is still between 2.5 and 1.4. The light scale is exposure
        // divided by the reference, so it would end at 1.4 / 2.5 = 0.56.
        Assert.InRange(midway, 1.5f, 2.4f);
        Assert.Equal(midway / 2.5f, environment.LightScale, 3);
        Steps(world, 1.2f);
        Assert.Equal(1.4f, material.GetFloat("_Exposure"), 3);
        sky.ResetDefaultSkybox();
        Assert.Equal(1f, environment.LightScale, 3);
    }

    [Fact]
    public void Random_rotation_draws_only_the_chosen_axis()
    {
        // A fixed seed makes the twenty draws the same on each run.
        var world = new World(seed: 3);
        var angles = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject rock = world.CreateObject("Rock");
            rock.Transform.EulerAngles = new Vector3(10f, 0f, 20f);
            // The axis is chosen before the step, because the rotation is drawn when the component
            // starts.
            rock.AddComponent<RandomRotationAtStart>().randomizeY = true;
            world.Step(Frame);
            angles.Add(rock.Transform.EulerAngles);
        }
        Assert.All(angles, a =>
        {
            Assert.Equal(10f, a.X, 1);
            Assert.Equal(20f, a.Z, 1);
            Assert.InRange(a.Y, 0f, 360f);
        });
        // More than ten different whole degrees out of twenty rules out a constant angle while
        // tolerating some repeats.
        Assert.True(angles.Select(a => MathF.Round(a.Y)).Distinct().Count() > 10);
    }

    [Fact]
    public void Rotate_to_target_turns_toward_it_and_stands_still_when_it_is_gone()
    {
        var world = new World();
        SceneObject target = world.CreateObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        SceneObject turret = world.CreateObject("Turret");
        var turn = turret.AddComponent<RotateToTarget>();
        turn.target = target.Transform;
        Steps(world, 3f);
        // A dot product above 0.99 means the turret faces within about 8 degrees of the target.
        Assert.True(Vector3.Dot(turret.Transform.Forward, Vector3.UnitX) > 0.99f);
        // The component still refers to the destroyed target here; a null target is tried
        // separately below, and neither may turn the turret.
        target.Destroy();
        Quaternion before = turret.Transform.Rotation;
        Steps(world, 0.5f);
        Assert.Equal(before, turret.Transform.Rotation);
        turn.target = null;
        Steps(world, 0.1f);
        Assert.Equal(before, turret.Transform.Rotation);
    }
}
