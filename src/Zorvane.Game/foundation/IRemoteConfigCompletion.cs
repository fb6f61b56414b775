using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// What the foundation needs of the remote-configuration manager: when a fetch completes, every listed parameter's
/// text has been turned into its declared type with <see cref="QXB_Utility.ConvertStringToType"/> and the name → value
/// dictionary is raised on <see cref="onRemoteConfigComplete"/>. Configuration assets take the values when content
/// wires <see cref="QXB_Config.OnRemoteConfigFetched"/> to that event. The services package implements it.
/// </summary>
public interface IRemoteConfigCompletion
{
    /// <summary>Set once the fetch has completed and the values were raised.</summary>
    bool isRemoteConfigReady { get; }

    /// <summary>Raised with the converted values when the fetch completes.</summary>
    SceneEvent<Dictionary<string, object?>> onRemoteConfigComplete { get; }
}
