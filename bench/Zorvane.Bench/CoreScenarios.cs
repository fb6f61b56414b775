/*
 * Loads the engine with many simple objects at two sizes, 1000 and 10000, which share one base
 * class and differ only in the count they pass. Setup has to run before Frame or World is used,
 * since it creates the world and links the units into a chain. After that Frame only steps the
 * world, and the nested components do the work in their callbacks.
 */
using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Bench;

/// <summary>
/// A headless world of <see cref="_count"/> objects, each with a per-frame component that moves its object, raises a
/// scene event heard by a neighbour, and runs a routine on cached waits; every tenth object also has a child and a
/// repeating invocation. Frames are 1/60 s, so physics steps run most frames.
/// </summary>
public abstract class CoreScenario(int count) : IBenchScenario
{
    private readonly int _count = count;
    private World _world = null!;

    public string Name => $"core-{_count}";

    public World World => _world;

    public void Setup()
    {
        _world = new World(1);
        Pulse? previous = null;
        using (_world.Batch())
        {
            for (int i = 0; i < _count; i++)
            {
                SceneObject o = _world.CreateObject("unit");
                // Rows of 100 along X by integer division: unit 250 sits at (50, 0, 2).
                o.Transform.Position = new Vector3(i % 100, 0, i / 100);
                var pulse = o.AddComponent<Pulse>();
                // Each unit hears the one made just before it, so the first hears nobody and the
                // last has no listener.
                previous?.Beat.AddListener(pulse.Hear);
                previous = pulse;
                if (i % 10 == 0)
                {
                    _world.CreateObject("part", o.Transform).AddComponent<Follower>();
                    pulse.Repeats = true;
                }
            }
        }
    }

    public void Frame() => _world.Step(1f / 60f);

    private sealed class Pulse : Component
    {
        /// <summary>
        /// Static, so the routines of all pulses share these two waits instead of creating new ones
        /// on each pass.
        /// </summary>
        private static readonly WaitSeconds s_quarter = new(0.25f);
        private static readonly Wait s_threeFrames = Wait.Frames(3);

        public readonly SceneEvent<int> Beat = new();
        public bool Repeats;
        private int _frames;
        private int _heard;

        protected internal override void OnStart()
        {
            StartRoutine(Loop());
            // Tick is passed by name, and Repeats is read only here, so it must be set before
            // OnStart runs.
            if (Repeats) InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        protected internal override void OnUpdate()
        {
            _frames++;
            Transform.Position += new Vector3(0, MathF.Sin(_frames * 0.1f) * 0.01f, 0);
            // True when the count is a multiple of four: 4, 8, 12.
            if ((_frames & 3) == 0) Beat.Raise(_frames);
        }

        public void Hear(int v) => _heard += v & 1;

        public void Tick() => _heard++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_quarter;
                yield return s_threeFrames;
                yield return Wait.EndOfFrame;
            }
        }
    }

    private sealed class Follower : Component
    {
        /// <summary>
        /// Needs a parent, which Setup supplies by creating the part under its unit.
        /// </summary>
        protected internal override void OnLateUpdate() => Transform.LocalRotation = MathX.Euler(0, Transform.Parent!.Position.Y * 10f, 0);

        protected internal override void OnFixedUpdate() => Transform.LocalPosition = new Vector3(0, 1, 0);
    }
}

public sealed class Core1000Scenario() : CoreScenario(1000);

public sealed class Core10000Scenario() : CoreScenario(10000);
