/*
 * Checks which objects a policy filters out, which contacts the trigger blocks report, and which
 * collider pairs two blocks make the physics ignore. The filter is called directly through
 * QXB_Policy.Check; the trigger tests move or place balls in a zone, step the world and compare a
 * journal or a count of the raised events. The ignoring tests ask PhysicsWorld about single pairs.
 * There, blocks that act when they come to life are added to an inactive object and filled in
 * before it is switched on.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;
using Op = QXB_Policy.OperationTypes;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>The object filter, the contact triggers and collision ignoring.</summary>
public class PolicyTriggerTests
{
    /// <summary>The object under test has the tag "Player", the layer "Hero" and a <see cref="QXB_Selected"/>.
    /// Flags: 1 tag, 2 component type, 4 layer, 8 a bit beyond them.</summary>
    [Theory]
    [InlineData(Op.Ignore, 0, "Player", false)]
    [InlineData(Op.Include, 0, "Player", true)]
    [InlineData(Op.Ignore, 1, "Player", true)]
    [InlineData(Op.Include, 1, "Player", false)]
    [InlineData(Op.Include, 1, "Heros", true)]
    [InlineData(Op.Ignore, 1, "Hero", false)]
    [InlineData(Op.Ignore, 2, "QXB_Selected", true)]
    [InlineData(Op.Include, 2, "QXB_Selected", false)]
    [InlineData(Op.Include, 2, "QXB_Trigger", true)]
    [InlineData(Op.Ignore, 2, "Player", false)]
    [InlineData(Op.Ignore, 4, "Hero", true)]
    [InlineData(Op.Include, 4, "Hero", false)]
    [InlineData(Op.Include, 4, "Player", true)]
    [InlineData(Op.Ignore, 5, "Hero", true)]
    [InlineData(Op.Ignore, 5, "Player", true)]
    [InlineData(Op.Include, 5, "Enemy", true)]
    [InlineData(Op.Ignore, 8, "Player", false)]
    [InlineData(Op.Include, 8, "Player", true)]
    [InlineData(Op.Include, 9, "Player", false)]
    public void Check_filters_by_operation_and_the_tests_the_flags_select(Op op, int flags, string identifier, bool filteredOut)
    {
        // Check answers true when the object is to be filtered out: Ignore does so on a match,
        // Include on the lack of one. One matching test is enough, so flags 5 with "Hero" match by
        // layer though the tag differs. Flags 0 and 8 select no test and so give no match: Ignore
        // lets the object through and Include filters it out.
        World w = NewWorld();
        SceneObject hero = Obj(w, "hero", tag: "Player", layer: Hero);
        hero.AddComponent<QXB_Selected>();
        // "Other" goes in ahead of the row's identifier, so a match has to be found beyond the
        // first entry.
        QXB_Policy policy = Policy(Obj(w, "policy"), op, (QXB_Policy.CheckTypes)flags, "Other", identifier);
        Assert.Equal(filteredOut, QXB_Policy.Check(hero, policy));
    }

    [Fact]
    public void A_missing_or_destroyed_policy_and_the_default_policy_filter_nothing()
    {
        World w = NewWorld();
        SceneObject hero = Obj(w, "hero", tag: "Player", layer: Hero);
        SceneObject plain = Obj(w, "plain");
        Assert.False(QXB_Policy.Check(hero, null));
        QXB_Policy byDefault = Obj(w, "default").AddComponent<QXB_Policy>();
        Assert.False(QXB_Policy.Check(hero, byDefault));
        Assert.False(QXB_Policy.Check(plain, byDefault));

        QXB_Policy include = Policy(Obj(w, "include"), Op.Include, QXB_Policy.CheckTypes.Tag, "Enemy");
        // Shows first that this policy does filter the hero, so the false after its destruction
        // can only come from the policy being gone.
        Assert.True(QXB_Policy.Check(hero, include));
        include.SceneObject.Destroy();
        Assert.False(QXB_Policy.Check(hero, include));
    }

    /// <summary>A player and a bug walk, one after the other, through a trigger zone and out again.</summary>
    [Theory]
    [InlineData(false, "enter:player enter:bug")]
    [InlineData(true, "enter:player exit:player")]
    public void A_trigger_raises_enter_for_all_without_a_policy_and_exit_only_with_one(bool withPolicy, string expected)
    {
        World w = NewWorld();
        SceneObject zone = Obj(w, "zone");
        Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
        QXB_Trigger trigger = zone.AddComponent<QXB_Trigger>();
        // The policy lets only the player through, which removes the bug's entries but also brings
        // the exit events, which stay silent without a policy.
        if (withPolicy) trigger.Policy = Policy(Obj(w, "policy"), Op.Include, QXB_Policy.CheckTypes.Tag, "Player");
        var journal = new Journal();
        trigger.TriggerEnter.AddListener(journal.Noting("enter"));
        trigger.TriggerExit.AddListener(journal.Noting("exit"));

        foreach ((string name, string tag) in new[] { ("player", "Player"), ("bug", "Enemy") })
        {
            SceneObject walker = Obj(w, name, new Vector3(-5f, 0f, 0f), tag);
            Ball(walker);
            Walk(w, walker, new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f));
        }
        Assert.Equal(expected, journal.Take());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_stay_trigger_raises_once_per_physics_step_with_a_policy_and_never_without(bool withPolicy, int perStep)
    {
        World w = NewWorld();
        SceneObject zone = Obj(w, "zone");
        Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
        QXB_TriggerStay stay = zone.AddComponent<QXB_TriggerStay>();
        // Only the bug is filtered out, so one object counts in each physics step; counting both
        // balls would double the total to 40.
        if (withPolicy) stay.Policy = Policy(Obj(w, "policy"), Op.Ignore, QXB_Policy.CheckTypes.Tag, "Enemy");
        int stays = 0;
        stay.TriggerStay.AddListener(_ => stays++);
        Ball(Obj(w, "hero", tag: "Player"));
        Ball(Obj(w, "bug", tag: "Enemy"));

        // The entering step is kept apart because it raises no stay. The ten frames after it hold
        // two physics steps each, so 20 events are due with a policy, where one per frame would
        // give 10.
        w.Step(Step); // enter
        for (int i = 0; i < 10; i++) w.Step(2 * Step); // two physics steps a frame
        Assert.Equal(20 * perStep, stays);
    }

    [Fact]
    public void A_tag_trigger_reports_only_its_tag_and_logs_its_debug_line()
    {
        World w = NewWorld();
        SceneObject zone = Obj(w, "zone");
        Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
        QXB_TriggerTag tagged = zone.AddComponent<QXB_TriggerTag>();
        tagged.Tag = "Heros";
        var journal = new Journal();
        tagged.TriggerEnter.AddListener(journal.Noting("enter"));
        tagged.TriggerExit.AddListener(journal.Noting("exit"));
        // A second listener on the same event: it logs the name of the object that entered, which
        // the last assertion looks for.
        tagged.TriggerEnter.Wire(tagged.DebugTest);
        foreach ((string name, string tag) in new[] { ("bot", "Heros"), ("player", "Player") })
        {
            SceneObject walker = Obj(w, name, new Vector3(-5f, 0f, 0f), tag);
            Ball(walker);
            Walk(w, walker, new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f));
        }
        Assert.Equal("enter:bot exit:bot", journal.Take());
        Assert.True(w.Log.Contains(LogLevel.Info, "Trigger Test: bot"));
    }

    [Fact]
    public void Collision_ignore_pairs_only_active_colliders_of_both_subtrees()
    {
        World w = NewWorld();
        SceneObject a = Obj(w, "a");
        Collider aRoot = Box(a, Vector3.One);
        Collider aChild = Box(Obj(w, "a-child", parent: a.Transform), Vector3.One);
        // Three colliders from here on must stay out of the pairing: one on an inactive child, one
        // disabled on an active child, and one outside both subtrees.
        SceneObject hidden = Obj(w, "a-hidden", parent: a.Transform);
        Collider aHidden = Box(hidden, Vector3.One);
        hidden.SetActive(false);
        Collider aOff = Box(Obj(w, "a-off", parent: a.Transform), Vector3.One);
        aOff.IsEnabled = false;
        SceneObject b = Obj(w, "b");
        Collider bRoot = Box(b, Vector3.One);
        Collider other = Box(Obj(w, "other"), Vector3.One);
        PhysicsWorld physics = w.System<PhysicsWorld>();

        SceneObject holder = Obj(w, "ignore");
        // Off while the block is added and filled in, because it works on its lists when it comes
        // to life.
        holder.SetActive(false);
        var ignore = holder.AddComponent<QXB_CollisionIgnore>();
        ignore.Source = new[] { a };
        ignore.Target = Array.Empty<SceneObject>();
        holder.SetActive(true); // created with an empty target: nothing
        Assert.False(physics.IsIgnoringCollision(aRoot, bRoot));

        ignore.Target = new[] { b };
        // The pairing at creation has already passed with an empty target, so the new one is taken
        // up by this direct call.
        ignore.IgnoreCollision();
        Assert.True(physics.IsIgnoringCollision(aRoot, bRoot));
        Assert.True(physics.IsIgnoringCollision(aChild, bRoot));
        Assert.False(physics.IsIgnoringCollision(aHidden, bRoot));
        Assert.False(physics.IsIgnoringCollision(aOff, bRoot));
        Assert.False(physics.IsIgnoringCollision(aRoot, other));
    }

    [Fact]
    public void Collision_ignore_with_awake_active_pairs_when_created()
    {
        World w = NewWorld();
        SceneObject a = Obj(w, "a"), b = Obj(w, "b");
        Collider ca = Box(a, Vector3.One), cb = Box(b, Vector3.One);
        SceneObject holder = Obj(w, "ignore");
        holder.SetActive(false);
        var ignore = holder.AddComponent<QXB_CollisionIgnore>();
        ignore.Source = new[] { a };
        ignore.Target = new[] { b };
        // Switching the object on is what sets off the pairing here; the test doesn't call
        // IgnoreCollision itself.
        holder.SetActive(true);
        Assert.True(w.System<PhysicsWorld>().IsIgnoringCollision(ca, cb));
    }

    [Fact]
    public void A_policy_ignores_the_first_collider_of_each_listed_object_at_every_enable_and_warns_once_without_its_own()
    {
        World w = NewWorld();
        PhysicsWorld physics = w.System<PhysicsWorld>();
        SceneObject listed = Obj(w, "listed");
        Collider first = Box(listed, Vector3.One);
        Collider second = Ball(listed);

        SceneObject zone = Obj(w, "zone");
        Collider own = Box(zone, Vector3.One, trigger: true);
        zone.SetActive(false);
        QXB_Policy policy = zone.AddComponent<QXB_Policy>();
        // The list names the ball, yet the pair that gets ignored is the box with the zone: the
        // policy goes from the listed collider to its object and takes the first collider there.
        policy.IgnoreThisObject = new[] { second };
        zone.SetActive(true);
        Assert.True(physics.IsIgnoringCollision(first, own));
        Assert.False(physics.IsIgnoringCollision(second, own));

        // Undone by hand so that the next enable has something to restore.
        physics.IgnoreCollision(first, own, ignore: false);
        zone.SetActive(false);
        zone.SetActive(true);
        Assert.True(physics.IsIgnoringCollision(first, own)); // again at the next enable

        // This object has no collider to pair with the listed one. It is enabled twice to show
        // that the warning isn't repeated.
        SceneObject bare = Obj(w, "bare");
        bare.SetActive(false);
        QXB_Policy lonely = bare.AddComponent<QXB_Policy>();
        lonely.IgnoreThisObject = new[] { second };
        bare.SetActive(true);
        bare.SetActive(false);
        bare.SetActive(true);
        Assert.Equal(1, Warnings(w, "QXB_Policy on 'bare'"));
        Assert.False(physics.IsIgnoringCollision(first, second));
    }
}
