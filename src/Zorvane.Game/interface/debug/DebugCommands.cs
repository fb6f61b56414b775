using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// The testers' debug commands, offered in the console by their method names (names ignore case, numbers are read in
/// the invariant culture): <c>SetTimeScale 0.5</c>, <c>GiveGold 100</c>, <c>GiveDiamond 5</c>, <c>GiveMoveSpeed 1</c>,
/// <c>GiveDamage 1</c>, <c>GiveHEalth 1</c>, <c>NextLevel</c>. A command never throws: what it cannot do is one
/// console line, and nothing changes.
/// </summary>
/// <remarks>
/// Grants go out through <see cref="AddCurrencyEvent"/> (currencies) and <see cref="AddTemporaryEvent"/> (boosters),
/// wired in content to the inventory bridges' add-item requests. <see cref="NextLevel"/> reads the level's loaded rooms
/// through <see cref="Rooms"/> and a room's length through <see cref="RoomSize"/>, set in content from the level
/// controller's room cache and each room's area.
/// </remarks>
public sealed class QXB_ConsoleBride : Component
{
    /// <summary>How long the player's hero takes to reach the next room.</summary>
    public const float TeleportSeconds = 0.1f;

    /// <summary>Currency grants: item name, amount.</summary>
    public SceneEvent<string, int> AddCurrencyEvent = new();

    /// <summary>Booster grants to the temporary inventory: item name, amount.</summary>
    public SceneEvent<string, int> AddTemporaryEvent = new();

    /// <summary>The loaded rooms in load order, the newest last; null when the scene has no level controller.</summary>
    [NonSerialized]
    public Func<IReadOnlyList<SceneObject>?>? Rooms;

    /// <summary>A room's length along +Z, from its area; null when the room has none.</summary>
    [NonSerialized]
    public Func<SceneObject, float?>? RoomSize;

    public void SetTimeScale(float timeScale)
    {
        if (World is null) return;
        if (!float.IsFinite(timeScale) || timeScale < 0f)
        {
            Say($"SetTimeScale: {timeScale.ToString(CultureInfo.InvariantCulture)} is not a time scale (0 or more); it stays {World.Time.TimeScale.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        World.Time.TimeScale = timeScale;
    }

    public void GiveGold(int amount) => Grant(AddCurrencyEvent, "GiveGold", "Gold", amount);

    public void GiveDiamond(int amount) => Grant(AddCurrencyEvent, "GiveDiamond", "Diamond", amount);

    public void GiveMoveSpeed(int amount) => Grant(AddTemporaryEvent, "GiveMoveSpeed", "Move Speed", amount);

    public void GiveDamage(int amount) => Grant(AddTemporaryEvent, "GiveDamage", "Damage", amount);

    public void GiveHEalth(int amount) => Grant(AddTemporaryEvent, "GiveHEalth", "Max Health", amount);

    /// <summary>Moves the player's hero near the far end of the newest loaded room (5 m before its exit), over 0.1 s;
    /// the bots stay where they are.</summary>
    public void NextLevel()
    {
        IReadOnlyList<SceneObject>? rooms = Rooms?.Invoke();
        if (rooms is null)
        {
            Say("NextLevel: the scene has no level controller.");
            return;
        }
        if (rooms.Count == 0 || !EngineObject.Alive(rooms[^1]))
        {
            Say("NextLevel: no room is loaded.");
            return;
        }
        SceneObject room = rooms[^1];
        float? size = RoomSize?.Invoke(room);
        if (size is not float length || !float.IsFinite(length))
        {
            Say($"NextLevel: room '{room.Name}' has no area to measure.");
            return;
        }
        Player? player = HerosManager.Instance?.Player;
        if (!EngineObject.Alive(player))
        {
            Say("NextLevel: there is no player hero.");
            return;
        }
        player.Teleport(room.Transform.Position + new Vector3(0f, 0f, length - 5f), TeleportSeconds, () => { });
    }

    private void Grant(SceneEvent<string, int> request, string command, string item, int amount)
    {
        if (request.WiredCount + request.ListenerCount == 0)
        {
            Say($"{command}: the scene has no inventory for '{item}'.");
            return;
        }
        request.Raise(item, amount);
    }

    private void Say(string line)
    {
        if (World is null) return;
        World.System<PlatformServices>().Console.Print(line);
        World.Log.Info(line);
    }
}

/// <summary>F1 loads the game's scene afresh, in every build.</summary>
public sealed class BuildManager : Component
{
    public SceneObject? WebGLCanvas;
    public SceneObject? WarningPanel;

    protected override void OnUpdate()
    {
        if (World is not null && Input.Of(World).GetKeyDown(Key.F1)) World.LoadScene();
    }
}

/// <summary>Forwards an objective's name to its listeners now or after a delay of game time.</summary>
public sealed class ObjectiveNeededEventInvoker : Component
{
    public SceneEvent<string> setTrue = new();
    public SceneEvent<string> setFalse = new();

    public void True(string objectiveName) => setTrue.Raise(objectiveName);

    public void False(string objectiveName) => setFalse.Raise(objectiveName);

    public void TrueDelayed(string objectiveName, float delay) => StartRoutine(Delayed(objectiveName, delay, true));

    public void FalseDelayed(string objectiveName, float delay) => StartRoutine(Delayed(objectiveName, delay, false));

    private IEnumerator Delayed(string objectiveName, float delay, bool value)
    {
        yield return YieldCache.WaitForSeconds(delay);
        if (value) True(objectiveName);
        else False(objectiveName);
    }
}

/// <summary>At its start, gives each chosen axis a random angle within its range (degrees, ends included).</summary>
public sealed class RandomRotationAtStart : Component
{
    public bool randomizeX;
    public Vector2 xRange = new(0f, 360f);
    public bool randomizeY;
    public Vector2 yRange = new(0f, 360f);
    public bool randomizeZ;
    public Vector2 zRange = new(0f, 360f);

    protected override void OnStart()
    {
        if (World is null) return;
        Vector3 e = Transform.EulerAngles;
        e = new Vector3(Normalize(e.X), Normalize(e.Y), Normalize(e.Z));
        SeededRandom random = World.Random;
        if (randomizeX) e.X = random.Range(xRange.X, xRange.Y);
        if (randomizeY) e.Y = random.Range(yRange.X, yRange.Y);
        if (randomizeZ) e.Z = random.Range(zRange.X, zRange.Y);
        Transform.EulerAngles = e;
    }

    private static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}

/// <summary>Turns toward <see cref="target"/> every frame by the fraction frame time × <see cref="speed"/>; nothing
/// while the target is missing or gone.</summary>
public sealed class RotateToTarget : Component
{
    public Transform? target;
    public float speed = 2f;

    protected override void OnUpdate()
    {
        if (World is null || target is null || !target.SceneObject.Exists) return;
        Vector3 to = target.Position - Transform.Position;
        if (to.LengthSquared() < 1e-10f) return;
        Quaternion goal = MathX.LookRotation(Vector3.Normalize(to));
        Transform.Rotation = MathX.Slerp(Transform.Rotation, goal, World.Time.DeltaTime * speed);
    }
}

/// <summary>
/// Fades the sky's exposure (the float "_Exposure" of the environment's sky material), refreshing the ambient light on
/// every step with ease in-out-sine. Without a sky material (or one without the property) it says so once, at creation,
/// and every operation does nothing.
/// </summary>
public sealed class SkyboxExposureTweener : Component
{
    public const string ExposureProperty = RenderEnvironment.ExposureProperty;

    public float DefaultExposure = 2.5f;
    public float targetExposure;
    public float tweenDuration = 2f;
    public Material? skyboxMaterial;
    public float initialExposure;

    protected override void OnCreate()
    {
        skyboxMaterial = World?.System<RenderEnvironment>().SkyMaterial;
        if (skyboxMaterial is null || !skyboxMaterial.HasFloat(ExposureProperty))
        {
            skyboxMaterial = null;
            Log.Current.Warning("Skybox material not found or missing _Exposure property.");
            return;
        }
        skyboxMaterial.SetFloat(ExposureProperty, DefaultExposure);
        initialExposure = skyboxMaterial.GetFloat(ExposureProperty);
        RevertTween();
    }

    public void PlayTween()
    {
        if (skyboxMaterial is null) return;
        Fade(DefaultExposure, targetExposure);
    }

    public void RevertTween()
    {
        if (skyboxMaterial is null) return;
        Fade(skyboxMaterial.GetFloat(ExposureProperty), initialExposure);
    }

    public void ResetDefaultSkybox()
    {
        if (skyboxMaterial is null) return;
        skyboxMaterial.SetFloat(ExposureProperty, DefaultExposure);
        World?.System<RenderEnvironment>().RefreshEnvironmentLighting();
    }

    private void Fade(float from, float to)
    {
        Material material = skyboxMaterial!;
        RenderEnvironment? environment = World?.System<RenderEnvironment>();
        float value = from;
        Tween.To(this, () => value, v =>
            {
                value = v;
                material.SetFloat(ExposureProperty, v);
                environment?.RefreshEnvironmentLighting();
            }, to, tweenDuration)
            .SetEase(Ease.InOutSine);
    }
}

/// <summary>Marks the intro cinematic's root (a skip control may find it).</summary>
public sealed class SkipCutscene : Component
{
}

/// <summary>Marks the door puzzle's popup.</summary>
public sealed class PuzzleUI : Component
{
}
