using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// How the game's screens, speech bubbles and dialogue reach the localization wrapper: one wired event carrying the
/// key, the text element and the parameters; its listener keeps the element localized with the parameters filled in.
/// </summary>
public sealed class QXB_LocalizationManagerBridge : Component
{
    private static readonly WorldLocal<QXB_LocalizationManagerBridge?> s_instance = new();

    public SceneEvent<string, Text, Dictionary<string, string>?> onGetLocalizedValueAndAddLocalizeComponent = new();

    public static QXB_LocalizationManagerBridge? Instance
    {
        get => EngineObject.Alive(s_instance.Value) ? s_instance.Value : null;
        set => s_instance.Value = value;
    }

    /// <summary>A later duplicate removes only its own component.</summary>
    protected override void OnCreate()
    {
        if (Instance is not null && Instance != this)
        {
            World!.Destroy(this);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (s_instance.Value == this) Instance = null;
    }

    public void GetLocalizedValueAndAddLocalizeComponent(string key, Text element, Dictionary<string, string>? parameters) =>
        onGetLocalizedValueAndAddLocalizeComponent.Raise(key, element, parameters);
}
