/*
 * Checks how a barricade is broken down step by step: its progress, the reactions at 40 and 80,
 * and the final break. Start builds a door with one mesh and one collider, logs its events with
 * the step number, and begins the forcing. The tests then either advance the world or call
 * DestroyStep directly, and compare the log, the blend shape weights and the collider.
 */
using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Hazards;

public sealed class DoorDestroyTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// Events is the same list the handlers in Start write to, so it keeps filling while a test
    /// steps the world.
    /// </summary>
    private sealed record Run(DoorDestroy Door, DeformableMesh Mesh, Collider Collider, List<(int Step, string What)> Events, World World);

    private static Run Start(int destroyStep)
    {
        var world = new World();
        SceneObject o = world.CreateObject("Barricade");
        BoxCollider box = o.AddComponent<BoxCollider>();
        DeformableMesh mesh = world.CreateObject("Plank", o.Transform).AddComponent<DeformableMesh>();
        DoorDestroy door = o.AddComponent<DoorDestroy>();
        door.destroyStep = destroyStep;
        door.skinnedMeshRenderer = [mesh];
        door.collider = [box];
        var events = new List<(int, string)>();
        // Shared by the handlers below. StepEvent raises it before the threshold events fire, so a
        // logged "2:40" means that 40 was reached on the second step.
        int steps = 0;
        door.StepEvent.Wire(() => steps++);
        door.StepReached40Event.Wire(() => events.Add((steps, "40")));
        door.StepReached80Event.Wire(() => events.Add((steps, "80")));
        door.DestroyedEvent.Wire(() => events.Add((steps, "broken")));
        world.Step(Dt);
        door.StartForceTheDoor();
        return new Run(door, mesh, box, events, world);
    }

    /// <summary>
    /// Each step adds 100 / destroyStep. For 3 that gives 33.3, 66.7 and 100, so 40 is passed on
    /// step 2, and 80 together with the break on step 3.
    /// </summary>
    public static TheoryData<int, string, float> Cases => new()
    {
        // destroyStep, the reactions by step number, the progress when broken.
        { 1, "1:40 1:broken", 100f },
        { 2, "1:40 2:80 2:broken", 100f },
        { 3, "2:40 3:80 3:broken", 100f },
        { 5, "2:40 4:80 5:broken", 100f },
        // Six single-precision sixths end just below 100: a seventh step breaks it.
        { 6, "3:40 5:80 7:broken", 100f / 6f * 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_raise_the_reactions_once_each_and_break_the_barrier_at_100(int destroyStep, string expected, float final)
    {
        Run run = Start(destroyStep);
        for (int i = 0; i < 400; i++) run.World.Step(Dt);
        Assert.Equal(expected, string.Join(" ", run.Events.Select(e => e.Step + ":" + e.What)));
        Assert.Equal(final, run.Door.currentProgress, 3);
        // Shape 0 follows the progress even beyond 100, as in the seven-step case with about
        // 116.7; shape 1 is set to 100 by the break.
        Assert.Equal(run.Door.currentProgress, run.Mesh.GetBlendShapeWeight(0));
        Assert.Equal(100f, run.Mesh.GetBlendShapeWeight(1));
        Assert.False(run.Collider.IsEnabled);
        Assert.False(run.Door.IsInvoking());
    }

    [Fact]
    public void Six_steps_sum_to_just_below_100_in_single_precision()
    {
        Run run = Start(6);
        // StartForceTheDoor takes no step inside the call, so these six direct calls are the only
        // ones counted.
        for (int i = 0; i < 6; i++) run.Door.DestroyStep();
        Assert.True(run.Door.currentProgress < 100f);
        Assert.Equal(0f, run.Mesh.GetBlendShapeWeight(1));
        Assert.True(run.Collider.IsEnabled);
    }

    [Fact]
    public void Five_steps_two_seconds_apart_break_it_at_8_s_and_a_later_start_changes_nothing()
    {
        Run run = Start(5);
        double started = run.World.Time.TimeAsDouble;
        double brokenAt = -1;
        run.Door.DestroyedEvent.Wire(() => brokenAt = run.World.Time.TimeAsDouble);
        // 150 world steps make 7.5 s. The first door step comes at once and the next at 2, 4 and 6
        // s, so four steps of 20 give 80.
        for (int i = 0; i < 7.5f / Dt; i++) run.World.Step(Dt);
        Assert.Equal(80f, run.Door.currentProgress);
        Assert.True(run.Collider.IsEnabled);
        Assert.Equal(80f, run.Mesh.GetBlendShapeWeight(0));
        for (int i = 0; i < 1f / Dt; i++) run.World.Step(Dt);
        Assert.InRange(brokenAt - started, 7.9, 8.1);

        // Five more seconds would leave room for further steps, so an unchanged 100 shows that a
        // broken door ignores a new start.
        run.Door.StartForceTheDoor();
        for (int i = 0; i < 5f / Dt; i++) run.World.Step(Dt);
        Assert.Equal(100f, run.Door.currentProgress);
        Assert.Single(run.Events, e => e.What == "broken");
    }
}
