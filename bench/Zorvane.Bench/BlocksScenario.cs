using System.Numerics;
using QXB_Tools.Variables;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.events.runtime;
using Zorvane.Engine;

namespace Zorvane.Bench;

/// <summary>
/// A designer's kit at work, wired block to block as content would: 40 policy-filtered trigger zones crossed by moving
/// bodies, a spinning ray that selects among 30 targets ten times a second and feeds a sphere overlap and an area
/// selector, 20 turning heads, 10 movers chasing moving targets, 5 parabolas that restart from their finish, 30 looping
/// float lerps feeding range checks, 60 bodies in a bowl pushed by an explosion every 2 seconds, pooled sparks that hand
/// themselves back on their timers, and counters and range checks every frame. The frame counters are themselves
/// counting blocks. Steady frames must allocate nothing.
/// </summary>
public sealed class BlocksScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    private const int Walker = 3, Target = 5, Obstacle = 2;

    private World _world = null!;

    public string Name => "blocks";

    public World World => _world;

    public void Setup()
    {
        _world = new World(21);
        World w = _world;
        w.MakeCurrent();
        w.Layers.Define(Obstacle, "Obstacle");
        w.Layers.Define(Walker, "Hero");
        w.Layers.Define(Target, "Target");

        SceneObject clock = w.CreateObject("clock");
        QXB_UpdateEvent everyFrame = clock.AddComponent<QXB_UpdateEvent>();
        SceneObject cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 20f, -20f);
        cam.AddComponent<Camera>();
        cam.Transform.TweenMoveX(20f, 3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        Pool(w);
        QXBIntVariables score = new() { Value = 42 };
        QXBFloatVariables level = new() { Value = 0.5f };

        // ---- trigger zones crossed by walkers; enters and stays are counted -------------------------------------
        QXB_Mission entries = clock.AddComponent<QXB_Mission>();
        entries.MissionNumber = int.MaxValue;
        QXB_Mission stays = clock.AddComponent<QXB_Mission>();
        stays.MissionNumber = int.MaxValue;
        var walkers = new Transform[40];
        string[] tags = { "Player", "Heros", "Enemy" };
        for (int i = 0; i < 40; i++)
        {
            SceneObject zone = Obj(w, "zone" + i, new Vector3(i * 4f - 80f, 0f, 30f));
            Box(zone, new Vector3(2f, 2f, 2f)).IsTrigger = true;
            QXB_Policy policy = zone.AddComponent<QXB_Policy>();
            policy.operation = QXB_Policy.OperationTypes.Include;
            policy.identifiers = new List<string> { "Player", "Heros" };
            QXB_Trigger trigger = zone.AddComponent<QXB_Trigger>();
            trigger.Policy = policy;
            trigger.TriggerEnter.Wire(entries.MissionIncrease);
            trigger.TriggerExit.Wire(entries.MissionDecrease);
            QXB_TriggerStay stay = zone.AddComponent<QXB_TriggerStay>();
            stay.Policy = policy;
            stay.TriggerStay.Wire(stays.MissionIncrease);

            SceneObject walker = Obj(w, "walker" + i, new Vector3(i * 4f - 80f, 0f, 26f), tags[i % 3], Walker);
            walker.AddComponent<SphereCollider>().Radius = 0.4f;
            walker.AddComponent<RigidBody>().IsKinematic = true;
            walker.Transform.TweenMove(new Vector3(i * 4f - 80f, 0f, 34f), 1f + i % 5 * 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
            walkers[i] = walker.Transform;
        }

        // ---- a spinning ray selecting among 30 targets at 10 Hz, chained into an overlap and an area selector -----
        SceneObject eye = Obj(w, "eye", new Vector3(0f, 0f, -40f));
        eye.Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), 4f).SetRelative().SetLoops(-1).SetEase(Ease.Linear);
        QXB_Raycast ray = eye.AddComponent<QXB_Raycast>();
        ray.Direction = Vector3.UnitZ;
        ray.MaxDistance = 15f;
        ray._LayerMask = 1 << Target;
        QXB_OverlapSphere sphere = eye.AddComponent<QXB_OverlapSphere>();
        sphere.Radius = 3f;
        sphere.OnlyCollideThisLayers = 1 << Target;
        QXB_RaycastAreaSelector selector = eye.AddComponent<QXB_RaycastAreaSelector>();
        selector._SelectSourceObject = eye;
        selector._SelectHeadObject = eye;
        selector.lineCastMask = 1 << Obstacle;
        ray.HitThisPointContinues.Wire(sphere.SelectRadius);
        sphere.SelectedColliders.Wire(selector.Check);
        for (int i = 0; i < 30; i++)
        {
            float a = i * MathF.Tau / 30f;
            SceneObject t = Obj(w, "target" + i, eye.Transform.Position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 10f, layer: Target);
            Box(t, new Vector3(1f, 1f, 1f));
            t.AddComponent<QXB_Selected>();
        }
        Every(clock, 6).MissionCompleted.Wire(ray.RayCastIt);

        // ---- turning heads: half toward a walker, half toward the camera -------------------------------------------
        for (int i = 0; i < 20; i++)
        {
            SceneObject head = Obj(w, "head" + i, new Vector3(i * 3f - 30f, 0f, 20f));
            QXB_RotateTarget turn = head.AddComponent<QXB_RotateTarget>();
            turn.RotateThisObject = head.Transform;
            turn._TurnSpeed = 0.3f;
            if (i % 2 == 0) turn.Target = walkers[i];
        }

        // ---- movers chasing moving targets ---------------------------------------------------------------------------
        for (int i = 0; i < 10; i++)
        {
            SceneObject goal = Obj(w, "goal" + i, new Vector3(i * 5f, 0f, 50f));
            goal.Transform.TweenMoveX(i * 5f + 6f, 2f).SetLoops(-1, LoopType.Yoyo);
            SceneObject mover = Obj(w, "mover" + i, new Vector3(i * 5f, 0f, 45f));
            QXB_MoveTowerds move = mover.AddComponent<QXB_MoveTowerds>();
            move.MovingObject = mover.Transform;
            move.TargetPosition = goal.Transform;
            move.Speed = 2f + i * 0.3f;
            move.Scale = true;
            move.TargetArriva.Wire(move.MovingNowChangeAsStart);
            everyFrame.UpdateEvents.Wire(move.UpdateThis);
        }

        // ---- parabolas that start again from their finish --------------------------------------------------------
        for (int i = 0; i < 5; i++)
        {
            SceneObject flyer = Obj(w, "flyer" + i, new Vector3(i * 6f, 0f, 60f));
            QXB_Parabole arc = flyer.AddComponent<QXB_Parabole>();
            arc.StartPos = Obj(w, "from" + i, new Vector3(i * 6f, 0f, 60f)).Transform;
            arc.EndPos = Obj(w, "to" + i, new Vector3(i * 6f + 4f, 0f, 64f)).Transform;
            arc.Speed = 0.7f + i * 0.1f;
            arc.LerpFinishEvent.Wire(arc.LerpStarter);
            arc.LerpStarter();
        }

        // ---- looping float lerps, each feeding a range check -------------------------------------------------------
        for (int i = 0; i < 30; i++)
        {
            SceneObject o = Obj(w, "lerp" + i);
            QXB_Lerp lerp = o.AddComponent<QXB_Lerp>();
            lerp.CurrentFloat = -20f;
            lerp.TargetFloat = 20f;
            lerp.LerpTime = 0.5f + i % 7 * 0.1f;
            lerp.LoopTime = -1;
            lerp.Loop = LoopType.Yoyo;
            lerp.Easy = Ease.InOutSine;
            QXB_IfCheck check = o.AddComponent<QXB_IfCheck>();
            lerp.Moving.Wire(check.CheckIfTrueOrNot);
            lerp.LerpFloat();
        }

        // ---- bodies in a bowl, blasted every 2 seconds -----------------------------------------------------------------
        // A floor ringed by four steep ramps: a blast below the middle throws the crates up and out, and the ramps send
        // them back to the middle for the next one.
        Vector3 bowl = new(0f, 0f, -80f);
        Box(Obj(w, "bowl-floor", bowl + new Vector3(0f, -0.5f, 0f), layer: Obstacle), new Vector3(12f, 1f, 12f));
        Ramp(w, "bowl-n", bowl + new Vector3(0f, 2.5f, 9f), new Vector3(-40f, 0f, 0f), new Vector3(40f, 1f, 12f));
        Ramp(w, "bowl-s", bowl + new Vector3(0f, 2.5f, -9f), new Vector3(40f, 0f, 0f), new Vector3(40f, 1f, 12f));
        Ramp(w, "bowl-e", bowl + new Vector3(9f, 2.5f, 0f), new Vector3(0f, 0f, 40f), new Vector3(12f, 1f, 40f));
        Ramp(w, "bowl-w", bowl + new Vector3(-9f, 2.5f, 0f), new Vector3(0f, 0f, -40f), new Vector3(12f, 1f, 40f));
        for (int i = 0; i < 60; i++)
        {
            SceneObject b = Obj(w, "crate" + i, bowl + new Vector3(i % 8 * 1.2f - 4.2f, 0.5f + i / 40 * 1.1f, i / 8 % 5 * 1.2f - 2.4f));
            b.AddComponent<SphereCollider>().Radius = 0.5f;
            b.AddComponent<RigidBody>().Drag = 0.5f;
        }
        QXB_AddExplosionForce blast = Obj(w, "blast", bowl + new Vector3(0f, -3f, 0f)).AddComponent<QXB_AddExplosionForce>();
        blast.radius = 14f;
        blast.power = 700f;
        Every(clock, 120).MissionCompleted.Wire(blast.AddExplosionForce, blast.Transform);

        // ---- pooled sparks handed back by their own timers; the spawner hands back what it still owns ---------------
        QXB_Instantiate_Pooler sparks = Obj(w, "sparks").AddComponent<QXB_Instantiate_Pooler>();
        sparks.SpawnAddressableName = "Spark";
        sparks.SpawnPoint = new[] { Obj(w, "s0", new Vector3(0f, 1f, 70f)).Transform, Obj(w, "s1", new Vector3(3f, 1f, 70f)).Transform, Obj(w, "s2", new Vector3(6f, 1f, 70f)).Transform };
        sparks.rotation = true;
        sparks.AddSpawnedObjectToList = true;
        Every(clock, 10).MissionCompleted.Wire(sparks.SpawnIt);
        Every(clock, 45).MissionCompleted.Wire(sparks.RemoveThem);

        // ---- counters, range checks and a score display every frame ------------------------------------------------
        QXB_IfCheck ranges = clock.AddComponent<QXB_IfCheck>();
        ranges.IntValue = score;
        ranges.FloatValue = level;
        everyFrame.UpdateEvents.Wire(ranges.CheckValueIfTrueOrNot);
        QXBScoreUpdater display = clock.AddComponent<QXBScoreUpdater>();
        display.Score = score;
        display.Text2 = Obj(w, "score-text").AddComponent<Text>();
        everyFrame.UpdateEvents.Wire(display.UpdateText);
        everyFrame.UpdateEvents.Wire<float>(level.IncreaseValue, 0.001f);

        // Steady means the bowl has been blasted often enough for the physics pair sets to reach their working size.
        w.RunFor(SettleSeconds, Dt);
    }

    /// <summary>Time before frames count as steady.</summary>
    public const float SettleSeconds = 40f;

    public void Frame() => _world.Step(Dt);

    /// <summary>A counting block that completes every <paramref name="frames"/> frames (it counts frames and starts
    /// again when complete); wire the periodic call to its completion.</summary>
    private static QXB_Mission Every(SceneObject clock, int frames)
    {
        QXB_Mission counter = clock.AddComponent<QXB_Mission>();
        counter.MissionNumber = frames;
        counter.MissionCompleted.Wire(counter.ResetMission);
        clock.GetComponent<QXB_UpdateEvent>()!.UpdateEvents.Wire(counter.MissionIncrease);
        return counter;
    }

    private static void Pool(World w)
    {
        var spark = new SceneObject("Spark");
        spark.SetActive(false);
        spark.AddComponent<SphereCollider>().IsTrigger = true;
        QXB_DestroySelf life = spark.AddComponent<QXB_DestroySelf>();
        life.DestroyTime = 0.5f;
        life.DestroyTotaly = false;
        SceneObject holder = w.CreateObject("pool");
        holder.SetActive(false);
        QXB_ObjectPooler pool = holder.AddComponent<QXB_ObjectPooler>();
        pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = spark, amountToPool = 12 });
        pool.PoolInStart = true;
        holder.SetActive(true);
    }

    private static SceneObject Obj(World w, string name, Vector3 position = default, string tag = "Untagged", int layer = 0)
    {
        SceneObject o = w.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = position;
        return o;
    }

    private static void Ramp(World w, string name, Vector3 position, Vector3 euler, Vector3 size)
    {
        SceneObject o = Obj(w, name, position, layer: Obstacle);
        o.Transform.EulerAngles = euler;
        Box(o, size);
    }

    private static BoxCollider Box(SceneObject o, Vector3 size)
    {
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }
}
