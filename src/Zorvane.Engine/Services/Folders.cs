namespace Zorvane.Engine;

/// <summary>Where the game's files are: the content shipped beside the program, and the player's data folder.</summary>
public static class GameFolders
{
    /// <summary>The shipped content folder: ZORVANE_CONTENT_DIR when set, else "content" beside the program.</summary>
    public static string Content
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("ZORVANE_CONTENT_DIR");
            return string.IsNullOrWhiteSpace(env) ? Path.Combine(AppContext.BaseDirectory, "content") : env;
        }
    }

    /// <summary>The player's data folder: ZORVANE_DATA_DIR when set, else the local application data folder's "Zorvane".
    /// Not created here; writers create it when they first write.</summary>
    public static string Data
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return env;
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local)) local = Path.GetTempPath();
            return Path.Combine(local, "Zorvane");
        }
    }
}
