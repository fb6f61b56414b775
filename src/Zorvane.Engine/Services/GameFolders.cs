namespace Zorvane.Engine;

/// <summary>Where the services' files are: the shipped content and the player's data folder, the same folders the
/// resources loader and the preferences store use.</summary>
public static class GameFolders
{
    /// <summary>The shipped content folder (<see cref="ResourceLibrary.DefaultContentRoot"/>).</summary>
    public static string Content => ResourceLibrary.DefaultContentRoot;

    /// <summary>The player's data folder (<see cref="PreferencesStore.DefaultDirectory"/>: ZORVANE_DATA_DIR, else the local
    /// application data folder's "Zorvane"). Writers create it when they first write.</summary>
    public static string Data => PreferencesStore.DefaultDirectory;
}
