using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The content's one rule for a configuration asset without a usable file. The asset is loaded by
/// <see cref="QXB_Utility.LoadConfig{T}(World)"/> (from "Config/" + its type name); when there is no file, or the file
/// cannot be used (it does not parse, or names another class), one warning says so and a new
/// asset with the built-in values stands in. The stand-in is registered at the asset's path, so the
/// world reads and reports the file once and every later load gets the same values.
/// </summary>
internal static class ContentConfig
{
    public static T LoadOrDefault<T>(World world) where T : Asset, new()
    {
        T? loaded = QXB_Utility.LoadConfig<T>(world);
        if (loaded is not null) return loaded;
        string path = QXB_Utility.ConfigPath(typeof(T));
        bool exists = File.Exists(world.Resources.FilePathOf(path));
        world.Log.Warning(exists
            ? $"{path} could not be used; the built-in values are used."
            : $"{path} is missing; the built-in values are used.");
        var builtIn = new T();
        world.Resources.Register(path, builtIn);
        return builtIn;
    }
}
