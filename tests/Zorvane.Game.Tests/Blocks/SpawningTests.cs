/*
 * Checks how objects are spawned, handed back and timed out. QXB_Instantiate makes and destroys
 * copies, while QXB_Instantiate_Pooler gets objects from a QXB_ObjectPooler, places them and
 * switches them on; an object that is switched off can be issued again. QXB_DestroySelf counts
 * down and then destroys or hides its object. The helpers build the pool, templates, spawn points
 * and spawner, and the tests set up the pool before the spawner. Times are counted in frames of
 * one Step, 50 of them to a second.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>Spawning by copy and from the pool, handing back, and the timed self-removal.</summary>
public class SpawningTests
{
    /// <summary>Notes where its object stands and under whom when it comes to life.</summary>
    private sealed class EnableProbe : Component
    {
        /// <summary>
        /// Values as they were at the latest enable, so they show whether placement came before
        /// activation.
        /// </summary>
        public Vector3 Position;
        public Quaternion Rotation;
        public Transform? Parent;
        public int Enables;

        protected override void OnEnable()
        {
            Enables++;
            Position = Transform.Position;
            Rotation = Transform.Rotation;
            Parent = Transform.Parent;
        }
    }

    /// <summary>Goes away during its own creation, as a duplicate singleton does.</summary>
    private sealed class GoneAtOnce : Component
    {
        /// <summary>
        /// Since the destruction runs inside the creation, the pool is left without an object to
        /// hand out.
        /// </summary>
        protected override void OnCreate() => SceneObject.Destroy();
    }

    private static QXB_ObjectPooler Pool(World w, Action<QXB_ObjectPooler>? setup = null)
    {
        SceneObject o = w.CreateObject("pool");
        // The pool is off until setup has run, so it comes to life with its item list and flags
        // already in place.
        o.SetActive(false);
        QXB_ObjectPooler pool = o.AddComponent<QXB_ObjectPooler>();
        setup?.Invoke(pool);
        o.SetActive(true);
        return pool;
    }

    private static SceneObject Template(string name)
    {
        // Built without a world; the pool and the copying block make the world's objects from it,
        // and each copy brings its own EnableProbe.
        var t = new SceneObject(name);
        t.AddComponent<EnableProbe>();
        return t;
    }

    private static Transform Point(World w, string name, Vector3 at, float yaw = 0f)
    {
        SceneObject p = Obj(w, name, at);
        p.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return p.Transform;
    }

    private static QXB_Instantiate_Pooler Spawner(World w, params Transform[] points)
    {
        QXB_Instantiate_Pooler s = Obj(w, "spawner").AddComponent<QXB_Instantiate_Pooler>();
        s.SpawnPoint = points;
        return s;
    }

    [Fact]
    public void A_deferred_pool_answer_is_placed_turned_and_parented_before_it_comes_to_life()
    {
        World w = NewWorld();
        SceneObject template = Template("Spark");
        template.SetActive(false); // so its one enable is the block's activation
        w.Assets.Register("Spark", template);
        Pool(w, p =>
        {
            // Nothing is prepared in advance, so the first request has to load the template by
            // name from the world's assets, and the answer comes later than the call.
            p.AddressableLoad = true;
            p.itemsToPool.Add(new ObjectPoolItem { ItemName = "Spark", amountToPool = 0 });
        });
        Transform point = Point(w, "point", new Vector3(3f, 0f, 4f), yaw: 90f);
        QXB_Instantiate_Pooler spawner = Spawner(w, point);
        spawner.SpawnAddressableName = "Spark";
        spawner.rotation = true;
        spawner.ParentSpawnPoint = true;
        spawner.AddSpawnedObjectToList = true;

        spawner.SpawnIt();
        Assert.Empty(spawner.SpawnedObject); // the catalogue answers on a later frame
        Frames(w, 3);
        SceneObject spark = Assert.Single(spawner.SpawnedObject);
        EnableProbe probe = spark.GetComponent<EnableProbe>()!;
        Assert.True(spark.ActiveSelf);
        // A single enable that already saw the final position, turn and parent means the object
        // was fully set up before it was switched on.
        Assert.Equal(1, probe.Enables);
        Assert.Equal(new Vector3(3f, 0f, 4f), probe.Position);
        Assert.Equal(90f, MathX.ToEuler(probe.Rotation).Y, 3);
        Assert.Same(point, probe.Parent);
    }

    [Fact]
    public void Pool_spawns_record_only_when_asked_draw_names_and_stay_off_while_the_block_is_inactive()
    {
        World w = NewWorld();
        QXB_ObjectPooler pool = Pool(w, p =>
        {
            foreach (string n in new[] { "A", "B", "C" }) p.itemsToPool.Add(new ObjectPoolItem { objectToPool = Template(n), amountToPool = 0 });
        });
        // The name is drawn afresh for the points, not once per call. With 30 even draws from
        // three names, one is missing in only about 1 of 64,000 calls, so the test can expect all
        // three.
        Transform[] points = Enumerable.Range(0, 30).Select(i => Point(w, "p" + i, new Vector3(i, 0f, 0f))).ToArray();
        QXB_Instantiate_Pooler spawner = Spawner(w, points);
        spawner.SpawnAddressableNameList = new[] { "A", "B", "C" };

        spawner.SpawnRandomObject();
        Assert.Empty(spawner.SpawnedObject);
        Assert.Equal(30, pool.pooledObjects.Count(o => o.ActiveSelf));
        Assert.Equal(new[] { "A", "B", "C" }, pool.pooledObjects.Select(o => o.Name).Distinct().Order());
        Assert.All(pool.pooledObjects, o => Assert.Same(pool.Transform, o.Transform.Parent)); // not parented to the points

        // All 30 objects are in use, so a spawn that got through would have to grow the pool to
        // 31.
        spawner.SceneObject.SetActive(false);
        spawner.SpawnRandomObject();
        spawner.SpawnIt();
        spawner.SpawnItInRandomPoint();
        spawner.SpawnInPoint(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(30, pool.pooledObjects.Count);
    }

    [Fact]
    public void Spawning_in_a_point_stands_the_object_on_the_normal_without_a_parent()
    {
        World w = NewWorld();
        QXB_ObjectPooler pool = Pool(w, p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = Template("Decal"), amountToPool = 0 }));
        QXB_Instantiate_Pooler spawner = Spawner(w);
        // A separate object that shares just the name with the pool's template, so the request has
        // to be matched by name.
        spawner.SpawnThisObject = Template("Decal");
        spawner.rotation = true;
        // Switched on to show that it has no effect here: SpawnInPoint gets a bare position, not a
        // transform to parent to, and the object stays under the pool.
        spawner.ParentSpawnPoint = true;
        spawner.SpawnInPoint(new Vector3(1f, 2f, 3f), Vector3.UnitX);
        SceneObject decal = Assert.Single(pool.pooledObjects);
        Assert.True(decal.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), decal.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, decal.Transform.Up) < 1e-4f);
        Assert.Same(pool.Transform, decal.Transform.Parent);
    }

    [Fact]
    public void An_answer_without_an_object_is_logged_and_skipped()
    {
        World w = NewWorld();
        var broken = new SceneObject("Broken");
        broken.AddComponent<GoneAtOnce>();
        Pool(w, p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = broken, amountToPool = 0 }));
        QXB_Instantiate_Pooler spawner = Spawner(w, Point(w, "point", Vector3.Zero));
        spawner.SpawnAddressableName = "Broken";
        spawner.AddSpawnedObjectToList = true;
        spawner.SpawnIt();
        Assert.True(w.Log.Contains(LogLevel.Error, "Failed to retrieve or create a pooled object."));
        Assert.Empty(spawner.SpawnedObject);
    }

    [Fact]
    public void Handing_back_deactivates_only_the_objects_the_block_still_owns()
    {
        World w = NewWorld();
        QXB_ObjectPooler pool = Pool(w, p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = Template("Fx"), amountToPool = 0 }));
        QXB_Instantiate_Pooler spawner = Spawner(w, Point(w, "a", Vector3.Zero), Point(w, "b", Vector3.One));
        spawner.SpawnAddressableName = "Fx";
        spawner.AddSpawnedObjectToList = true;
        spawner.SpawnIt();
        SceneObject kept = spawner.SpawnedObject[0], reissued = spawner.SpawnedObject[1];

        reissued.SetActive(false); // back to the pool...
        SceneObject other = pool.GetPooledObject("Fx")!; // ...and out to another user
        Assert.Same(reissued, other);
        other.SetActive(true);

        // The list still holds both objects, but the second now belongs to the other user.
        // Switching it off here would take it away from that user, so only the first may be
        // deactivated.
        spawner.RemoveThem();
        Assert.False(kept.ActiveSelf);
        Assert.True(reissued.ActiveSelf);
        Assert.Empty(spawner.SpawnedObject);
    }

    [Fact]
    public void Copies_are_placed_counted_and_destroyed_again()
    {
        World w = NewWorld();
        SceneObject template = Template("Crate");
        template.SetActive(false);
        Transform[] points = { Point(w, "a", new Vector3(1f, 0f, 0f), 90f), Point(w, "b", new Vector3(2f, 0f, 0f)), Point(w, "c", new Vector3(3f, 0f, 0f)) };
        QXB_Instantiate spawner = Obj(w, "spawner").AddComponent<QXB_Instantiate>();
        spawner.SpawnThisObject = template;
        spawner.SpawnPoint = points;
        spawner.rotation = true;
        spawner.ParentSpawnPoint = true;

        // Three points give three copies in point order, and TempObj ends as the last one.
        spawner.SpawnIt();
        Assert.Equal(3, spawner.SpawnedObject.Count);
        Assert.Same(spawner.SpawnedObject[2], spawner.TempObj);
        SceneObject first = spawner.SpawnedObject[0];
        Assert.False(first.ActiveSelf); // as the template
        Assert.Same(points[0], first.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), first.Transform.Position);
        Assert.Equal(90f, first.Transform.EulerAngles.Y, 3);

        // This form switches its copy on even though the template is off, whereas SpawnIt leaves
        // the copies as the template is.
        spawner.SpawnItInRandomPoint();
        Assert.True(spawner.TempObj!.ActiveSelf);
        Assert.Equal(4, spawner.SpawnedObject.Count);

        // Copied first, because RemoveThem empties the block's own list.
        List<SceneObject> made = spawner.SpawnedObject.ToList();
        spawner.RemoveThem();
        Assert.All(made, o => Assert.False(o.Exists));
        Assert.Empty(spawner.SpawnedObject);

        spawner.SceneObject.SetActive(false);
        spawner.SpawnIt();
        Assert.Empty(spawner.SpawnedObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Self_removal_destroys_or_hides_after_its_time_and_a_cancel_suppresses_both_events(bool totally)
    {
        World w = NewWorld();
        SceneObject o = Obj(w, "fx");
        // Off until the fields are set, since the countdown starts when the object is switched on.
        o.SetActive(false);
        QXB_DestroySelf self = o.AddComponent<QXB_DestroySelf>();
        self.DestroyTime = 1f;
        self.DestroyTotaly = totally;
        var journal = new Journal();
        self.BeforeDestroyed.AddListener(() => journal.Note("before:" + (o.ActiveSelf ? "shown" : "hidden")));
        self.Destroyed.AddListener(() => journal.Note("after:" + (!o.Exists ? "gone" : o.ActiveSelf ? "shown" : "hidden")));
        o.SetActive(true);

        // 49 frames are 0.98 s, one short of the removal; the next step completes the second.
        Frames(w, 49);
        Assert.Equal("-", journal.Take());
        w.Step(Step);
        Assert.Equal(totally ? "before:shown after:gone" : "before:shown after:hidden", journal.Take());
        // A destroyed object can't be shown again, so the rest is for the hiding row only.
        if (totally) return;

        o.SetActive(true);
        Frames(w, 20);
        // Cancelled after 0.4 s; the 60 frames that follow run well past the full second, so
        // neither event may appear.
        self.CancelDestroy();
        Frames(w, 60);
        Assert.Equal("-", journal.Take());
        Assert.True(o.ActiveSelf);
        o.SetActive(false);
        o.SetActive(true); // the cancel holds until DestroyStart
        Frames(w, 60);
        Assert.True(o.ActiveSelf);
        // DestroyNow works despite the standing cancel, and without a frame in between.
        self.DestroyNow();
        Assert.Equal("before:shown after:hidden", journal.Take());
    }

    [Fact]
    public void Re_enabling_restarts_the_count_and_a_started_removal_outlives_a_component_disable()
    {
        World w = NewWorld();
        SceneObject o = Obj(w, "fx");
        o.SetActive(false);
        QXB_DestroySelf self = o.AddComponent<QXB_DestroySelf>();
        self.DestroyTime = 1f;
        self.DestroyTotaly = false;
        o.SetActive(true);

        Frames(w, 40);
        // A count that carried on would end 10 frames after this restart, well before the 40 run
        // next.
        o.SetActive(false);
        o.SetActive(true);
        Frames(w, 40);
        Assert.True(o.ActiveSelf); // 0.8 s since the restart
        Frames(w, 10);
        Assert.False(o.ActiveSelf);

        o.SetActive(true);
        // The enable just above has begun one countdown, and this call begins another in the same
        // frame. Both would end on the 50th, so only the disable that follows tells them apart.
        self.DestroyStart();
        self.IsEnabled = false; // stops the kept countdown, not the started one
        Frames(w, 49);
        Assert.True(o.ActiveSelf);
        w.Step(Step);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void A_pooled_object_coming_back_again_and_again_restarts_its_countdown_without_allocating()
    {
        World w = NewWorld();
        var fx = new SceneObject("Fx");
        QXB_DestroySelf removal = fx.AddComponent<QXB_DestroySelf>();
        // 0.1 s is five frames, so the six in a cycle hide the object before the next spawn asks
        // for it.
        removal.DestroyTime = 0.1f;
        removal.DestroyTotaly = false;
        QXB_ObjectPooler pool = Pool(w, p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = fx, amountToPool = 0 }));
        QXB_Instantiate_Pooler spawner = Spawner(w, Point(w, "point", Vector3.Zero));
        spawner.SpawnAddressableName = "Fx";

        void Cycle()
        {
            spawner.SpawnIt();
            Frames(w, 6);
        }
        // The first rounds take the one-time costs, such as creating the copy, so the measured
        // rounds show only what a repeated cycle allocates on this thread.
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One copy served all 40 cycles, each finding it idle again.
        SceneObject copy = Assert.Single(pool.pooledObjects);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(w.Log.Entries);
    }
}
