using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// The menus' live pictures of the three heroes: one preview container per hero at its spawn point, each with a camera
/// drawing into the hero's render texture (which the menu screens show), a light and a mount holding the hero's model
/// in its idle. Three arrangements move the spawn points and the cameras: the main menu (one camera framing all three),
/// the character selection (one camera per hero, full length) and the close-up. A separate container shows the
/// puzzle screen in a texture of its own.
/// </summary>
/// <remarks>
/// Life of the hero previews: absent → loading (containers and models arriving) → ready (<see cref="IsPreviewsReady"/>:
/// every model has loaded) → absent again one second after <see cref="CleanSpawnedCharacters"/>. A spawn in progress
/// counts as existing, so requests made while the first set loads start no second set; arrangements wait for readiness
/// and then apply. An arrangement requested while a clean-up is pending cancels the clean-up and applies to the
/// previews still present. Loads answered after a clean-up has removed their set are dropped. <see cref="Animators"/>
/// and <see cref="Cameras"/> outlive a clean-up and are emptied by the next spawn. The puzzle container is not part of
/// the hero set: a clean-up leaves it, and every call of <see cref="SpawnPuzzleScreen"/> spawns another.
/// </remarks>
public sealed class PreviewCharacters : Component
{
    private static readonly WorldSingleton<PreviewCharacters> s_instance = new();

    /// <summary>Template of a preview container: child 0 holds the camera, child 1 the light, child 2 is the mount.</summary>
    public AssetReference PreviewContainer = new("PreviewContainer");
    /// <summary>The hero models in the order Engineer, Mercy (the healer), Soldier; its length is the number of previews.</summary>
    public List<AssetReference> characters = new();
    /// <summary>One spawn point per hero, same order.</summary>
    public List<SceneObject> spawnPoints = new();
    /// <summary>The containers' cameras, in the order the containers finished loading.</summary>
    public List<Camera> Cameras = new();
    /// <summary>Render texture of each hero's camera, same order as <see cref="characters"/>.</summary>
    public List<AssetReference> RenderTextures = new();
    /// <summary>Kept for the screens' designers; nothing reads it.</summary>
    public AssetReference? AllHerosRenderTexture;
    /// <summary>The models' animators under "Engineer", "Mercy" and "Soldier".</summary>
    public Dictionary<string, Animator> Animators = new(StringComparer.Ordinal);
    public AssetReference PuzzleScreen = new("PuzzleScreenPreview");
    public AssetReference PuzzleRenderTexture = new("RT_Puzzle");
    /// <summary>Where the puzzle preview's container goes.</summary>
    public Transform? PuzzleSpawnPosition;
    /// <summary>The hero preview containers.</summary>
    public List<SceneObject> SpawnedCharacters = new();
    /// <summary>Every hero model has loaded.</summary>
    public bool IsPreviewsReady;

    /// <summary>Seconds from a clean-up request to the removal of the hero previews.</summary>
    public float CleanUpDelay = 1f;

    /// <summary>Spawn point local positions and camera local positions of the three arrangements.</summary>
    public static readonly Vector3[] MainMenuPositions = [new(0.7f, 0f, -0.3f), new(0f, 0f, 0.097f), new(-0.7f, 0f, -0.3f)];
    public static readonly Vector3[] SpreadPositions = [new(2f, 0f, 0f), new(0f, 0f, 0f), new(-2f, 0f, 0f)];
    public static readonly Vector3 MainMenuCamera = new(0.81f, 0f, 0f);
    public static readonly Vector3 SelectionCamera = new(0f, 0f, 1f);
    public static readonly Vector3 CloseUpCamera = new(0f, 0.129f, 1.514f);

    /// <summary>The puzzle screen's and its light's placement in the puzzle container.</summary>
    public static readonly Vector3 PuzzleScreenPosition = new(0f, 0.68f, 1.713f);
    public static readonly Vector3 PuzzleScreenAngles = new(0f, 270f, 270f);
    public static readonly Vector3 PuzzleLightPosition = new(0f, 0.6800439f, 2.676f);

    private const int MountIndex = 2;

    // Loads still to answer for the current set, and the set's number: a clean-up starts a new set, so answers for
    // the old one are recognised and dropped.
    private int _pendingLoads;
    private int _generation;
    private Routine? _cleanUp;
    private Routine? _arrangement;
    private readonly Func<bool> _isReady;

    public PreviewCharacters() => _isReady = () => IsPreviewsReady;

    public static PreviewCharacters? Instance => s_instance.Instance;

    /// <summary>Whether hero previews exist or are on their way.</summary>
    public bool HasPreviews => SpawnedCharacters.Count > 0 || _pendingLoads > 0;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    // ---- spawning --------------------------------------------------------------------------------------------------

    /// <summary>Spawns one container per hero at its spawn point, each with its camera's texture and the hero's model,
    /// unless hero previews exist or are loading.</summary>
    public void SpawnCharacters()
    {
        if (HasPreviews) return;
        Animators.Clear();
        Cameras.Clear();
        IsPreviewsReady = false;
        int generation = _generation;
        int count = Math.Min(characters.Count, spawnPoints.Count);
        if (count < characters.Count) World!.Log.Error($"PreviewCharacters: {characters.Count} heroes but {spawnPoints.Count} spawn points.");
        for (int i = 0; i < count; i++)
        {
            int index = i;
            Transform point = spawnPoints[i].Transform;
            _pendingLoads++;
            World!.Assets.InstantiateAsync(PreviewContainer, point.Position, point.Rotation).Completed +=
                handle => ContainerLoaded(handle, index, generation);
        }
    }

    private void ContainerLoaded(AssetHandle<SceneObject> handle, int index, int generation)
    {
        if (generation != _generation) return;
        _pendingLoads--;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } container)
        {
            World!.Log.Error($"PreviewCharacters: the preview container '{PreviewContainer.Key}' could not be loaded.");
            return;
        }
        SpawnedCharacters.Add(container);
        container.Transform.SetParent(spawnPoints[index].Transform, keepWorld: true);
        Transform mount = container.Transform.GetChild(MountIndex);
        Camera? camera = container.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera is not null)
        {
            if (index < RenderTextures.Count) AssignCameraTexture(camera, RenderTextures[index]);
            Cameras.Add(camera);
        }
        _pendingLoads++;
        World!.Assets.InstantiateAsync(characters[index], mount.Position, mount.Rotation).Completed +=
            model => ModelLoaded(model, mount, index, generation);
    }

    private void ModelLoaded(AssetHandle<SceneObject> handle, Transform mount, int index, int generation)
    {
        if (generation != _generation)
        {
            if (handle.Result is { Exists: true } stale) stale.Destroy();
            return;
        }
        _pendingLoads--;
        if (!mount.SceneObject.Exists)
        {
            if (handle.Result is { Exists: true } orphan) orphan.Destroy();
            return;
        }
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } model)
        {
            World!.Log.Error($"PreviewCharacters: the hero model '{characters[index].Key}' could not be loaded.");
            return;
        }
        model.Transform.SetParent(mount, keepWorld: true);
        Animator? animator = model.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is not null)
        {
            // A name already held is taken over rather than refused.
            Animators[NameOf(index)] = animator;
            SetAnimatorLayer(animator);
            SetDefaultIdleAnim();
        }
        if (Animators.Count == characters.Count)
        {
            IsPreviewsReady = true;
            World!.Log.Info("All Previews are ready");
        }
    }

    /// <summary>The animator name of the preview at <paramref name="index"/>.</summary>
    public static string NameOf(int index) => index switch { 0 => "Engineer", 1 => "Mercy", _ => "Soldier" };

    /// <summary>Loads the texture and makes it the camera's target; a failed load is logged and leaves the camera
    /// without one.</summary>
    public void AssignCameraTexture(Camera camera, AssetReference texture)
    {
        World!.Assets.LoadAsync<RenderTexture>(texture).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
            {
                World?.Log.Error($"Failed to load render texture: {texture}");
                return;
            }
            if (EngineObject.Alive(camera)) camera.TargetTexture = handle.Result;
        };
    }

    // ---- animators -------------------------------------------------------------------------------------------------

    /// <summary>Fires <paramref name="trigger"/> on the animator held under <paramref name="name"/>, if any.</summary>
    public void SetTriggerByName(string name, string trigger)
    {
        if (Animators.TryGetValue(name, out Animator? animator) && EngineObject.Alive(animator)) animator.SetTrigger(trigger);
    }

    /// <summary>The previews' pose: layer 1 off, "Preview" on.</summary>
    public void SetAnimatorLayer(Animator animator)
    {
        animator.SetLayerWeight(1, 0f);
        animator.SetBool("Preview", true);
    }

    /// <summary>Fires every model's idle trigger.</summary>
    public void SetDefaultIdleAnim()
    {
        foreach (KeyValuePair<string, Animator> entry in Animators)
        {
            if (!EngineObject.Alive(entry.Value)) continue;
            string? trigger = entry.Key switch { "Engineer" => "EngineerIdle", "Mercy" => "MercyIdle", "Soldier" => "SoldierIdle", _ => null };
            if (trigger is not null) entry.Value.SetTrigger(trigger);
        }
    }

    // ---- arrangements ----------------------------------------------------------------------------------------------

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        for (int i = 0; i < spawnPoints.Count && i < positions.Count; i++)
        {
            if (EngineObject.Alive(spawnPoints[i])) spawnPoints[i].Transform.LocalPosition = positions[i];
        }
    }

    /// <summary>Activates or deactivates each camera's object by the flag of the same index.</summary>
    public void SetCamerasActiveted(IReadOnlyList<Camera> cameras, IReadOnlyList<bool> active)
    {
        for (int i = 0; i < cameras.Count && i < active.Count; i++)
        {
            if (EngineObject.Alive(cameras[i])) cameras[i].SceneObject.SetActive(active[i]);
        }
    }

    /// <summary>Each camera of <see cref="Cameras"/>: world position item i, local Euler angles item i.</summary>
    public void SetCameraPosAndRot(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> angles)
    {
        for (int i = 0; i < Cameras.Count && i < positions.Count && i < angles.Count; i++)
        {
            if (!EngineObject.Alive(Cameras[i])) continue;
            Cameras[i].Transform.Position = positions[i];
            Cameras[i].Transform.LocalEulerAngles = angles[i];
        }
    }

    /// <summary>The main menu: heroes side by side, only the first camera on, framing all three.</summary>
    public IEnumerator SetMainMenuPositions() => Arrange(MainMenuPositions, MainMenuCamera, onlyFirst: true);

    /// <summary>The character selection: heroes apart, every camera on one hero, full length.</summary>
    public IEnumerator SetCharacterSelectionPositions() => Arrange(SpreadPositions, SelectionCamera, onlyFirst: false);

    /// <summary>The upgrade screen: heroes apart, every camera close from the knees up.</summary>
    public IEnumerator SetCloseUpPosition() => Arrange(SpreadPositions, CloseUpCamera, onlyFirst: false);

    /// <summary>Starts an arrangement on this component, in place of one still waiting; a pending clean-up is
    /// cancelled.</summary>
    public void StartArrangement(IEnumerator arrangement)
    {
        if (_cleanUp is not null)
        {
            StopRoutine(_cleanUp);
            _cleanUp = null;
        }
        if (_arrangement is not null) StopRoutine(_arrangement);
        _arrangement = StartRoutine(arrangement);
    }

    private IEnumerator Arrange(Vector3[] positions, Vector3 cameraPosition, bool onlyFirst)
    {
        if (SpawnedCharacters.Count == 0) SpawnCharacters();
        if (!IsPreviewsReady) yield return Wait.Until(_isReady);
        SetPositions(positions);
        for (int i = 0; i < Cameras.Count; i++)
        {
            Camera camera = Cameras[i];
            if (!EngineObject.Alive(camera)) continue;
            bool on = !onlyFirst || i == 0;
            camera.SceneObject.SetActive(on);
            if (on) camera.Transform.LocalPosition = cameraPosition;
        }
        _arrangement = null;
    }

    // ---- clean-up --------------------------------------------------------------------------------------------------

    /// <summary>Removes the hero previews after <see cref="CleanUpDelay"/> seconds (a request already waiting starts
    /// over).</summary>
    public void CleanSpawnedCharacters()
    {
        if (_cleanUp is not null) StopRoutine(_cleanUp);
        _cleanUp = StartRoutine(CleanUp());
    }

    private IEnumerator CleanUp()
    {
        yield return Wait.Seconds(CleanUpDelay);
        for (int i = 0; i < SpawnedCharacters.Count; i++)
        {
            if (EngineObject.Alive(SpawnedCharacters[i])) SpawnedCharacters[i].Destroy();
        }
        SpawnedCharacters.Clear();
        IsPreviewsReady = false;
        _generation++;
        _pendingLoads = 0;
        _cleanUp = null;
    }

    // ---- the puzzle preview ----------------------------------------------------------------------------------------

    /// <summary>Spawns a container at <see cref="PuzzleSpawnPosition"/> showing the puzzle screen in its own texture.</summary>
    public void SpawnPuzzleScreen()
    {
        if (PuzzleSpawnPosition is not { SceneObject.Exists: true } at)
        {
            World!.Log.Error("PreviewCharacters: no puzzle spawn position.");
            return;
        }
        World!.Assets.InstantiateAsync(PreviewContainer, at.Position, at.Rotation).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } container)
            {
                World?.Log.Error($"PreviewCharacters: the preview container '{PreviewContainer.Key}' could not be loaded.");
                return;
            }
            container.Transform.SetParent(at, keepWorld: true);
            World!.Assets.InstantiateAsync(PuzzleScreen, container.Transform).Completed += screen => PuzzleScreenLoaded(screen, container);
        };
    }

    private void PuzzleScreenLoaded(AssetHandle<SceneObject> handle, SceneObject container)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } screen || !container.Exists)
        {
            World?.Log.Error($"PreviewCharacters: the puzzle screen '{PuzzleScreen.Key}' could not be loaded.");
            return;
        }
        screen.Transform.SetParent(container.Transform.GetChild(MountIndex), keepWorld: false);
        screen.Transform.LocalPosition = PuzzleScreenPosition;
        screen.Transform.LocalEulerAngles = PuzzleScreenAngles;
        DirectionalLight? light = container.GetComponentInChildren<DirectionalLight>(includeInactive: true);
        if (light is not null) light.Transform.LocalPosition = PuzzleLightPosition;
        Camera? camera = container.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera is not null) AssignCameraTexture(camera, PuzzleRenderTexture);
    }
}

/// <summary>Lets editor-wired events reach the hero previews; every operation does nothing without an instance.</summary>
public sealed class PreviewCharactersBridge : Component
{
    /// <summary>Kept for wiring; the previews spawn with their first arrangement.</summary>
    public void SpawnCharacters() { }

    public void SpawnPuzzle() => PreviewCharacters.Instance?.SpawnPuzzleScreen();

    public void SetMainMenuPosition() => Arrange(static p => p.SetMainMenuPositions());

    public void SetCharacterSelection() => Arrange(static p => p.SetCharacterSelectionPositions());

    public void SetCloseUpPosition() => Arrange(static p => p.SetCloseUpPosition());

    public void CleanSpawnedCharacters() => PreviewCharacters.Instance?.CleanSpawnedCharacters();

    private static void Arrange(Func<PreviewCharacters, IEnumerator> arrangement)
    {
        PreviewCharacters? previews = PreviewCharacters.Instance;
        if (previews is not null) previews.StartArrangement(arrangement(previews));
    }
}
