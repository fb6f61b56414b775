/*
 * Builds a crowded room once and then advances it one fixed step per frame as a benchmark load.
 * Setup works in a needed order: geometry first, then the navigation scan that reads it, then the
 * bugs whose start points come from the scanned grid, with shots and tweened decoration last.
 * Frame only steps the world; the movement, wandering, shooting and trigger counting happen in the
 * nested components' callbacks. Setup and those components draw from the world's random generator,
 * so adding, removing or reordering a draw changes the values later draws get and with them the
 * load being measured.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Bench;

/// <summary>
/// A 70 × 94 room: 3 character motors walking in circles, 60 path agents with avoidance wandering between random
/// walkable points, 100 projectiles that move and ray-cast every frame, and 300 colliders (floor, walls, obstacles,
/// trigger volumes and the characters' capsules), and 200 endless tweens. Steady state must allocate nothing.
/// </summary>
public sealed class RoomScenario : IBenchScenario
{
    /// <summary>
    /// The room is centred on x but starts at zero on z: x runs from -35 to 35 and z from 0 to 94.
    /// </summary>
    private const int Width = 70;
    private const int Depth = 94;
    /// <summary>
    /// Layer numbers are used as they are on objects but shifted into bits for masks, so obstacle
    /// layer 2 becomes mask value 4.
    /// </summary>
    private const int ObstacleLayer = 2;
    private const int HeroLayer = 3;
    private const int EnemyLayer = 4;
    private const int TriggerLayer = 6;

    private World _world = null!;

    public string Name => "room";

    public World World => _world;

    public void Setup()
    {
        _world = new World(7);
        World w = _world;
        w.Layers.Define(1, "Ground");
        w.Layers.Define(ObstacleLayer, "Obstacle");
        w.Layers.Define(HeroLayer, "Hero");
        w.Layers.Define(EnemyLayer, "Enemy");
        w.Layers.Define(5, "Projectile");
        w.Layers.Define(TriggerLayer, "Trigger");
        var center = new Vector3(0f, 0f, Depth / 2f);
        int colliders = 0;

        // The floor's centre lies half its thickness below zero, which puts its top face at y = 0,
        // where the characters stand.
        Box(w, "floor", new Vector3(0, -0.5f, center.Z), new Vector3(Width, 1, Depth), 1, false);
        // Each wall is shifted outward by half its thickness, so its inner face lies on the room's
        // edge: centre -35.5 and thickness 1 give a face at x = -35.
        Box(w, "wall-w", new Vector3(-Width / 2f - 0.5f, 1.5f, center.Z), new Vector3(1, 3, Depth), ObstacleLayer, false);
        Box(w, "wall-e", new Vector3(Width / 2f + 0.5f, 1.5f, center.Z), new Vector3(1, 3, Depth), ObstacleLayer, false);
        Box(w, "wall-s", new Vector3(0, 1.5f, -0.5f), new Vector3(Width, 3, 1), ObstacleLayer, false);
        Box(w, "wall-n", new Vector3(0, 1.5f, Depth + 0.5f), new Vector3(Width, 3, 1), ObstacleLayer, false);
        colliders += 5;

        SeededRandom rnd = w.Random;
        for (int i = 0; i < 132; i++, colliders++)
        {
            var p = new Vector3(rnd.Range(-30f, 30f), 1f, rnd.Range(4f, Depth - 4f));
            BoxCollider b = Box(w, "obstacle", p, new Vector3(rnd.Range(0.5f, 2.5f), 2f, rnd.Range(0.5f, 2.5f)), ObstacleLayer, false);
            b.Transform.Rotation = MathX.Euler(new Vector3(0, rnd.Range(0f, 90f), 0));
        }
        // Even indices make boxes and odd ones spheres, fifty of each. Their layer is in neither
        // the navigation mask nor the shots' mask, so they block neither paths nor rays.
        for (int i = 0; i < 100; i++, colliders++)
        {
            var p = new Vector3(rnd.Range(-32f, 32f), 1f, rnd.Range(2f, Depth - 2f));
            SceneObject o = i % 2 == 0
                ? Box(w, "zone", p, new Vector3(rnd.Range(2f, 5f), 2f, rnd.Range(2f, 5f)), TriggerLayer, true).SceneObject
                : Sphere(w, "zone", p, rnd.Range(1f, 2.5f), TriggerLayer).SceneObject;
            o.AddComponent<TriggerCounter>();
        }

        // The scan has to follow the walls and obstacles, which its mask selects, and precede the
        // bugs, whose start points are looked up in this graph.
        NavigationSystem nav = w.System<NavigationSystem>();
        nav.Graph = new GridGraph(Width, Depth, 1f, center) { ObstacleMask = 1 << ObstacleLayer };
        nav.Scan();

        // No collider is added by name here, yet each hero counts as one, for the capsule that
        // comes with the character.
        for (int i = 0; i < 3; i++, colliders++)
        {
            SceneObject hero = w.CreateObject("hero" + i);
            hero.Layer = HeroLayer;
            hero.Tag = "Player";
            hero.Transform.Position = new Vector3(-10f + i * 10f, 0f, 20f);
            hero.AddComponent<CharacterMotor>().MaxSpeed = 5f;
            // Phases of 0, 2.1 and 4.2 radians set the three heroes about a third of a circle
            // apart.
            hero.AddComponent<CircleWalker>().Phase = i * 2.1f;
        }
        for (int i = 0; i < 60; i++, colliders++)
        {
            SceneObject bug = w.CreateObject("bug" + i);
            bug.Layer = EnemyLayer;
            bug.Tag = "Enemy";
            nav.NearestWalkable(new Vector3(rnd.Range(-30f, 30f), 0f, rnd.Range(5f, Depth - 5f)), 3f, out Vector3 start);
            bug.Transform.Position = start;
            CapsuleCollider cap = bug.AddComponent<CapsuleCollider>();
            cap.Center = new Vector3(0, 1, 0);
            cap.Radius = 0.4f;
            PathAgent agent = bug.AddComponent<PathAgent>();
            agent.MaxSpeed = rnd.Range(2.5f, 4f);
            agent.Radius = 0.4f;
            agent.RepathInterval = 0.5f;
            bug.AddComponent<Wanderer>();
        }
        for (int i = 0; i < 100; i++)
        {
            SceneObject shot = w.CreateObject("shot" + i);
            shot.Layer = 5;
            // Bits 2 and 4 give 4 + 16 = 20, so shots stop at obstacles and bugs but pass through
            // heroes and trigger volumes.
            shot.AddComponent<Shot>().Mask = (1 << ObstacleLayer) | (1 << EnemyLayer);
        }
        // 200 endless tweens on scale, position and colour, on decoration without colliders.
        for (int i = 0; i < 200; i++)
        {
            SceneObject deco = w.CreateObject("deco" + i);
            deco.Transform.Position = new Vector3(rnd.Range(-30f, 30f), 3f, rnd.Range(2f, Depth - 2f));
            switch (i % 3)
            {
                case 0:
                    // The duration cycles through five values from 0.8 to 1.2 by index, for
                    // example 6 % 5 = 1 gives 0.9, so these tweens don't all turn round together.
                    deco.Transform.TweenScale(1.5f, 0.8f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    deco.Transform.TweenMoveY(4f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                default:
                    Tint tint = deco.AddComponent<Tint>();
                    Tween.To(tint, s_getTint, s_setTint, new Color(1f, 0.2f, 0.1f), 0.6f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // Checks the hand-kept tally, 5 + 132 + 100 + 3 + 60 = 300, so changing one loop's count
        // without balancing another stops the run. It does not ask the physics world how many
        // colliders exist.
        if (colliders != 300) throw new InvalidOperationException($"The room should hold 300 colliders, not {colliders}.");
    }

    public void Frame() => _world.Step(1f / 60f);

    private static BoxCollider Box(World w, string name, Vector3 at, Vector3 size, int layer, bool trigger)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        // The size goes on the collider and the transform's scale is left alone; the collider is
        // returned so that callers can rotate it or reach its object.
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    private static SphereCollider Sphere(World w, string name, Vector3 at, float radius, int layer)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A colour to tween, standing in for a renderer's tint.</summary>
    private sealed class Tint : Component
    {
        public Color Value = Color.White;
    }

    /// <summary>
    /// Both accessors capture nothing and are held in static fields, so all colour tweens share one
    /// pair of delegates. The casts require the tween's target to be a Tint.
    /// </summary>
    private static readonly Func<EngineObject, Color> s_getTint = static o => ((Tint)o).Value;
    private static readonly Action<EngineObject, Color> s_setTint = static (o, v) => ((Tint)o).Value = v;

    /// <summary>Counts what enters and stays, as a room trigger would look at tags.</summary>
    private sealed class TriggerCounter : Component
    {
        public int Inside;
        public int Players;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Inside++;
            if (other.SceneObject.CompareTag("Player")) Players++;
        }

        protected internal override void OnTriggerExit(Collider other) => Inside--;
    }

    /// <summary>Feeds a motor a slowly turning input, as a joystick held in a circle.</summary>
    private sealed class CircleWalker : Component
    {
        public float Phase;
        private CharacterMotor _motor = null!;

        /// <summary>
        /// Looked up once and kept, so the update needs no search; the motor must sit on the same
        /// object.
        /// </summary>
        protected internal override void OnStart() => _motor = GetComponent<CharacterMotor>()!;

        protected internal override void OnUpdate()
        {
            // The angle grows by 0.4 radians per second, a full circle in about 15.7 seconds, and
            // the cosine and sine keep the input at length one.
            float t = World!.Time.Time * 0.4f + Phase;
            _motor.SetInputs(MathF.Cos(t), MathF.Sin(t));
        }
    }

    /// <summary>Sends its agent to a new random walkable point on arrival or every few seconds.</summary>
    private sealed class Wanderer : Component
    {
        private PathAgent _agent = null!;
        /// <summary>
        /// World time from which a new goal is chosen even if the agent has not arrived.
        /// </summary>
        private float _next;

        protected internal override void OnStart() => _agent = GetComponent<PathAgent>()!;

        protected internal override void OnUpdate()
        {
            World w = World!;
            // The current goal is kept only while all three hold: there is one, it is not reached,
            // and its time has not run out.
            if (_agent.HasDestination && !_agent.ReachedEndOfPath && w.Time.Time < _next) return;
            NavigationSystem nav = w.System<NavigationSystem>();
            var probe = new Vector3(w.Random.Range(-33f, 33f), 0f, w.Random.Range(2f, Depth - 2f));
            // With no walkable point near the probe, the goal and deadline stay as they were, so
            // the next update tries again with a new probe.
            if (!nav.NearestWalkable(probe, 2f, out Vector3 goal)) return;
            _agent.Destination = goal;
            _next = w.Time.Time + w.Random.Range(2f, 5f);
        }
    }

    /// <summary>A straight projectile: moves each frame and casts a ray over the distance it covered.</summary>
    private sealed class Shot : Component
    {
        public int Mask;
        private Vector3 _dir;
        private float _travelled;

        protected internal override void OnStart() => Respawn();

        protected internal override void OnUpdate()
        {
            World w = World!;
            // At a sixtieth of a second this is about 0.417 units per frame.
            float step = 25f * w.Time.DeltaTime;
            Vector3 from = Transform.Position;
            Vector3 to = from + _dir * step;
            _travelled += step;
            // The ray starts at the old position and reaches 0.1 past the new one, so a hit is
            // found before the move and the shot never enters what it hit. The ray comes first in
            // the condition, so each shot casts one every frame, even on the frame its 60-unit
            // range ends.
            if (w.System<PhysicsWorld>().Raycast(from, _dir, out _, step + 0.1f, Mask) || _travelled > 60f)
            {
                Respawn();
                return;
            }
            Transform.Position = to;
        }

        /// <summary>
        /// Reuses the same object for the next flight, so the number of shots stays constant and
        /// nothing is created or destroyed. The direction is level and of length one, which lets
        /// the update treat its step as the distance travelled.
        /// </summary>
        private void Respawn()
        {
            World w = World!;
            Transform.Position = new Vector3(w.Random.Range(-30f, 30f), 1f, w.Random.Range(5f, Depth - 5f));
            float a = w.Random.Range(0f, MathF.PI * 2f);
            _dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            _travelled = 0f;
        }
    }
}
