using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// How the game's screens, speech bubbles and dialogue reach the localization wrapper: one wired event carrying the
/// key, the text element and the parameters; its listener keeps the element localized with the parameters filled in.
/// </summary>
public sealed class QXB_LocalizationManagerBridge : Component
{
    private static readonly WorldSingleton<QXB_LocalizationManagerBridge> s_instance = new();

    public SceneEvent<string, Text, Dictionary<string, string>?> onGetLocalizedValueAndAddLocalizeComponent = new();

    public static QXB_LocalizationManagerBridge? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    /// <summary>A later duplicate removes only its own component.</summary>
    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    public void GetLocalizedValueAndAddLocalizeComponent(string key, Text element, Dictionary<string, string>? parameters) =>
        onGetLocalizedValueAndAddLocalizeComponent.Raise(key, element, parameters);
}
