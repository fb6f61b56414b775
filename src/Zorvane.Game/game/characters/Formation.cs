using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>One formation: its kind and the marker transforms whose local positions place the follow points.</summary>
[Serializable]
public sealed class FormationTransforms
{
    public FollowFormation formation;
    public List<Transform> transforms = new();
    public List<Vector3> positions = new();
}

/// <summary>
/// The follow points the two bots walk to, children of the player hero, arranged in one formation at a time.
/// <c>Close</c> puts each point exactly on its marker; <c>Default</c> and <c>Far</c> spread each point at random
/// within <see cref="radius"/> around its marker, at the marker's height. Marker positions are captured when the
/// component is created, so moving the markers later does not change a formation.
/// </summary>
public sealed class BotFollowTransformRandomizer : Component
{
    public const string FollowTagPrefix = "BotFollowTransform";

    public List<Transform> transforms = new();
    public List<FormationTransforms> FormationTransforms = new();
    public float radius = 5f;
    public FormationTransforms? currentFormation;

    /// <summary>The tag of the follow point the bot with <paramref name="botIndex"/> seeks (1 for the first, 2 for the second).</summary>
    public static string FollowTagFor(int botIndex) => FollowTagPrefix + ((((botIndex % 2) + 2) % 2) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        for (int i = 0; i < FormationTransforms.Count; i++)
        {
            FormationTransforms f = FormationTransforms[i];
            f.positions = new List<Vector3>(f.transforms.Count);
            for (int j = 0; j < f.transforms.Count; j++)
            {
                Transform? t = f.transforms[j];
                f.positions.Add(t is not null && t.IsAlive() ? t.LocalPosition : Vector3.Zero);
            }
        }
        currentFormation = FormationTransforms.Count > 0 ? FormationTransforms[0] : null;
    }

    public void SetFormation(FollowFormation formation)
    {
        for (int i = 0; i < FormationTransforms.Count; i++)
        {
            if (FormationTransforms[i].formation != formation) continue;
            currentFormation = FormationTransforms[i];
            Move();
            return;
        }
        Log.Current.Warning("BotFollowTransformRandomizer: no formation " + formation + " on " + Name + ".");
    }

    /// <summary>By the formation's value name ("Default", "Close", "Far", exact); an unknown name changes nothing.</summary>
    public void SetFormation(string formationName)
    {
        for (int i = 0; i < FormationTransforms.Count; i++)
        {
            if (FormationTransforms[i].formation.ToString() != formationName) continue;
            currentFormation = FormationTransforms[i];
            Move();
            return;
        }
    }

    public void Randomize() => Move();

    public void Move()
    {
        if (currentFormation is null) return;
        switch (currentFormation.formation)
        {
            case FollowFormation.Far: MoveFurther(); break;
            case FollowFormation.Close: MoveCloser(); break;
            default: MoveDefault(); break;
        }
    }

    private void MoveCloser()
    {
        List<Vector3> positions = currentFormation!.positions;
        for (int i = 0; i < transforms.Count && i < positions.Count; i++)
        {
            if (transforms[i].IsAlive()) transforms[i].LocalPosition = positions[i];
        }
    }

    private void MoveDefault() => MoveSpread();

    private void MoveFurther() => MoveSpread();

    private void MoveSpread()
    {
        List<Vector3> positions = currentFormation!.positions;
        SeededRandom random = World!.Random;
        for (int i = 0; i < transforms.Count && i < positions.Count; i++)
        {
            Vector3 p = positions[i];
            Vector3 r = random.InsideUnitSphere;
            if (transforms[i].IsAlive()) transforms[i].LocalPosition = new Vector3(p.X + radius * r.X, p.Y, p.Z + radius * r.Z);
        }
    }

    public Vector3 GetPositionAroundObject(Vector3 center, float radius)
    {
        Vector3 r = World!.Random.InsideUnitSphere;
        return new Vector3(center.X + radius * r.X, center.Y, center.Z + radius * r.Z);
    }
}

/// <summary>
/// Owns the rooms' path-finding grid: sizes it (70 × 94 nodes of 1 unit) and scans it when it first runs, and rescans a
/// room's region 0.2 s after the room asks. Only the scenery blocks a node (<see cref="ObstacleMask"/>): heroes, enemies
/// and shots standing in a region when it is rescanned do not, or an agent caught on such a node would walk unchecked
/// (through walls) until it left it. The single instance is kept across loads; a duplicate removes its object.
/// </summary>
public sealed class ScanNavmesh : Component
{
    public const int GridWidth = 70;
    public const int GridDepth = 94;
    public const float NodeSize = 1f;

    /// <summary>The layers whose colliders block the grid's nodes: every layer but the moving characters' and shots'.</summary>
    public static readonly int ObstacleMask = Layers.Everything & ~GameLayers.Mask(GameLayers.Hero, GameLayers.Enemy, GameLayers.Projectile);

    private static readonly WorldSingleton<ScanNavmesh> s_instance = new();

    public static ScanNavmesh? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void OnStart()
    {
        NavigationSystem navigation = World!.System<NavigationSystem>();
        navigation.Graph.SetSize(GridWidth, GridDepth, NodeSize);
        navigation.Graph.ObstacleMask = ObstacleMask;
        navigation.Scan();
    }

    /// <summary>Room rescans done so far (a frame that does one is loading room content, not a steady frame).</summary>
    public int RescansDone { get; private set; }

    /// <summary>Room rescans asked for so far (the frame that asks starts the rescan's routine: loading too).</summary>
    public int RescansAsked { get; private set; }

    public void UpdateNavmesh(Collider bounds)
    {
        if (!EngineObject.Alive(bounds)) return;
        RescansAsked++;
        StartRoutine(Rescan(bounds));
    }

    private IEnumerator Rescan(Collider boundsCollider)
    {
        yield return YieldCache._0_2;
        if (!EngineObject.Alive(boundsCollider)) yield break;
        Transform? root = boundsCollider.Transform.Parent?.Parent?.Parent;
        Bounds bounds = boundsCollider.Bounds;
        Log.Current.Info("Scan Navmesh for room: " + (root?.SceneObject.Name ?? "") + " with bounds: " + bounds);
        World!.System<NavigationSystem>().UpdateGraphs(bounds);
        RescansDone++;
    }
}
