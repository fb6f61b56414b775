using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>Loads the content's tunable-number assets, falling back to the built-in values when a file is missing.</summary>
internal static class ContentConfig
{
    /// <summary>The asset at <paramref name="path"/>, or a new one with the built-in defaults after logging <paramref name="whenMissing"/>.</summary>
    public static T LoadOrDefault<T>(World world, string path, string whenMissing) where T : Asset, new()
    {
        T? loaded = world.Resources.Load<T>(path);
        if (loaded is not null) return loaded;
        world.Log.Warning(whenMissing);
        return new T();
    }
}
