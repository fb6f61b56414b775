/*
 * Drives blackboards, state machines, behaviour trees and their owner through a real World, one
 * fixed frame at a time, and compares state names, node statuses and call counters with the values
 * expected after each frame. Small nested tasks stand at the leaves of the graphs: some follow a
 * scripted result, others only count how they are started, updated, checked and stopped. Most
 * tests build a graph, hand it to an owner on a fresh object, fill the blackboard, and then
 * alternate variable writes with world steps. The last group measures allocated bytes after
 * warm-up frames instead of comparing states.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>
/// Frame counts here include the frame in which a task starts: OnExecute runs in that frame and
/// OnUpdate first runs in the next one. Two steps therefore give one start and one update, and
/// three steps move a MoveAgent twice.
/// </summary>
public class BehaviourTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so the summed times carry no rounding error: a 0.5
    /// s wait ends exactly two frames after the one that starts it. A step such as 0.1 could shift
    /// the expected frame by one.
    /// </summary>
    private const float Dt = 0.25f;

    // ---- fixtures --------------------------------------------------------------------------------------------------

    /// <summary>An action that follows a script: one letter per frame it runs (R running, S success, F failure); runs
    /// separated by '|' (the last run repeats). Counts starts and stops.</summary>
    private sealed class Scripted : ActionTask
    {
        /// <summary>
        /// Holds one script per start of the task; "F|F|S" gives three entries, so the third start
        /// is the first to succeed.
        /// </summary>
        private readonly string[] _runs;
        /// <summary>
        /// Starts at -1 because OnExecute advances before it reads, which makes the first start use
        /// entry 0.
        /// </summary>
        private int _run = -1;
        /// <summary>
        /// Counts the letters used in the current run. It goes on counting past the end of the
        /// script, so reads have to clamp it.
        /// </summary>
        private int _step;

        public Scripted(string script) => _runs = script.Split('|');

        /// <summary>
        /// Starts and Stops let a test tell an interrupted action from one left alone: (1, 1) on a
        /// script still at R means that something else ended it.
        /// </summary>
        public int Starts, Stops;

        protected override void OnExecute()
        {
            Starts++;
            // Clamping makes the last run repeat: with "RS|F" the starts use entries 0, 1, 1 and
            // so on. The index outlives a restart of the node, so an instance must not be shared
            // between trees.
            _run = Math.Min(_run + 1, _runs.Length - 1);
            _step = 0;
            // The first letter is applied in the starting frame itself, so "S" ends within one
            // frame while "RS" runs for one frame and succeeds in the next.
            Apply();
        }

        protected override void OnUpdate() => Apply();

        protected override void OnStop() => Stops++;

        private void Apply()
        {
            string s = _runs[_run];
            // For "RS" the first call reads index 0 (R) and the second index 1 (S); later calls
            // stay on the last letter. R matches neither branch below, so EndAction is not called
            // and the action keeps running.
            char c = s[Math.Min(_step++, s.Length - 1)];
            if (c == 'S') EndAction(true);
            else if (c == 'F') EndAction(false);
        }
    }

    /// <summary>Never ends by itself; counts starts, updates and stops.</summary>
    private sealed class Forever : ActionTask
    {
        /// <summary>
        /// These counters are checked together as tuples, so one assertion shows both that a task
        /// ran and that it was not restarted or stopped on the way.
        /// </summary>
        public int Starts, Updates, Stops;

        protected override void OnExecute() => Starts++;

        protected override void OnUpdate() => Updates++;

        protected override void OnStop() => Stops++;
    }

    /// <summary>Reads a bool variable and counts its checks (the evaluation rate is part of the contract).</summary>
    private sealed class Flag : ConditionTask
    {
        public BBParameter<bool> Value = new();
        /// <summary>
        /// Enables and Disables count how often the condition begins and ceases to be watched,
        /// which is separate from how often it is evaluated.
        /// </summary>
        public int Checks, Enables, Disables;

        /// <summary>
        /// Binds by name only, so the variable need not exist yet. Tests set it to false before the
        /// first step, so that the check reads a defined variable rather than a missing one.
        /// </summary>
        public Flag(string variable) => Value = BBParameter<bool>.Bound(variable);

        protected override bool OnCheck()
        {
            Checks++;
            return Value.Value;
        }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// The component that tasks find on an object: its methods are called by name through
    /// CallMethodTask and animation events, so renaming one also means changing the strings that
    /// name it.
    /// </summary>
    private sealed class Mover : Component
    {
        public int Bites;
        public SceneEvent Request = new();

        public void BiteAttack() => Bites++;

        /// <summary>
        /// True for zero or one bite and false from the second on, so a single BiteAttack still
        /// leaves the way back to a cooldown open.
        /// </summary>
        public bool CanBite() => Bites < 2;
    }

    /// <summary>A typed task reaching its agent, as the game's tasks do.</summary>
    private sealed class MoveAgent : ActionTask<Transform>
    {
        /// <summary>
        /// The float converts implicitly to a constant parameter; a test can replace it with a
        /// bound one through the initializer.
        /// </summary>
        public BBParameter<float> Step = 1f;

        /// <summary>
        /// Moves by Step on each update and not on the starting frame, so the distance is Step
        /// times (frames - 1).
        /// </summary>
        protected override void OnUpdate() => agent.Position += new Vector3(0f, 0f, Step.Value);
    }

    /// <summary>
    /// Builds the usual scene: one object with a blackboard and an owner. Assigning the graph
    /// starts nothing, so callers can still set variables or add components before the first Step.
    /// </summary>
    private static (World World, SceneObject Obj, Blackboard Board, GraphOwner Owner) MakeOwner(Graph graph)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("bot");
        Blackboard board = obj.AddComponent<Blackboard>();
        GraphOwner owner = obj.AddComponent<GraphOwner>();
        // The owner runs this very instance, which is why tests can keep references to states,
        // nodes and tasks and read their results after stepping.
        owner.Graph = graph;
        return (world, obj, board, owner);
    }

    // ---- blackboard ------------------------------------------------------------------------------------------------

    [Fact]
    public void Blackboard_reads_writes_converts_and_warns_once_on_a_missing_variable()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("bot");
        Blackboard bb = obj.AddComponent<Blackboard>();
        var changed = new List<string>();
        // Records names in the order of the notifications, so the final comparison also catches a
        // missing, extra or misplaced event.
        bb.VariableChanged.AddListener(changed.Add);

        bb.Set("MoveSpeed", 3.5f);
        bb.Set("Count", 2);
        bb.Set("Target", obj);
        // SetValue receives a value without a type argument, so the variable's type has to come
        // from the value itself.
        bb.SetValue("Tags", new List<string> { "BotFollowTransform1" });
        var objectives = new Dictionary<string, bool> { ["Weld"] = false };
        bb.Set("Objectives", objectives);

        Assert.Equal(3.5f, bb.Get<float>("MoveSpeed"));
        Assert.Equal(2f, bb.Get<float>("Count"));                       // int read as float
        Assert.Same(obj.Transform, bb.Get<Transform>("Target"));         // object read as its transform
        Assert.Same(bb, bb.Get<Blackboard>("Target"));                   // ... or one of its components
        Assert.Equal(typeof(List<string>), bb.GetVariable("Tags")!.Type); // typed by the value, not object
        // This changes the dictionary in place, without a Set, so "Objectives" appears only once
        // in the list of changes below.
        bb.Get<Dictionary<string, bool>>("Objectives")["Weld"] = true;    // a reference written back
        Assert.True(objectives["Weld"]);

        bb.Set("MoveSpeed", 4);                                          // converted into the float variable
        Assert.Equal(typeof(float), bb.GetVariable("MoveSpeed")!.Type);
        Assert.Equal(4f, bb.Get<float>("MoveSpeed"));

        Assert.Equal(0f, bb.Get<float>("Missing"));
        Assert.Null(bb.Get<string>("Missing"));
        // Two reads of different types have missed by now, yet only one warning about the name is
        // expected.
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "'Missing'"));
        Assert.False(bb.TryGet("Missing", out float _));

        Assert.Equal(new[] { "MoveSpeed", "Count", "Target", "Tags", "Objectives", "MoveSpeed" }, changed);
    }

    [Fact]
    public void Parameters_bind_to_a_variable_a_constant_or_nothing()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("bot");
        Blackboard bb = obj.AddComponent<Blackboard>();
        BBParameter<float> constant = 5f;
        BBParameter<float> bound = BBParameter<float>.Bound("Speed");
        BBParameter<float> none = BBParameter<float>.None();
        BBParameter<SceneObject> target = BBParameter<SceneObject>.Bound("Target");
        // No graph owns these parameters, so the test has to connect them to the blackboard itself
        // before any read or write.
        foreach (BBParameter p in new BBParameter[] { constant, bound, none, target }) p.Blackboard = bb;

        // IsDefined means that a variable name is given, not that the variable exists: "Speed" is
        // absent at this point and still counts as defined. A none parameter uses the blackboard
        // but has no name, which is what sets it apart from a constant.
        var rows = new (BBParameter<float> P, bool IsNone, bool IsDefined, bool UsesBoard)[]
        {
            (constant, false, false, false),
            (bound, false, true, true),
            (none, true, false, true),
        };
        foreach (var r in rows)
        {
            Assert.Equal(r.IsNone, r.P.IsNone);
            Assert.Equal(r.IsDefined, r.P.IsDefined);
            Assert.Equal(r.UsesBoard, r.P.UseBlackboard);
        }

        Assert.Equal(5f, constant.Value);
        Assert.Equal(0f, bound.Value);            // missing: default, with the blackboard's warning
        bound.Value = 2f;                         // a write adds the variable
        Assert.Equal(2f, bb.Get<float>("Speed"));
        bb.Set("Speed", 7f);                      // and a read follows the variable
        Assert.Equal(7f, bound.Value);
        // The parameter has already read this variable, so removing and re-adding it shows that it
        // does not hold on to the removed one: a stale link would still give 7, not 9.
        bb.Remove("Speed");
        bb.Set("Speed", 9);                       // replaced by an int variable: looked up again, converted
        Assert.Equal(9f, bound.Value);

        // A write through a bound parameter added "Speed" above; through a none parameter it must
        // add nothing, so the next read gives the default 0 and not 3.
        none.Value = 3f;                          // none ignores writes
        Assert.Equal(0f, none.Value);
        Assert.False(bb.Has(""));

        Assert.True(target.IsNull);
        SceneObject other = world.CreateObject("hero");
        bb.Set("Target", other.Transform);        // a transform variable read as an object
        Assert.Same(other, target.Value);
        Assert.True(target.HasValue);
        other.Destroy();
        Assert.True(target.IsNull);               // a destroyed object has no value
    }

    // ---- state machine ---------------------------------------------------------------------------------------------

    [Fact]
    public void State_machine_follows_finished_conditional_and_any_state_transitions_over_frames()
    {
        var fsm = new FSM { Name = "bot" };
        var walking = new Forever();
        var runAway = new Flag("RunAway");
        var downed = new Flag("Downed");
        FSMState idle = fsm.AddState("Idle", new WaitTask(BBParameter<float>.Bound("Pause")));
        FSMState walk = fsm.AddState("Walk", walking);
        FSMState flee = fsm.AddState("Flee", new Scripted("RS"));
        FSMState down = fsm.AddState("Downed");
        idle.OnFinished(walk);
        walk.To(flee, runAway);
        flee.OnFinished(idle);
        fsm.AddAnyStateTransition(down, downed);
        var entered = new List<string>();
        // Hooked up before the first step, because the start state reports its entry too and
        // "Idle" has to be first in the list.
        fsm.StateEntered = s => entered.Add(s.Name);
        var (world, _, bb, owner) = MakeOwner(fsm);
        bb.Set("Pause", 0.5f);
        bb.Set("RunAway", false);
        bb.Set("Downed", false);

        // Variable writes before each frame, and the state after it.
        var timeline = new (string? Set, string State)[]
        {
            (null, "Idle"),        // first run starts the graph; the wait starts
            (null, "Idle"),        // 0.25 s
            (null, "Idle"),        // 0.5 s: the wait ends, the state is finished
            (null, "Walk"),        // finished transition
            (null, "Walk"),
            ("RunAway", "Flee"),
            (null, "Flee"),        // its action succeeds
            (null, "Idle"),
            ("Downed", "Downed"),  // any-state, from wherever
            (null, "Downed"),      // not re-entered while the condition still holds
        };
        foreach ((string? set, string state) in timeline)
        {
            // Variables are only ever switched to true and stay so; "Downed" still holds in the
            // last frame, which is what tests that the state is not entered again.
            if (set is not null) bb.Set(set, true);
            world.Step(Dt);
            Assert.Equal(state, owner.StateMachine!.CurrentStateName);
        }
        Assert.Equal(new[] { "Idle", "Walk", "Flee", "Idle", "Downed" }, entered);
        Assert.Equal((1, 1), (walking.Starts, walking.Stops)); // leaving Walk stopped its running action
        Assert.Equal(1, runAway.Disables);                      // unwatched once Walk was left
        // Ten frames minus two gives 8 checks: frames 2 to 9. The first frame only enters the
        // start state, and in the tenth the machine already is in Downed.
        Assert.Equal(timeline.Length - 2, downed.Checks);       // once per frame from the second, not while in its own target
    }

    /// <summary>
    /// The parallel state is done only when its slowest action is: a succeeds in frame 2 and b in
    /// frame 4, so frames 2 and 3 must still report it as unfinished.
    /// </summary>
    [Fact]
    public void Parallel_state_actions_finish_together_and_a_state_change_from_an_action_waits_for_it()
    {
        var fsm = new FSM();
        var a = new Scripted("RS");
        var b = new Scripted("RRRS");
        FSMState both = fsm.AddState("Both", a, b).Parallel();
        FSMState next = fsm.AddState("Next");
        FSMState jumped = fsm.AddState("Jumped");
        both.OnFinished(next);
        // Asks for a new state while Next is still being entered. The fifth step both enters Next
        // and ends in Jumped, and Next is kept as the previous state, so the request is neither
        // lost nor put off to another frame.
        next.Add(new InlineAction(o => o.StateMachine!.ChangeState("Jumped")));
        var (world, _, _, owner) = MakeOwner(fsm);

        world.Step(Dt);
        world.Step(Dt);
        Assert.False(both.IsFinished); // a is done, b still runs
        world.Step(Dt);
        world.Step(Dt);
        Assert.True(both.IsFinished);
        Assert.Equal(NodeStatus.Success, both.Result);
        world.Step(Dt);
        Assert.Equal("Jumped", owner.StateMachine!.CurrentStateName);
        Assert.Equal("Next", owner.StateMachine.PreviousState!.Name);
    }

    // ---- behaviour tree --------------------------------------------------------------------------------------------

    public static TheoryData<string, Func<BTNode>, string> TreeCases => new()
    {
        // name, tree, root status per frame (R running, S success, F failure)
        { "sequence moves on after a success, fails on a failure", () => new BTSequence(Act("S"), Act("RS"), Act("F")), "RF" },
        { "sequence succeeds when all succeed", () => new BTSequence(Act("S"), Act("RS")), "RSRS" },
        { "selector moves on after a failure, succeeds on a success", () => new BTSelector(Act("F"), Act("RS"), Act("S")), "RS" },
        { "selector fails when all fail", () => new BTSelector(Act("F"), Act("RF")), "RF" },
        { "parallel first failure: all must succeed", () => new BTParallel(Act("RRS"), Act("RS")), "RRS" },
        { "parallel first failure: one failure fails", () => new BTParallel(Act("RRS"), Act("RF")), "RF" },
        { "parallel first success: one success succeeds", () => new BTParallel(ParallelPolicy.FirstSuccess, Act("RRF"), Act("RS")), "RS" },
        { "parallel first success: all must fail", () => new BTParallel(ParallelPolicy.FirstSuccess, Act("RRF"), Act("RF")), "RRF" },
        { "inverter", () => new BTSequence(new BTInverter(Act("RF")), new BTInverter(Act("S"))), "RF" },
        { "repeat a number of times", () => new BTRepeat(Act("S"), 3), "RRSRRS" },
        { "repeat until success", () => new BTRepeat(Act("F|F|S"), RepeatMode.UntilSuccess), "RRS" },
        { "repeat until failure", () => new BTRepeat(Act("RS|F"), RepeatMode.UntilFailure), "RRF" },
        { "repeat forever", () => new BTRepeat(Act("S"), RepeatMode.Forever), "RRRR" },
        { "cooldown fails while cooling", () => new BTCooldown(Act("S"), 0.5f), "SFSFS" },
        { "cooldown does not cut a running child", () => new BTCooldown(Act("RRRS"), 0.5f), "RRRSFR" },
        { "condition leaves", () => new BTSelector(new ConditionNode(new Flag("Off")), new BTInverter(new ConditionNode(new Flag("Off")))), "S" },
    };

    /// <summary>
    /// Creates a new scripted action for each leaf, since a script's position belongs to the
    /// instance and must not carry over between cases.
    /// </summary>
    private static ActionNode Act(string script) => new(new Scripted(script));

    /// <summary>
    /// Each case gives a tree and one expected letter per frame. The cooldown rows show that time
    /// counts from the child's end: "RRRS" with 0.5 s succeeds in frame 4, fails in frame 5 at 0.25
    /// s, and runs again in frame 6. A repeat spends one frame per run of its child, so three
    /// instant successes read RRS, and the tree then starts over.
    /// </summary>
    [Theory]
    [MemberData(nameof(TreeCases))]
    public void Tree_nodes_follow_their_rules_over_frames(string name, Func<BTNode> build, string expected)
    {
        var tree = new BehaviourTree(build()) { Name = name };
        var (world, _, bb, _) = MakeOwner(tree);
        // Only the case with condition leaves reads this; it is false, so the first leaf fails and
        // the inverted one succeeds.
        bb.Set("Off", false);
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < expected.Length; i++)
        {
            world.Step(Dt);
            // Reads the status after the whole step. A status outside these three becomes '-',
            // which no expected string contains, so it fails the comparison instead of passing
            // unnoticed.
            seen.Append(tree.Root!.Status switch { NodeStatus.Running => 'R', NodeStatus.Success => 'S', NodeStatus.Failure => 'F', _ => '-' });
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void Finishing_nodes_interrupt_their_running_children()
    {
        // Would need four frames to succeed, but its sibling fails in the second, so the one stop
        // counted below can only come from the parallel node ending early.
        var slow = new Scripted("RRRS");
        var tree = new BehaviourTree(new BTParallel(new ActionNode(slow), Act("RF"))) { Repeat = false };
        var (world, _, _, owner) = MakeOwner(tree);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal((1, 1), (slow.Starts, slow.Stops));
        Assert.False(owner.IsRunning); // a tree that does not repeat finishes with its root
        Assert.Equal(NodeStatus.Failure, tree.LastResult);
    }

    /// <summary>
    /// Both composites have to be dynamic: the selector so that it looks at the earlier branch
    /// again while the fallback runs, the sequence so that losing the guard ends an action already
    /// running.
    /// </summary>
    [Fact]
    public void Dynamic_selector_lets_a_guarded_branch_take_over()
    {
        var guarded = new Forever();
        var fallback = new Forever();
        var tree = new BehaviourTree(new BTSelector(
            new BTSequence(new ConditionNode(new Flag("Enemy")), new ActionNode(guarded)) { Dynamic = true }, // the guard is checked every frame
            new ActionNode(fallback)) { Dynamic = true });
        var (world, _, bb, _) = MakeOwner(tree);
        bb.Set("Enemy", false);
        world.Step(Dt);
        world.Step(Dt);
        // One start and one update over two frames show that checking the guard again does not
        // restart the fallback while the guard stays false.
        Assert.Equal((1, 1, 0), (fallback.Starts, fallback.Updates, fallback.Stops));
        bb.Set("Enemy", true);
        world.Step(Dt);
        Assert.Equal((1, 1), (guarded.Starts, fallback.Stops));
        bb.Set("Enemy", false);
        world.Step(Dt);
        // The guarded action never ends by itself, so its stop comes from the failed guard, and
        // the fallback starts afresh instead of resuming.
        Assert.Equal((1, 2), (guarded.Stops, fallback.Starts));
    }

    // ---- owner -----------------------------------------------------------------------------------------------------

    [Fact]
    public void Owner_starts_at_first_run_stops_on_disable_and_restarts_on_enable()
    {
        var walking = new Forever();
        var fsm = new FSM();
        fsm.AddState("Walk", walking);
        var (world, _, _, owner) = MakeOwner(fsm);
        Assert.Equal(0, walking.Starts);          // nothing runs before the owner's first run
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal((1, 1), (walking.Starts, walking.Updates));

        // Disabling takes effect at once: the stop is counted before any further step. The step
        // after it must leave Updates at 1.
        owner.IsEnabled = false;
        Assert.Equal(1, walking.Stops);
        Assert.False(owner.IsRunning);
        world.Step(Dt);
        Assert.Equal(1, walking.Updates);

        owner.IsEnabled = true;                    // starts again from the start state
        Assert.True(owner.IsRunning);
        Assert.Equal(2, walking.Starts);

        // With this set, disabling keeps the running action. After enabling, the next step adds an
        // update but no start, unlike the restart just above.
        owner.PauseOnDisable = true;
        owner.IsEnabled = false;
        Assert.True(owner.IsPaused);
        Assert.Equal(1, walking.Stops);            // paused, not stopped
        owner.IsEnabled = true;
        world.Step(Dt);
        Assert.Equal((2, 2), (walking.Starts, walking.Updates));

        // A restart stops the running action before starting it again, so both counters rise by
        // one without a step.
        owner.RestartBehaviour();
        Assert.Equal((3, 2), (walking.Starts, walking.Stops));
        owner.SceneObject.Destroy();
        Assert.Equal(3, walking.Stops);
    }

    [Fact]
    public void Copies_of_a_template_run_their_own_graphs_on_their_own_blackboards()
    {
        // The template is created outside any world, so it is not stepped itself and serves only
        // as the source of the copies.
        var template = new SceneObject("bug");
        template.AddComponent<Blackboard>().Set("Step", 1f);
        GraphOwner owner = template.AddComponent<GraphOwner>();
        var fsm = new FSM();
        fsm.AddState("Move", new MoveAgent { Step = BBParameter<float>.Bound("Step") });
        owner.Graph = fsm;

        var world = new World();
        SceneObject a = world.Instantiate(template);
        SceneObject b = world.Instantiate(template);
        // Changed on one copy only; the other copy and the template must keep 1.
        b.GetComponent<Blackboard>()!.Set("Step", 2f);
        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);

        // Three steps give one start and two updates: 2 x 1 = 2 for a and 2 x 2 = 4 for b.
        Assert.Equal(2f, a.Transform.Position.Z);
        Assert.Equal(4f, b.Transform.Position.Z);
        Assert.Equal(1f, template.GetComponent<Blackboard>()!.Get<float>("Step"));
        Assert.NotSame(a.GetComponent<GraphOwner>()!.Graph, b.GetComponent<GraphOwner>()!.Graph);
    }

    /// <summary>
    /// The object has no Animator, so the task has to fail before its own code runs: OnExecute uses
    /// the agent without a null check.
    /// </summary>
    [Fact]
    public void A_typed_task_without_its_agent_fails_with_an_error()
    {
        var tree = new BehaviourTree(new ActionNode(new NeedsAnimator()));
        var (world, _, _, _) = MakeOwner(tree);
        world.Step(Dt);
        Assert.Equal(NodeStatus.Failure, tree.Root!.Status);
        Assert.True(world.Log.Contains(LogLevel.Error, "needs a Animator"));
    }

    private sealed class NeedsAnimator : ActionTask<Animator>
    {
        protected override void OnExecute() => agent.SetTrigger("x");
    }

    // ---- built-in tasks --------------------------------------------------------------------------------------------

    [Fact]
    public void A_call_whose_target_moves_between_objects_met_before_allocates_nothing()
    {
        // The target is bound to a variable, so the task has to find the method's object again
        // each time the variable changes.
        var call = new CallMethodTask("BiteAttack") { Target = BBParameter<SceneObject>.Bound("Victim") };
        var (world, _, bb, _) = MakeOwner(new BehaviourTree(new ActionNode(call)));
        SceneObject a = world.CreateObject("a"), b = world.CreateObject("b");
        Mover ma = a.AddComponent<Mover>(), mb = b.AddComponent<Mover>();
        // Alternates between the two objects, so each frame's call has a different target from the
        // one before; an even n gives both the same number of bites.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                bb.Set("Victim", i % 2 == 0 ? a : b);
                world.Step(Dt);
            }
        }
        Frames(4);                                        // each target met once
        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The difference is taken before the assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 4 warm-up and 20 measured frames make 24 calls, 12 for each object, which proves that
        // the measured frames really made their calls.
        Assert.Equal(12, ma.Bites);
        Assert.Equal(12, mb.Bites);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Built_in_tasks_drive_a_bite_loop()
    {
        var controller = new AnimatorController("bug").AddTrigger("Bite");
        controller.AddLayer("Base").AddState("Idle", 1f, loop: true);
        var fsm = new FSM();
        FSMState cool = fsm.AddState("Cooldown", new WaitTask(BBParameter<float>.Bound("MeleeAttackCooldown")));
        FSMState bite = fsm.AddState("Bite",
            SetAnimatorParameterTask.Trigger("Bite"),
            new CallMethodTask("BiteAttack"),
            new LogTask("bit", LogLevel.Info),
            new SetVariableTask<bool>("Bitten", true));
        FSMState listen = fsm.AddState("Listen", new WaitForEventTask(GraphEventSource.Of(o => o.GetComponent<Mover>()!.Request)));
        FSMState tired = fsm.AddState("Tired");
        cool.OnFinished(bite);
        bite.OnFinished(listen);
        // Both transitions wait for Listen to finish, and the one to Tired has no condition of its
        // own. Cooldown is still the one taken, so the conditional one has to be added first.
        listen.OnFinished(cool, new CallMethodCondition());
        listen.OnFinished(tired);
        // Near the end this pulls the machine out of Cooldown. Until then the hero stands 5 units
        // away, so it does not fire even after the bite has set Bitten.
        fsm.AddAnyStateTransition(tired, new CheckDistanceTask { To = BBParameter<SceneObject>.Bound("Hero"), Distance = 1f })
            .Conditions.Conditions.Add(new CheckBoolTask("Bitten"));

        var world = new World();
        SceneObject bug = world.CreateObject("bug");
        Mover mover = bug.AddComponent<Mover>();
        Blackboard bb = bug.AddComponent<Blackboard>();
        bb.Set("MeleeAttackCooldown", 0.5f);
        bb.Set("Bitten", false);
        SceneObject hero = world.CreateObject("hero");
        hero.Transform.Position = new Vector3(0f, 0f, 5f);
        bb.Set("Hero", hero);
        // The animator sits on a child of the bug, not on the object that has the owner, so the
        // trigger task has to look below its own object.
        SceneObject model = world.CreateObject("model", bug.Transform);
        Animator anim = model.AddComponent<Animator>();
        anim.Controller = controller;
        GraphOwner owner = bug.AddComponent<GraphOwner>();
        owner.Graph = fsm;

        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);                                   // 0.5 s waited
        Assert.Equal("Cooldown", owner.StateMachine!.CurrentStateName);
        world.Step(Dt);                                   // bite: all its actions end at once
        Assert.Equal("Bite", owner.StateMachine.CurrentStateName);
        Assert.Equal(1, mover.Bites);
        Assert.True(anim.IsTriggerSet("Bite"));           // set on the model's animator (no transition uses it)
        Assert.True(world.Log.Contains(LogLevel.Info, "bit"));
        Assert.True(bb.Get<bool>("Bitten"));
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal("Listen", owner.StateMachine.CurrentStateName);
        mover.Request.Raise();                            // the wait ends when the event comes
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal("Cooldown", owner.StateMachine.CurrentStateName); // CanBite() was true
        Assert.Equal(0, mover.Request.ListenerCount);     // the wait let go of the event

        // At 0.5 the hero is within the distance of 1 and Bitten is still true, so one step is
        // enough, although the cooldown's wait has not ended.
        hero.Transform.Position = new Vector3(0f, 0f, 0.5f);
        world.Step(Dt);
        Assert.Equal("Tired", owner.StateMachine.CurrentStateName);
    }

    /// <summary>A condition built on the call task's rules: asks the owner's Mover whether it can bite.</summary>
    private sealed class CallMethodCondition : ConditionTask<Mover>
    {
        protected override bool OnCheck() => agent.CanBite();
    }

    /// <summary>
    /// The first call's true result lets the sequence go on; the logged error for "Nope" proves
    /// that the second call was reached. Both happen in one step, and the missing method fails the
    /// sequence and, without repeat, the tree.
    /// </summary>
    [Fact]
    public void Call_method_task_uses_a_bool_result_and_logs_a_missing_method()
    {
        var tree = new BehaviourTree(new BTSequence(
            new ActionNode(new CallMethodTask("CanBite")),
            new ActionNode(new CallMethodTask<int>("Nope", 3)))) { Repeat = false };
        var (world, obj, _, _) = MakeOwner(tree);
        obj.AddComponent<Mover>();
        world.Step(Dt);
        Assert.Equal(NodeStatus.Failure, tree.LastResult);
        Assert.True(world.Log.Contains(LogLevel.Error, "method Nope"));
    }

    [Fact]
    public void Event_condition_holds_once_after_its_event_while_watched()
    {
        var fsm = new FSM();
        FSMState idle = fsm.AddState("Idle");
        FSMState skill = fsm.AddState("Skill", new Scripted("RS"));
        idle.To(skill, new EventRaisedCondition(GraphEventSource.Of(o => o.GetComponent<Mover>()!.Request)));
        skill.OnFinished(idle);
        var (world, obj, _, owner) = MakeOwner(fsm);
        // Added after the graph is assigned but before the first step: entering Idle starts the
        // watch, and the event source then expects to find a Mover.
        Mover mover = obj.AddComponent<Mover>();
        world.Step(Dt);
        mover.Request.Raise();
        world.Step(Dt);
        Assert.Equal("Skill", owner.StateMachine!.CurrentStateName);
        mover.Request.Raise();                            // not watched while in Skill: ignored
        // Skill succeeds in this frame, the next one returns to Idle, and the third gives a
        // remembered event the chance to trigger the transition again, which must not happen.
        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal("Idle", owner.StateMachine.CurrentStateName);
    }

    [Fact]
    public void A_nested_tree_runs_inside_a_state_and_stops_with_it()
    {
        var inner = new Scripted("RRS");
        var forever = new Forever();
        var fsm = new FSM();
        // The nested tree must not repeat: its end is what finishes the Think state. In frame 3
        // the script succeeds and the variable is written in the same frame; frame 4 moves to Act.
        FSMState think = fsm.AddState("Think", new SubGraphTask(new BehaviourTree(new BTSequence(
            new ActionNode(inner), new ActionNode(new SetVariableTask<int>("Plan", 2)))) { Repeat = false }));
        FSMState act = fsm.AddState("Act", new SubGraphTask(new BehaviourTree(new ActionNode(forever))));
        think.OnFinished(act);
        var (world, _, bb, owner) = MakeOwner(fsm);
        world.Step(Dt);
        world.Step(Dt);
        world.Step(Dt);                 // the nested tree ends with its sequence
        // The nested tree has no blackboard of its own here; its write arrives on the owner's.
        Assert.Equal(2, bb.Get<int>("Plan"));
        world.Step(Dt);
        Assert.Equal("Act", owner.StateMachine!.CurrentStateName);
        owner.IsEnabled = false;        // stopping the owner reaches the nested tree's running action
        Assert.Equal((1, 1), (forever.Starts, forever.Stops));
    }

    // ---- allocation ------------------------------------------------------------------------------------------------

    [Fact]
    public void Steady_frames_of_graphs_and_animators_allocate_nothing()
    {
        var controller = new AnimatorController("hero").AddBool("Shooting").AddFloat("FireRate", 4f);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true).To("Shoot").WhenTrue("Shooting");
        layer.AddState("Shoot", 1f, loop: true).SpeedBy("FireRate").AddEvent(0.5f, "BiteAttack").AddEvent(0.9f, "Fire", 1);

        var fsm = new FSM();
        FSMState a = fsm.AddState("A", new WaitTask(BBParameter<float>.Bound("Wait")), SetAnimatorParameterTask.Bool("Shooting", true));
        FSMState b = fsm.AddState("B", new WaitTask(0.1f), new SetVariableTask<int>("N", 1));
        // Wait is 0.3, so this comparison holds each time and the machine keeps cycling between A
        // and B.
        a.OnFinished(b, new CompareFloatTask { Value = BBParameter<float>.Bound("Wait"), Method = CompareMethod.Greater, Other = 0f });
        b.OnFinished(a);
        // The hero is 3 units away and the limit is 0.01, so this does not fire; it is there to
        // have the distance check evaluated without upsetting the cycle.
        fsm.AddAnyStateTransition(b, new CheckDistanceTask { To = BBParameter<SceneObject>.Bound("Hero"), Distance = 0.01f });

        var tree = new BehaviourTree(new BTParallel(
            new BTRepeat(new BTSequence(new ConditionNode(new CheckBoolTask("Flag")), new ActionNode(new WaitTask(0.2f))), RepeatMode.Forever),
            new BTCooldown(new BTSelector(new ActionNode(new Scripted("F")), new ActionNode(new Scripted("RS"))), 0.3f)));

        var world = new World();
        SceneObject hero = world.CreateObject("hero");
        hero.Transform.Position = new Vector3(3f, 0f, 0f);
        SceneObject bot = world.CreateObject("bot");
        bot.AddComponent<Mover>();
        bot.AddComponent<Blackboard>().Set("Wait", 0.3f);
        bot.GetComponent<Blackboard>()!.Set("Hero", hero);
        bot.GetComponent<Blackboard>()!.Set("Flag", true);
        bot.GetComponent<Blackboard>()!.Set("N", 0);
        bot.AddComponent<Animator>().Controller = controller;
        bot.AddComponent<GraphOwner>().Graph = fsm;
        SceneObject bot2 = world.CreateObject("bot2");
        bot2.AddComponent<Blackboard>().Set("Flag", true);
        bot2.AddComponent<GraphOwner>().Graph = tree;

        // 300 frames at 1/60 s are 5 seconds, enough for many A and B cycles of roughly 0.4 s, so
        // that work done only on first use is over before measuring.
        world.StepFrames(300, 1f / 60f);
        long allocated = Zorvane.Tests.Allocations.QuietestOf(3, () => world.StepFrames(300, 1f / 60f));

        // The bites come from the animation event that names Mover's method, so this shows that
        // the animator reached Shoot and kept firing events; zero allocation would prove little if
        // nothing ran.
        Assert.True(bot.GetComponent<Mover>()!.Bites > 10);
        Assert.Equal(0, allocated);
    }
}
