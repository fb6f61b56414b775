/*
 * Drives small animator controllers frame by frame and checks which state plays, which events fire
 * and on which frame. Make puts an Animator and a Recorder on one object; the Recorder writes each
 * event call as text stamped with the frame number, so order, timing and arguments are compared in
 * one list. Parameters set between steps are acted on in the next Step, while Play acts at once.
 * CombatController builds a new controller on each call, so tests don't affect one another through
 * it.
 */
namespace Zorvane.Engine.Tests;

public class AnimatorTests
{
    // Quarter-second frames keep normalized times exact in binary.
    private const float Dt = 0.25f;

    /// <summary>
    /// Events find these methods by name and argument, so renaming one breaks the controllers that
    /// mention it as a string. The two Fire overloads show whether an event with and one without an
    /// argument reach the right method.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The first step counts as frame 1, so a call made in it reads "1:...".
        /// </summary>
        private string Stamp => $"{World!.Time.FrameCount}:";

        public void Fire(int muzzle) => Calls.Add($"{Stamp}Fire({muzzle})");

        public void Fire() => Calls.Add($"{Stamp}Fire()");

        public void Say(string text) => Calls.Add($"{Stamp}Say({text})");

        /// <summary>
        /// The invariant culture keeps 2.5 from being written as "2,5" on some machines, which
        /// would fail the text comparison.
        /// </summary>
        public void Scale(float f) => Calls.Add($"{Stamp}Scale({f.ToString(System.Globalization.CultureInfo.InvariantCulture)})");

        public void Land() => Calls.Add($"{Stamp}Land");
    }

    private static (World World, Animator Animator, Recorder Recorder) Make(AnimatorController controller)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("hero");
        Recorder rec = obj.AddComponent<Recorder>();
        Animator anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        return (world, anim, rec);
    }

    /// <summary>
    /// Play starts in Idle, the first state added. Shooting switches between Idle and Shoot, Damage
    /// leads from Idle alone into Hit, and Dead can be reached from other states but left only by
    /// Revive.
    /// </summary>
    private static AnimatorController CombatController()
    {
        var c = new AnimatorController("combat")
            .AddTrigger("Damage").AddTrigger("Dead").AddTrigger("Revive").AddBool("Shooting").AddFloat("FireRate", 1f);
        AnimatorLayer layer = c.AddLayer("Base");
        AnimatorState idle = layer.AddState("Idle", 1f, loop: true);
        AnimatorState shoot = layer.AddState("Shoot", 1f, loop: true).SpeedBy("FireRate").AddEvent(0.5f, "Fire", 0);
        // Half a second without looping is two test frames: the pass is at 0.5 after the entry
        // frame and at its end after the next, and the exit-time transition follows one frame
        // later.
        AnimatorState hit = layer.AddState("Hit", 0.5f);
        layer.AddState("Dead", 1f);
        idle.To("Shoot").WhenTrue("Shooting");
        shoot.To("Idle").WhenFalse("Shooting");
        idle.To("Hit").OnTrigger("Damage");
        hit.To("Idle").AtExitTime();
        layer.FromAnyState("Dead").OnTrigger("Dead");
        // Index 3 is Dead, the fourth state added; a state inserted before it would silently move
        // this transition to another one.
        layer.States[3].To("Idle").OnTrigger("Revive");
        return c;
    }

    [Fact]
    public void Triggers_are_consumed_once_and_bools_hold_until_changed()
    {
        var (world, anim, _) = Make(CombatController());

        // Timeline: action before the frame, then the expected state after it.
        var timeline = new (Action? Before, string State, bool DamageStillSet)[]
        {
            (null, "Idle", false),
            (() => anim.SetTrigger("Damage"), "Hit", false),     // consumed by the transition
            (null, "Hit", false),                                   // reaches the end of its half-second pass
            (null, "Idle", false),                                  // exit-time transition
            (() => anim.SetTrigger("Nope"), "Idle", false),         // unknown names do nothing
            (() => anim.SetBool("Damage", true), "Idle", false),    // wrong kind does nothing
            (() => anim.SetBool("Shooting", true), "Shoot", false),
            (null, "Shoot", false),                                 // a bool stays set
            (() => anim.SetTrigger("Damage"), "Shoot", true),       // no transition uses it here: it waits
            (() => anim.SetBool("Shooting", false), "Hit", false),  // Idle this frame...
        };
        for (int i = 0; i < timeline.Length; i++)
        {
            timeline[i].Before?.Invoke();
            world.Step(Dt);
            // A layer takes one transition per frame, so the last row needs a second step: Shoot
            // to Idle first, then Idle to Hit through the trigger that had been waiting.
            if (i == timeline.Length - 1)
            {
                // Shoot → Idle took this frame's transition; the waiting trigger moves Idle → Hit on the next.
                Assert.Equal("Idle", anim.GetCurrentStateName());
                world.Step(Dt);
            }
            Assert.Equal(timeline[i].State, anim.GetCurrentStateName());
            Assert.Equal(timeline[i].DamageStillSet, anim.IsTriggerSet("Damage"));
        }

        anim.SetTrigger("Dead");
        // Set and reset between two frames, the trigger is gone before a transition can see it.
        anim.ResetTrigger("Dead");
        world.Step(Dt);
        Assert.NotEqual("Dead", anim.GetCurrentStateName());
        Assert.False(anim.GetBool("Nope"));
        // Reading a bool parameter as a float gives 0, just as an unknown name reads as false;
        // neither throws.
        Assert.Equal(0f, anim.GetFloat("Shooting"));
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_but_does_not_re_enter_itself()
    {
        var (world, anim, _) = Make(CombatController());
        anim.SetBool("Shooting", true);
        world.Step(Dt);
        Assert.Equal("Shoot", anim.GetCurrentStateName());
        anim.SetTrigger("Dead");
        world.Step(Dt);
        Assert.Equal("Dead", anim.GetCurrentStateName());
        anim.SetTrigger("Dead");
        world.Step(Dt);
        world.Step(Dt);
        // The entry frame already advances the state, so the three steps since Dead was entered
        // give 3 × 0.25.
        Assert.Equal(0.75f, anim.GetNormalizedTime()); // not restarted by the second trigger
        Assert.True(anim.IsTriggerSet("Dead"));        // and so not consumed
        anim.ResetTrigger("Dead");
        anim.SetTrigger("Revive");
        world.Step(Dt);
        Assert.Equal("Idle", anim.GetCurrentStateName()); // "Shooting" is still true: Shoot follows next frame
        world.Step(Dt);
        Assert.Equal("Shoot", anim.GetCurrentStateName());
    }

    [Fact]
    public void Events_fire_at_their_times_with_their_arguments_across_loops()
    {
        var c = new AnimatorController("loop");
        // The events are added out of time order on purpose: firing must follow their times, not
        // the order of these calls.
        c.AddLayer("Base").AddState("Walk", 1f, loop: true)
            .AddEvent(1f, "Scale", 2.5f)
            .AddEvent(0f, "Say", "step")
            .AddEvent(0.5f, "Fire", 3)
            .AddEvent(0.75f, "Fire");
        var (world, anim, rec) = Make(c);
        var finished = new List<int>();
        // A looping state raises this at the end of each pass, so the list holds the frames on
        // which passes ended.
        anim.StateFinished.AddListener(_ => finished.Add(world.Time.FrameCount));

        // Nine quarter-second frames make 2.25 passes of a one-second clip. The ninth frame fires
        // nothing because no event lies after 0 and up to 0.25.
        world.StepFrames(9, Dt);

        Assert.Equal(new[]
        {
            "1:Say(step)",                                 // entry fires the event at 0
            "2:Fire(3)",
            "3:Fire()",                                    // no argument: the parameterless overload
            "4:Scale(2.5)", "4:Say(step)",                 // end of pass 1, then start of pass 2, same frame
            "6:Fire(3)", "7:Fire()",
            "8:Scale(2.5)", "8:Say(step)",
        }, rec.Calls);
        Assert.Equal(new[] { 4, 8 }, finished);
        Assert.Equal(2.25f, anim.GetNormalizedTime());
        // The normalized time keeps counting passes, while PassTime is only the part within the
        // current one: 2.25 against 0.25.
        Assert.Equal(0.25f, anim.GetCurrentStateInfo().PassTime);
    }

    [Fact]
    public void A_big_step_fires_every_crossed_event_and_a_finished_clip_fires_no_more()
    {
        var c = new AnimatorController("land");
        c.AddLayer("Base").AddState("Land", 1f).AddEvent(0.5f, "Fire", 1).AddEvent(1f, "Land");
        var (world, anim, rec) = Make(c);
        int finished = 0;
        anim.StateFinished.AddListener(_ => finished++);
        // One step far longer than the clip crosses both events, which must still fire in order.
        // The two later steps show that a clip held at its end repeats neither its events nor its
        // finish.
        world.Step(5f);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(new[] { "1:Fire(1)", "1:Land" }, rec.Calls);
        Assert.Equal(1, finished);
        Assert.Equal(1f, anim.GetNormalizedTime());
    }

    [Theory]
    [InlineData(1f, new[] { 2, 6 })]      // one pass per second: events at 0.5 s and 1.5 s
    [InlineData(2f, new[] { 1, 3, 5, 7 })] // twice as fast
    [InlineData(0f, new int[0])]            // stopped
    public void State_speed_follows_its_float_parameter(float fireRate, int[] fireFrames)
    {
        // Shoot is entered and advanced in frame 1, so at rate 1 the time is 0.25 per frame and
        // passes 0.5 and 1.5 on frames 2 and 6. At rate 2 it moves 0.5 per frame and hits the
        // event on 1, 3, 5 and 7; at rate 0 it never leaves the start.
        var (world, anim, rec) = Make(CombatController());
        anim.SetBool("Shooting", true);
        anim.SetFloat("FireRate", fireRate);
        world.StepFrames(8, Dt);
        // Takes the frame number back out of the stamp, the text before the first colon.
        int[] frames = rec.Calls.Select(s => int.Parse(s[..s.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(fireFrames, frames);
        Assert.All(rec.Calls, s => Assert.EndsWith("Fire(0)", s));
        Assert.Equal(fireRate, anim.GetCurrentStateInfo().Speed);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        var (world, anim, _) = Make(CombatController());
        world.Step(Dt);
        world.Time.TimeScale = 0f;
        world.Step(Dt);
        // Only the first step, taken at normal scale, has moved the time; the frozen one adds
        // nothing.
        Assert.Equal(0.25f, anim.GetNormalizedTime());
    }

    [Fact]
    public void Relay_carries_events_from_a_child_model_to_the_root()
    {
        var c = new AnimatorController("hero");
        c.AddLayer("Base").AddState("Shoot", 1f, loop: true).AddEvent(0.5f, "Fire", 2).AddEvent(0.5f, "Land");
        var world = new World();
        SceneObject root = world.CreateObject("hero");
        Recorder rootRec = root.AddComponent<Recorder>();
        SceneObject model = world.CreateObject("model", root.Transform);
        Recorder modelRec = model.AddComponent<Recorder>();
        Animator anim = model.AddComponent<Animator>();
        anim.Controller = c;
        // The animator sits on the child, so without the relay its events would reach only the
        // child's recorder. With it both objects get the call, with or without an argument, in the
        // same frame.
        model.AddComponent<AnimatorEventRelay>();

        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(new[] { "2:Fire(2)", "2:Land" }, modelRec.Calls);
        Assert.Equal(new[] { "2:Fire(2)", "2:Land" }, rootRec.Calls);
    }

    /// <summary>
    /// Only counts, because the strings a Recorder builds would themselves allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class ShotCounter : Component
    {
        public int Shots;

        public void Fire(int muzzle) => Shots++;
    }

    [Fact]
    public void A_state_first_reached_in_play_fires_its_events_without_allocating()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("hero");
        ShotCounter counter = obj.AddComponent<ShotCounter>();
        Animator anim = obj.AddComponent<Animator>();
        anim.Controller = CombatController();
        world.StepFrames(3, Dt);                                // started while idle: "Shoot" never ran

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Setting the parameter lies inside the measurement, so the transition and the first entry
        // into Shoot are counted as well. Of the four frames the second reaches 0.5 and fires the
        // one shot.
        anim.SetBool("Shooting", true);
        world.StepFrames(4, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, counter.Shots);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_event_without_receiver_is_logged_once()
    {
        var c = new AnimatorController("x");
        c.AddLayer("Base").AddState("Loop", 0.5f, loop: true).AddEvent(0.5f, "Nobody");
        var world = new World();
        SceneObject model = world.CreateObject("model", world.CreateObject("root").Transform);
        model.AddComponent<Animator>().Controller = c;
        // Two seconds make four passes of the half-second state, so the event comes up four times,
        // yet a single error is expected.
        world.StepFrames(8, Dt);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "'Nobody'"));
    }

    [Fact]
    public void Layers_have_weights_and_a_silent_layer_fires_no_events()
    {
        var c = new AnimatorController("two").AddBool("Shooting");
        c.AddLayer("Base").AddState("Idle", 1f, loop: true);
        AnimatorLayer upper = c.AddLayer("Upper");
        upper.AddState("Aim", 1f, loop: true).AddEvent(0.5f, "Fire", 1);
        var (world, anim, rec) = Make(c);

        Assert.Equal(2, anim.LayerCount);
        Assert.Equal(1, anim.GetLayerIndex("Upper"));
        // At weight 0 the layer goes on playing, and only its events are held back.
        anim.SetLayerWeight(1, 0f);
        anim.SetLayerWeight(5, 1f); // out of range: nothing
        world.StepFrames(4, Dt);
        Assert.Empty(rec.Calls);
        Assert.Equal("Aim", anim.GetCurrentStateName(1));
        Assert.Equal(1f, anim.GetNormalizedTime(1)); // still plays

        // Weights are clamped to at most 1, so 3 is read back as 1.
        anim.SetLayerWeight(1, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        world.StepFrames(2, Dt);
        // The layer stood at 1 after four frames and reaches 1.5 on frame 6. The event passed on
        // frame 2 while the layer was silent is not made up for.
        Assert.Equal(new[] { "6:Fire(1)" }, rec.Calls);
        // A layer index out of range reads as weight 0 instead of throwing.
        Assert.Equal(0f, anim.GetLayerWeight(7));
    }

    [Fact]
    public void Reactivation_returns_to_the_default_state_and_copies_share_no_state()
    {
        var c = CombatController();
        // The template belongs to no world, so stepping never advances it; only the two copies
        // play.
        var template = new SceneObject("bug");
        template.AddComponent<Recorder>();
        Animator templateAnim = template.AddComponent<Animator>();
        templateAnim.Controller = c;
        templateAnim.SetFloat("FireRate", 2f); // builds the template's state before copying

        var world = new World();
        SceneObject a = world.Instantiate(template);
        SceneObject b = world.Instantiate(template);
        Animator animA = a.GetComponent<Animator>()!;
        Animator animB = b.GetComponent<Animator>()!;
        animA.SetBool("Shooting", true);
        world.Step(Dt);
        Assert.Equal("Shoot", animA.GetCurrentStateName());
        Assert.Equal("Idle", animB.GetCurrentStateName());
        // The copy takes over the template's changed value, not the controller's default of 1.
        Assert.Equal(2f, animB.GetFloat("FireRate"));
        Assert.Equal("Idle", templateAnim.GetCurrentStateName());

        a.SetActive(false);
        a.SetActive(true);
        // No step is taken in between: switching the object off and on resets the state by itself.
        Assert.Equal("Idle", animA.GetCurrentStateName());
        Assert.True(animA.GetBool("Shooting")); // parameters other than triggers keep their values
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_logged()
    {
        var (world, anim, _) = Make(CombatController());
        // Jumps on layer 0 straight to the middle of the state, past transitions and their
        // conditions, and shows at once without a step.
        anim.Play("Dead", 0, 0.5f);
        Assert.Equal("Dead", anim.GetCurrentStateName());
        Assert.Equal(0.5f, anim.GetNormalizedTime());
        anim.Play("Flying");
        // An unknown name leaves the current state in place and only adds a warning to the log.
        Assert.Equal("Dead", anim.GetCurrentStateName());
        Assert.True(world.Log.Contains(LogLevel.Warning, "'Flying'"));
    }
}
