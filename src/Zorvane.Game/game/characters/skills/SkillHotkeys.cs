using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// Keys for the skill overlay: Q presses the first skill button under the overlay's skill area, E and R the first and
/// second request buttons under its request area, as a tap would (<see cref="Button.Click"/>: nothing while the button
/// is not interactable). The gamepad's left, top and right face buttons do the same. Nothing is pressed while the debug
/// console has the keyboard, while the game is paused, or where a tap would not reach the button (a screen's dim over
/// the skill strip). Each frame the buttons' key labels are written, so a button spawned later shows its key.
/// </summary>
public sealed class SkillHotkeys : Component
{
    public const string OwnSlot = "own";
    public const string FirstRequestSlot = "req1";
    public const string SecondRequestSlot = "req2";

    public SkillsOverlayUI? overlay;
    public Key ownKey = Key.Q;
    public Key firstRequestKey = Key.E;
    public Key secondRequestKey = Key.R;
    public GamepadButton ownPad = GamepadButton.West;
    public GamepadButton firstRequestPad = GamepadButton.North;
    public GamepadButton secondRequestPad = GamepadButton.East;
    public string ownLabel = "Q";
    public string firstRequestLabel = "E";
    public string secondRequestLabel = "R";

    protected override void OnUpdate()
    {
        if (World is null || !EngineObject.Alive(overlay)) return;
        WriteLabels();
        if (World.System<PlatformServices>().Console.IsOpen) return;
        Input input = Input.Of(World);
        if (input.GetKeyDown(ownKey) || input.GetGamepadButtonDown(ownPad)) PressByKey(false, 0);
        if (input.GetKeyDown(firstRequestKey) || input.GetGamepadButtonDown(firstRequestPad)) PressByKey(true, 0);
        if (input.GetKeyDown(secondRequestKey) || input.GetGamepadButtonDown(secondRequestPad)) PressByKey(true, 1);
    }

    /// <summary>A key's press: like a tap, it reaches the button only where a tap at its centre would, so nothing is
    /// pressed while the game is paused (time scale 0) or a screen's dim covers the skill strip (the settings, a result
    /// screen).</summary>
    private void PressByKey(bool request, int index)
    {
        if (World is not { } world || world.Time.TimeScale <= 0f) return;
        SkillButtonUI? marker = Find(request, index);
        if (marker is null || !OnTop(world, marker.Transform)) return;
        Press(request, index);
    }

    /// <summary>Whether the interface's hit test at the centre of <paramref name="target"/>'s rect picks it or a part of
    /// it.</summary>
    private static bool OnTop(World world, Transform target)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        if (!ui.TryGetToScreen(target, out System.Numerics.Matrix3x2 toScreen)) return false;
        RectTransform? rect = target.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return false;
        Graphic? hit = ui.Raycast(System.Numerics.Vector2.Transform(rect.Rect.Center, toScreen));
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == target) return true;
        }
        return false;
    }

    /// <summary>Presses the slot named "own", "req1" or "req2"; false for another name or when no button answers.</summary>
    public bool Press(string slot) => slot.ToLowerInvariant() switch
    {
        OwnSlot => Press(false, 0),
        FirstRequestSlot => Press(true, 0),
        SecondRequestSlot => Press(true, 1),
        _ => false,
    };

    /// <summary>Clicks the <paramref name="index"/>-th skill button of the request or skill area; false when there is
    /// none or it is not interactable.</summary>
    public bool Press(bool request, int index)
    {
        SkillButtonUI? marker = Find(request, index);
        if (marker is null) return false;
        Button? button = marker.GetComponent<Button>();
        return EngineObject.Alive(button) && button.Click();
    }

    /// <summary>The <paramref name="index"/>-th live, active button marker under an area, in child order.</summary>
    public SkillButtonUI? Find(bool request, int index)
    {
        Transform? parent = EngineObject.Alive(overlay) ? overlay.ButtonParent(request) : null;
        if (parent is null) return null;
        int seen = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (!child.Exists || !child.ActiveSelf) continue;
            SkillButtonUI? marker = child.GetComponent<SkillButtonUI>();
            if (marker is null) continue;
            if (seen == index) return marker;
            seen++;
        }
        return null;
    }

    private void WriteLabels()
    {
        Label(Find(false, 0), ownLabel);
        Label(Find(true, 0), firstRequestLabel);
        Label(Find(true, 1), secondRequestLabel);
    }

    private static void Label(SkillButtonUI? marker, string label)
    {
        if (marker is null || !EngineObject.Alive(marker.keyLabel)) return;
        if (!string.Equals(marker.keyLabel.Content, label, StringComparison.Ordinal)) marker.keyLabel.Content = label;
    }
}
