/*
 * Builds the small scenes the block tests share and records what their listeners hear.
 * BlockFixture makes a world with named layers, adds objects, colliders and policies to it, and
 * steps it by a fixed time. Journal collects notes in the order they are written, and Take returns
 * and clears them, so each check sees just what happened since the one before. NotedSelectable and
 * NotedDamage are components that write to a journal when a call reaches them.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>Small scenes for the building-block tests: a world with named layers, colliders, and a journal.</summary>
internal static class BlockFixture
{
    /// <summary>One physics step per frame.</summary>
    public const float Step = 0.02f;

    /// <summary>
    /// These are layer indices, not masks: a mask field needs a shift, for example 1 &lt;&lt; Hero,
    /// which is 8.
    /// </summary>
    public const int Hero = 3, Enemy = 4, Obstacle = 2;

    public static World NewWorld(int seed = World.DefaultSeed)
    {
        var world = new World(seed);
        world.Layers.Define(Obstacle, "Obstacle");
        world.Layers.Define(Hero, "Hero");
        world.Layers.Define(Enemy, "Enemy");
        return world;
    }

    /// <summary>
    /// The position is set after parenting and is a world position. Under a parent at x = 1, an
    /// object placed at x = 2 ends up one unit away from the parent.
    /// </summary>
    public static SceneObject Obj(World world, string name, Vector3 position = default, string tag = "Untagged", int layer = 0, Transform? parent = null)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = position;
        return o;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Ball(SceneObject o, float radius = 0.5f, bool trigger = false)
    {
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static void Frames(World world, int n, float dt = Step)
    {
        for (int i = 0; i < n; i++) world.Step(dt);
    }

    /// <summary>Moves <paramref name="o"/> in a straight line, one frame per step of <paramref name="stepLength"/>.</summary>
    public static void Walk(World world, SceneObject o, Vector3 from, Vector3 to, float stepLength = 0.5f)
    {
        // Rounding up keeps each move at or below stepLength. A distance of 1.2 with 0.5 gives n =
        // 3, so moves of 0.4 in four frames, as both ends are visited. When both ends coincide n
        // is 0, and the factor 1 avoids dividing by zero.
        int n = (int)MathF.Ceiling(Vector3.Distance(from, to) / stepLength);
        for (int i = 0; i <= n; i++)
        {
            o.Transform.Position = Vector3.Lerp(from, to, n == 0 ? 1f : (float)i / n);
            world.Step(Step);
        }
    }

    public static QXB_Policy Policy(SceneObject o, QXB_Policy.OperationTypes op, QXB_Policy.CheckTypes check, params string[] ids)
    {
        QXB_Policy p = o.AddComponent<QXB_Policy>();
        p.operation = op;
        p.checkType = check;
        p.identifiers = ids.ToList();
        return p;
    }

    /// <summary>
    /// Counts over the world's log, so a result of 1 after repeated calls shows that the warning
    /// was given once.
    /// </summary>
    public static int Warnings(World world, string fragment) => world.Log.Count(LogLevel.Warning, fragment);
}

/// <summary>Notes written by test listeners, read back as one line.</summary>
internal sealed class Journal
{
    private readonly List<string> _notes = new();

    public void Note(string s) => _notes.Add(s);

    /// <summary>
    /// The returned listener writes the label and the name of the object it receives, for example
    /// "sel:c0".
    /// </summary>
    public Action<SceneObject> Noting(string what) => o => _notes.Add(what + ":" + o.Name);

    public Action Noting0(string what) => () => _notes.Add(what);

    /// <summary>The notes since the last call, joined by spaces ("-" when none).</summary>
    public string Take()
    {
        // The line is built before the list is cleared; the dash makes silence an explicit value
        // in expected results.
        string s = _notes.Count == 0 ? "-" : string.Join(' ', _notes);
        _notes.Clear();
        return s;
    }
}

/// <summary>A selectable that notes what reaches it.</summary>
internal sealed class NotedSelectable : Component, ISelectable<SceneObject>
{
    /// <summary>
    /// May stay null, in which case calls reach the component but nothing is noted.
    /// </summary>
    public Journal? Journal;

    public void Selected(SceneObject sender) => Journal?.Note(Name + ".sel");

    public void NotSelected(SceneObject sender) => Journal?.Note(Name + ".unsel");
}

/// <summary>Something damageable that notes its hits.</summary>
internal sealed class NotedDamage : Component, IDamageble<SceneObject, Vector3, Vector3>
{
    public Journal? Journal;

    public void Damage(SceneObject sender, Vector3 point, Vector3 normal) => Journal?.Note(Name + ".damage");
}
