namespace Zorvane.Engine;

/// <summary>
/// One running game per data folder. The first process to open a folder holds the lock file
/// <see cref="FileName"/> in it for the rest of its life; a second process finds the lock taken, warns once and does
/// not write the folder (its preferences store runs on an in-memory copy). Within one process every store of the
/// folder shares the one lock.
/// </summary>
public static class DataFolderLock
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "zorvane.lock";

    private sealed class Folder
    {
        public FileStream? Handle;
        public bool HeldElsewhere;
        public bool Warned;
    }

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Folder> s_folders = new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> for this process unless it is already taken (the folder is made
    /// when missing). True when this process may write the folder: it holds the lock, or the lock could not be made at
    /// all (an unwritable place, where writes fail and are reported on their own). False when another process holds
    /// it; the first such answer per folder logs one warning.
    /// </summary>
    /// <param name="directory">The data folder.</param>
    /// <param name="log">Where the warning goes; null means the ambient world's log.</param>
    public static bool TryHold(string directory, Log? log = null)
    {
        string key = Normalize(directory);
        lock (s_gate)
        {
            if (!s_folders.TryGetValue(key, out Folder? folder))
            {
                folder = new Folder();
                s_folders[key] = folder;
                Take(key, folder, log ?? Log.Current);
            }
            if (folder.HeldElsewhere && !folder.Warned)
            {
                folder.Warned = true;
                (log ?? Log.Current).Warning(
                    $"Data folder '{directory}' is in use by another running game; this one keeps its saves in memory only and writes nothing there.");
            }
            return !folder.HeldElsewhere;
        }
    }

    private static void Take(string directory, Folder folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(directory);
            string path = Path.Combine(directory, FileName);
            FileStream? handle = DataFiles.TryOpenForWriting(path, append: false, out bool created, out string? problem);
            if (handle is null)
            {
                // A link, a pipe or a device in place of the lock file is left alone: nothing is written through it.
                log.Warning($"Data folder lock '{path}' is {problem}; it is left as it is and the folder is used without a lock.");
                return;
            }
            folder.Handle = handle; // kept open (and so locked) until the process ends
            if (!created) return; // an existing lock file keeps its content: only a file this process made is written
            try
            {
                handle.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                handle.Flush();
            }
            catch (IOException)
            {
                // the process id is only a hint for people; the lock is what counts
            }
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            folder.HeldElsewhere = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // No lock can be made here (a read-only place, a file where the folder should be): writes fail and say so.
        }
    }

    /// <summary>The lock is taken: EWOULDBLOCK from the file lock on Linux and macOS, a sharing or lock violation on
    /// Windows.</summary>
    private static bool IsHeldByAnother(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        return ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
               && (OperatingSystem.IsWindows() ? code is 32 or 33 : code is 11 or 35);
    }

    private static string Normalize(string directory) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
}
