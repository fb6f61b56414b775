/*
 * Runs single behaviour-tree tasks and conditions in a small stepped world and checks what they
 * write to the blackboard, the log or a component. TaskRig puts the task in a tree on an owner
 * object, the test binds its parameters to blackboard variables by name, and each step then
 * advances the tree by one frame. Variables needed by the first frame are added in the setup
 * callback or set between Run or Check and the first step. For conditions, the rig writes each
 * frame's answer to a variable that the tests read back.
 */
using System.Numerics;
using quillmoor.ai.runtime;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tests.Minds;

/// <summary>
/// Times are compared for exact equality in several tests. That works because a frame is 0.125 s,
/// which binary floats hold exactly, so sums such as 4 × 0.125 = 0.5 carry no rounding error.
/// </summary>
public class TaskTests
{
    // ---- the nearest tagged object ----------------------------------------------------------------------------------

    /// <summary>Objects, in scene order: "A1" tagged A at 2 m, "B1" tagged B at 2 m, "A2" tagged A at 2 m, "B2" tagged B
    /// at 1.5 m, "C1" tagged C at 3 m (C is inactive), all along +x from the owner at the origin.</summary>
    [Theory]
    [InlineData("A,B", "B2", 1.5f)]   // a nearer object of a later tag wins
    [InlineData("A", "A1", 2f)]       // a tie within a tag: scene order
    [InlineData("B,A", "B2", 1.5f)]
    [InlineData("D,A", "A1", 2f)]     // a tag nobody carries is passed over
    [InlineData("C", null, float.PositiveInfinity)] // only inactive objects: nothing
    [InlineData("", null, float.PositiveInfinity)]
    public void The_nearest_tagged_object_is_kept_with_ties_going_to_the_earlier_tag_then_scene_order(string tags, string? expected, float distance)
    {
        // The owner stands at the origin, so an object's distance is the length of its position.
        // A1, B1 and A2 tie at 2 m in different directions, and creation order gives the scene
        // order that settles a tie within a tag.
        var rig = new TaskRig();
        rig.Tagged("A1", "A", new Vector3(2f, 0f, 0f));
        rig.Tagged("B1", "B", new Vector3(0f, 0f, 2f));
        rig.Tagged("A2", "A", new Vector3(-2f, 0f, 0f));
        rig.Tagged("B2", "B", new Vector3(0f, 1.5f, 0f));
        rig.Tagged("C1", "C", new Vector3(3f, 0f, 0f)).SetActive(false);
        rig.Run(new QXB_FindClosestWithTag_Interval
        {
            searchTags = tags.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(),
            saveObjectAs = BBParameter<SceneObject>.Bound("Found"),
            saveDistanceAs = BBParameter<float>.Bound("Distance"),
        });
        rig.Step();
        // When nothing is found the object variable is null and the distance is positive infinity,
        // so a test such as "closer than 6" stays false without a null check.
        Assert.Equal(expected, rig.Board.Get<SceneObject>("Found")?.Name);
        Assert.Equal(distance, rig.Board.Get<float>("Distance"));
    }

    [Fact]
    public void The_search_skips_the_agent_and_optionally_its_children_and_runs_again_each_interval()
    {
        var rig = new TaskRig();
        SceneObject far = rig.Tagged("far", "A", new Vector3(5f, 0f, 0f));
        SceneObject child = null!;
        // The owner carries the searched tag at distance 0 and its child at 0.5 m. Either would
        // beat the object at 5 m if the search did not skip them.
        rig.Run(new QXB_FindClosestWithTag_Interval
        {
            searchTags = new List<string> { "A" },
            ignoreChildren = true,
            saveObjectAs = BBParameter<SceneObject>.Bound("Found"),
            saveDistanceAs = BBParameter<float>.Bound("Distance"),
            updateInterval = 0.5f,
        }, setup: o =>
        {
            o.Tag = "A";
            child = rig.World.CreateObject("child", o.Transform);
            child.Tag = "A";
            child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        });
        rig.Step();
        Assert.Same(far, rig.Board.Get<SceneObject>("Found"));

        // Added after the first search, so it stays unseen until the 0.5 s interval has run out,
        // even though it is nearer.
        SceneObject near = rig.Tagged("near", "A", new Vector3(1f, 0f, 0f));
        rig.Step(3); // 0.375 s: not yet
        Assert.Same(far, rig.Board.Get<SceneObject>("Found"));
        rig.Step(); // 0.5 s
        Assert.Same(near, rig.Board.Get<SceneObject>("Found"));
        Assert.Equal(1f, rig.Board.Get<float>("Distance"));
    }

    // ---- the Healer's health watch ----------------------------------------------------------------------------------

    private static (TaskRig, CountingSkill) HealthWatch(int max, int health, bool cooldownSkill)
    {
        // Builds a hero with the given health, a second one at full health, and the watch on a
        // separate object. Only the first hero can therefore trigger a report.
        var rig = new TaskRig();
        rig.Hero("player", Vector3.Zero, max, health);
        rig.Hero("other", Vector3.One, 100, 100);
        var skill = new CountingSkill { Cooldown = 10f };
        rig.Run(new CheckHeroHP
        {
            skillContainer = BBParameter<SkillContainer>.Bound("Skills"),
            needsToHeal = BBParameter<bool>.Bound("Need"),
            nextCheckTime = BBParameter<float>.Bound("NextCheck"),
        }, setup: o =>
        {
            // The container is made and put on the blackboard in setup, so the bound parameter
            // already resolves when the graph starts.
            SkillContainer c = o.AddComponent<SkillContainer>();
            if (cooldownSkill)
            {
                c.skill = skill;
                c.cooldownSkill = skill;
            }
            else
            {
                // A plain skill leaves cooldownSkill unset, which is the case where no need may be
                // reported.
                c.skill = new SkillBase();
            }
            o.AddComponent<Blackboard>().AddVariable<SkillContainer>("Skills", c);
        });
        return (rig, skill);
    }

    /// <summary>
    /// Steps the world and returns the times, counted from the given moment, of the frames in which
    /// the need was on. A flag that stayed up for several frames would add several entries, so the
    /// result also shows how long it lasted.
    /// </summary>
    private static List<float> NeedFrames(TaskRig rig, float seconds, float from)
    {
        var frames = new List<float>();
        int steps = (int)(seconds / TaskRig.Dt);
        for (int i = 0; i < steps; i++)
        {
            rig.Step();
            if (rig.Board.Get<bool>("Need")) frames.Add(rig.Now - from);
        }
        return frames;
    }

    [Fact]
    public void A_hero_in_need_is_reported_for_one_frame_and_the_next_walk_waits_half_the_cooldown()
    {
        (TaskRig rig, _) = HealthWatch(100, 50, cooldownSkill: true); // exactly at the threshold counts
        rig.Step();
        float started = rig.Now;
        Assert.Equal(started + 1f, rig.Board.Get<float>("NextCheck"));
        // The first look comes 1 s after the start. The cooldown is 10 s, so half of it, 5 s,
        // separates the later ones: 1, 6, 11. The next would fall at 16, outside the 12 s window.
        Assert.Equal(new[] { 1f, 6f, 11f }, NeedFrames(rig, 12f, started));
    }

    [Theory]
    [InlineData(100, 51, true, false)]
    [InlineData(200, 101, true, false)] // 50.5 %: in whole numbers it would read 50
    [InlineData(200, 100, true, true)]
    [InlineData(100, 0, true, true)]    // a downed hero is walked too
    [InlineData(100, 10, false, false)] // no cooldown skill: no need is ever reported
    public void The_need_is_taken_in_floats_and_only_with_a_cooldown_skill(int max, int health, bool cooldownSkill, bool reported)
    {
        (TaskRig rig, _) = HealthWatch(max, health, cooldownSkill);
        // The first step starts the watch; the 3 s that follow include its first look at 1 s but
        // not a second one at 6 s.
        rig.Step();
        Assert.Equal(reported, NeedFrames(rig, 3f, rig.Now).Count > 0);
    }

    // ---- which bot goes ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(2f, 4f, true, false, true, false, true)]    // closer and free
    [InlineData(2f, 4f, true, true, true, false, false)]    // closer but busy
    [InlineData(3f, 3f, true, false, true, false, false)]   // equal: the other counts as closer
    [InlineData(3f, 3f, true, false, true, true, true)]     // equal, the other busy
    [InlineData(5f, 2f, true, true, false, false, true)]    // farther, the other down
    [InlineData(2f, 4f, false, false, true, false, false)]  // this bot down
    [InlineData(5f, 0f, true, false, null, false, true)]    // no other bot, free
    [InlineData(5f, 0f, true, true, null, false, false)]    // no other bot, busy
    public void The_bot_to_take_an_objective_is_the_closer_free_one(float mine, float theirs, bool alive, bool busy, bool? otherAlive, bool otherBusy, bool expected)
    {
        var rig = new TaskRig();
        // The target lies at the origin, so the two distances are simply the coordinates given to
        // the bots.
        SceneObject circle = rig.Tagged("circle", "HelpUp", Vector3.Zero);
        var self = (Bot)rig.Hero("self", new Vector3(mine, 0f, 0f), botIndex: 0);
        Bot? other = otherAlive is null ? null : (Bot)rig.Hero("other", new Vector3(0f, 0f, theirs), botIndex: 1);
        // The condition has to run on the bot's own object, which already exists, so the rig takes
        // it through the on parameter instead of making an owner.
        rig.Check(new FindClosesBotDecision
        {
            Bot = BBParameter<Bot>.Bound("Bot"),
            targetToCheck = BBParameter<Transform>.Bound("Target"),
        }, on: self.SceneObject);
        rig.Board.Set("Bot", self);
        rig.Board.Set("Target", circle.Transform);
        rig.Step();
        // The flags are set after a first step and judged by the answer of the second. With 3 m
        // against 3 m the other bot counts as closer, so this one is refused unless the other is
        // busy.
        self.IsAlive = alive;
        self.isDoingObjective = busy;
        if (other is not null)
        {
            other.IsAlive = otherAlive!.Value;
            other.isDoingObjective = otherBusy;
        }
        rig.Step();
        Assert.Equal(expected, rig.Answer);

        // Destroying the target must turn the answer to false even in the rows where it was true a
        // frame earlier.
        circle.Destroy(); // no target: never
        rig.Step();
        Assert.False(rig.Answer);
    }

    // ---- conditions and small actions -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, "Enemy", "Enemy", true)]
    [InlineData(false, "Heros", "Enemy", false)]
    [InlineData(true, "Heros", "Enemy,Heros", true)]
    [InlineData(true, "Player", "Enemy,Heros", false)]
    public void A_tag_check_answers_once_per_interval(bool list, string tag, string tags, bool matches)
    {
        var rig = new TaskRig();
        SceneObject obj = rig.Tagged("obj", tag, Vector3.Zero);
        // Both the single tag and the list are filled in; tagList decides which one is compared.
        // The rows with two tags use the list.
        rig.Check(new CheckObjectTag
        {
            objectToCheck = BBParameter<SceneObject>.Bound("Obj"),
            updateInterval = 0.5f,
            tagList = list,
            tagToCheck = tags,
            tagsToCheck = tags.Split(',').ToList(),
        });
        rig.Board.Set("Obj", obj);
        var answers = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            // Frames between two checks answer false instead of repeating the last result, so a
            // tree branch behind this condition opens for one frame per interval.
            rig.Step();
            answers.Add(rig.Answer);
        }
        // The first check runs the zero timer out; then every fourth frame of 0.125 s.
        bool[] expected = { true, false, false, false, true, false, false, false };
        // For a tag that does not match, the expected pattern collapses to false in all eight
        // frames.
        Assert.Equal(expected.Select(e => e && matches), answers);
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, 0f, 10f, 5f)]
    [InlineData(2f, 0f, 1f, 0f, 10f, 10f)]    // above the range: the upper bound
    [InlineData(-1f, 0f, 1f, 5f, 10f, 5f)]    // below: the lower bound
    [InlineData(3f, 2f, 2f, 7f, 9f, 7f)]      // an empty input range: the lower output
    [InlineData(2.5f, 10f, 0f, 0f, 1f, 0.75f)] // a falling input range
    [InlineData(0.25f, 0f, 1f, 10f, 0f, 7.5f)] // a falling output range
    public void Remapping_writes_the_clamped_value_back(float value, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        var rig = new TaskRig();
        // Input and output share one variable. The share of the input range is clamped to 0..1 and
        // then applied to the output: 2.5 in 10..0 gives (2.5 - 10) / (0 - 10) = 0.75, and 0.25
        // into 10..0 gives 10 - 2.5 = 7.5.
        rig.Run(new RemapFloat { valueToRemap = BBParameter<float>.Bound("V"), inputMin = inMin, inputMax = inMax, outputMin = outMin, outputMax = outMax },
            setup: o => o.AddComponent<Blackboard>().AddVariable("V", value));
        // Two frames pass, yet 0.5 is expected to end at 5. Remapping the written value a second
        // time would clamp it to 10, so one write is all that may happen here.
        rig.Step(2);
        Assert.Equal(expected, rig.Board.Get<float>("V"), 5);
    }

    [Theory]
    [InlineData(true, "", false, false)]
    [InlineData(true, "", true, true)]
    [InlineData(false, "HeroRevive", true, true)]
    [InlineData(false, "Weld", true, false)]    // present but off
    [InlineData(false, "Missing", true, false)] // absent: warned
    public void An_objective_check_looks_at_any_entry_or_one_by_name(bool any, string name, bool someOn, bool expected)
    {
        var rig = new TaskRig();
        var objectives = new Dictionary<string, bool> { ["Weld"] = false, ["HeroRevive"] = someOn };
        // Clearing the entries makes the first row test an empty dictionary, for which "any" must
        // be false.
        if (any && !someOn) objectives.Clear();
        rig.Check(new BotObjectiveCheck { checkAny = any, checkObjectiveName = name, objectives = BBParameter<Dictionary<string, bool>>.Bound("O") },
            setup: o => o.AddComponent<Blackboard>().AddVariable("O", objectives));
        rig.Step(3);
        Assert.Equal(expected, rig.Answer);
        int warnings = rig.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Objective Missing not found in the dictionary.");
        // The condition is evaluated in each of the three frames and warns each time, hence three
        // entries and not one.
        Assert.Equal(name == "Missing" ? 3 : 0, warnings);
    }

    [Fact]
    public void Tasks_without_their_reference_log_the_error_and_fail()
    {
        var rig = new TaskRig();
        // These names are never put on the blackboard, so the bound parameters resolve to null
        // when the tasks run.
        var chase = new ChaseToHeros { target = BBParameter<Transform>.Bound("Nobody"), agentAI = BBParameter<PathAgent>.Bound("NoAgent") };
        var speed = new SetSpeedAction { agent = BBParameter<PathAgent>.Bound("NoAgent") };
        var reset = new ResetHealthAction { healthScript = BBParameter<QXB_Health>.Bound("NoHealth") };
        var dead = new DeadCondition { healthScript = BBParameter<QXB_Health>.Bound("NoHealth") };
        // Each runs on its own branch; all fail, so the selector fails and every one is tried once a frame.
        rig.Run(new BTSelector(new ActionNode(chase), new ActionNode(speed), new ActionNode(reset), new ConditionNode(dead)));
        rig.Step();
        string[] errors = rig.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // The selector tries its branches from first to last, so the messages must appear in the
        // order the nodes were listed.
        Assert.Equal(new[] { ChaseToHeros.NoTargetMessage, SetSpeedAction.NoAgentMessage, ResetHealthAction.NoHealthMessage, DeadCondition.NoHealthMessage }, errors);
        Assert.Equal(NodeStatus.Failure, chase.Status);
        Assert.Equal(NodeStatus.Failure, speed.Status);
        Assert.Equal(NodeStatus.Failure, reset.Status);
    }

    [Fact]
    public void Resetting_health_fills_it_and_says_so()
    {
        var rig = new TaskRig();
        BaseHero hero = rig.Hero("hero", Vector3.Zero, max: 120, health: 7);
        rig.Run(new ResetHealthAction { healthScript = BBParameter<QXB_Health>.Bound("H") });
        // The variable is set after Run but before the first step, which is soon enough because
        // the graph starts with that step.
        rig.Board.Set("H", hero.HealthComponent);
        rig.Step();
        // Health goes to the hero's own maximum of 120, not to a fixed 100.
        Assert.Equal(120, hero.HealthComponent!.HealthAi);
        Assert.Contains(rig.World.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "ResetHealthAction: Health reset to 120");
    }

    // ---- the Engineer's objective line ------------------------------------------------------------------------------

    [Theory]
    [InlineData("Weld", 0, "weld line")]
    [InlineData("DoorKey", 1, "second door key line")]
    [InlineData("weld", 0, null)]  // the name is compared exactly
    [InlineData("Weld", 1, null)]  // past the list's end: nothing said
    [InlineData("Weld", -1, null)]
    [InlineData("", 0, null)]
    public void The_engineer_says_the_line_of_its_objective_and_always_succeeds(string objective, int state, string? spoken)
    {
        var rig = new TaskRig();
        SceneObject d = rig.World.CreateObject("dialogue");
        // The object stays inactive while its dialogues are added, so the manager comes to life
        // with the full list.
        d.SetActive(false);
        DialogueManager dialogue = d.AddComponent<DialogueManager>();
        dialogue.dialogues.Add(new Dialogue { key = "D_W", sentences = { "weld line" } });
        dialogue.dialogues.Add(new Dialogue { key = "D_K2", sentences = { "second door key line" } });
        d.SetActive(true);
        var said = new List<(string, int)>();
        dialogue.OnDialogueSpeak!.AddListener((s, who) => said.Add((s, who)));
        // The objective's name picks a key list and the state is the index into it: "DoorKey" with
        // 1 gives D_K2. Weld has one key, so 1 and -1 are both out of range and must stay silent
        // without an exception.
        var talk = new EngineerObjectiveTalkAction
        {
            currentState = state,
            talker = 7,
            currentObjectiveName = objective,
            weldTalkKeys = new List<string> { "D_W" },
            doorKeyTalkKeys = new List<string> { "D_K1", "D_K2" },
        };
        rig.Run(new ActionNode(talk));
        rig.Step(3);
        Assert.Equal(NodeStatus.Success, talk.Status);
        // At most the first spoken line is compared, so the test does not depend on whether the
        // tree runs the action again in the later frames. Silence must leave the list empty.
        Assert.Equal(spoken is null ? Array.Empty<(string, int)>() : new[] { (spoken, 7) }, said.Take(1));
    }

    // ---- the walk blend ---------------------------------------------------------------------------------------------

    [Fact]
    public void The_walk_blend_eases_toward_the_share_of_maximum_speed_in_the_task_and_the_component_alike()
    {
        var rig = new TaskRig();
        NavigationSystem nav = rig.World.System<NavigationSystem>();
        // The agent needs a scanned graph to find a path. At 4 m/s it covers about 3 m in the six
        // measured frames, so it is still far from its destination at 25 m and does not slow down
        // for arrival.
        nav.Graph = new GridGraph(60, 60, 1f, Vector3.Zero);
        nav.Scan();
        PathAgent agent = null!;
        Animator taskAnimator = null!, componentAnimator = null!;
        QXB_AnimationSpeedUpdater updater = null!;
        rig.Run(new QXB_AnimationSpeed { animator = BBParameter<Animator>.Bound("Anim"), aiPath = BBParameter<PathAgent>.Bound("Path") }, setup: o =>
        {
            agent = o.AddComponent<PathAgent>();
            agent.MaxSpeed = 4f;
            agent.Acceleration = 0f;
            taskAnimator = o.AddComponent<Animator>();
            taskAnimator.Controller = new AnimatorController("a").AddFloat("Move");
            // The component gets its own object and animator but follows the same agent, so the
            // two blends can be compared frame by frame without writing to one parameter.
            SceneObject twin = rig.World.CreateObject("twin", o.Transform);
            componentAnimator = twin.AddComponent<Animator>();
            componentAnimator.Controller = new AnimatorController("b").AddFloat("Move");
            updater = twin.AddComponent<QXB_AnimationSpeedUpdater>();
            updater.aiPath = agent;
            updater.animator = componentAnimator;
            Blackboard b = o.AddComponent<Blackboard>();
            b.AddVariable("Anim", taskAnimator);
            b.AddVariable("Path", agent);
        });
        // The agent stands without a destination here, so the blend is still 0 when the walk
        // begins.
        rig.Step(2);
        agent.Destination = new Vector3(0f, 0f, 25f);
        // Walking at full speed (from the frame's first physics step) the target is 1; each frame closes 5 × 0.125 of the gap.
        var blends = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Step();
            blends.Add(taskAnimator.GetFloat("Move"));
            Assert.Equal(blends[^1], componentAnimator.GetFloat("Move"), 5);
        }
        // Each frame leaves 0.375 of the gap, so from 0 the blend reads 0.625, then about 0.859,
        // then about 0.947.
        for (int i = 0; i < blends.Count; i++) Assert.Equal(1f - MathF.Pow(0.375f, i + 1), blends[i], 4);

        agent.MaxSpeed = 0f; // frozen: the blend falls back toward 0 without dividing by zero
        // Eight frames shrink the blend by 0.375 to the eighth power, to roughly 0.0004, well
        // within the 0.01 allowed.
        rig.Step(8);
        Assert.InRange(taskAnimator.GetFloat("Move"), 0f, 0.01f);
        Assert.InRange(updater.currentSpeed, 0f, 0.01f);
    }
}
