using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zorvane.Engine;

/// <summary>How reading a data file ended.</summary>
public enum DataFileRead
{
    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Something is at the path but it is not a readable regular file within the size limit.</summary>
    Bad,
}

/// <summary>
/// Careful file operations for the player's data folder, where anything may have been put in place of a file.
/// </summary>
/// <remarks>
/// Rules kept:
/// - reading opens without blocking and takes only regular files: a named pipe or a device at the path is refused at
///   once, never waited on or read without end; a file above the caller's limit is refused without being read;
/// - a new file is written to a temporary file with a fresh random name beside it, created exclusively (a file or link
///   already at that name is never followed or overwritten) and owner-only from the start, flushed, then renamed over
///   the target; after the rename the folder itself is flushed (on Linux), so the new name survives a power cut;
/// - a file set aside is moved to a name no file has yet ("{file}.{tag}", then "{file}.{tag}-2", "-3"…): nothing set
///   aside is ever overwritten.
/// </remarks>
public static class DataFiles
{
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int SIfMt = 0xF000;
    private const int SIfReg = 0x8000;
    private const int ENoEnt = 2;
    private const int ENotDir = 20;

    private const int OWrOnly = 0x1;
    private const int ORdWr = 0x2;
    private const int OCreat = 0x40;
    private const int OExcl = 0x80;
    private const int OAppend = 0x400;
    private const int EExist = 17;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int ELoop = 40;

    private static int s_nativeState; // 0 untried, 1 usable, -1 not available

    /// <summary>The flag that makes open refuse a symbolic link as the last part of the path (it differs between
    /// processor families).</summary>
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>The largest text file the game reads by default (content, remote values, sheets given on the command
    /// line).</summary>
    public const long DefaultMaxTextBytes = 16L * 1024 * 1024;

    /// <summary>Reads the whole text file (UTF-8) at <paramref name="path"/> through <see cref="TryRead"/>: regular
    /// files only, without blocking, at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The largest file accepted.</param>
    /// <param name="text">The text when <see cref="DataFileRead.Read"/>, else null.</param>
    /// <param name="problem">Why the file was refused when <see cref="DataFileRead.Bad"/>, else null.</param>
    /// <param name="encoding">How the bytes are decoded (UTF-8 by default, a leading byte-order mark dropped).</param>
    public static DataFileRead TryReadText(string path, long maxBytes, out string? text, out string? problem, Encoding? encoding = null)
    {
        text = null;
        DataFileRead read = TryRead(path, maxBytes, out byte[]? bytes, out problem);
        if (read != DataFileRead.Read) return read;
        try
        {
            ReadOnlySpan<byte> span = bytes;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            text = (encoding ?? Encoding.UTF8).GetString(span);
            return DataFileRead.Read;
        }
        catch (DecoderFallbackException ex)
        {
            problem = ex.Message;
            return DataFileRead.Bad;
        }
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> for writing without following a link at that name and without
    /// blocking: a symbolic link, a named pipe, a device or a folder there is refused (null, with
    /// <paramref name="problem"/>). The file is made owner-only when missing; an existing file is never truncated.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="append">Whether every write goes to the end of the file (a record appended to); else the file is
    /// opened for reading and writing at its start and locked for this process alone (an <see cref="IOException"/>
    /// when another process holds it, as <see cref="FileShare.None"/> reports it).</param>
    /// <param name="created">Whether this call made the file.</param>
    /// <param name="problem">Why the file was refused, else null.</param>
    public static FileStream? TryOpenForWriting(string path, bool append, out bool created, out string? problem)
    {
        created = false;
        problem = null;
        if (UseNative())
        {
            try
            {
                return OpenForWritingNative(path, append, out created, out problem);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                s_nativeState = -1;
            }
        }
        return OpenForWritingManaged(path, append, out created, out problem);
    }

    /// <summary>Reads the whole file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The largest file accepted.</param>
    /// <param name="bytes">The content when <see cref="DataFileRead.Read"/>, else null.</param>
    /// <param name="problem">Why the file was refused when <see cref="DataFileRead.Bad"/>, else null.</param>
    public static DataFileRead TryRead(string path, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        try
        {
            if (UseNative())
            {
                DataFileRead? native = TryReadNative(path, maxBytes, out bytes, out problem);
                if (native is { } done) return done;
            }
            return TryReadManaged(path, maxBytes, out bytes, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            bytes = null;
            problem = ex.Message;
            return DataFileRead.Bad;
        }
    }

    /// <summary>Writes <paramref name="content"/> to a new temporary file beside <paramref name="path"/> (fresh random
    /// name, created exclusively, owner-only) and returns its path; the folder is made when missing.</summary>
    /// <param name="path">The file the temporary file will replace.</param>
    /// <param name="content">What to write.</param>
    /// <param name="flushToDisk">Whether the content is forced to the disk before returning.</param>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> content, bool flushToDisk)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + "." + RandomSuffix() + ".tmp";
        try
        {
            using FileStream fs = CreateExclusive(temp);
            fs.Write(content);
            fs.Flush(flushToDisk);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Renames a temporary file from <see cref="WriteTemporary"/> over <paramref name="path"/>, the previous
    /// content becoming <paramref name="backupPath"/> when given; then flushes the folder when asked.</summary>
    /// <param name="temporaryPath">The temporary file.</param>
    /// <param name="path">The file it replaces.</param>
    /// <param name="backupPath">Where the previous content goes, or null to drop it.</param>
    /// <param name="flushToDisk">Whether the folder's entries are forced to the disk after the rename.</param>
    public static void Commit(string temporaryPath, string path, string? backupPath, bool flushToDisk)
    {
        try
        {
            if (backupPath is not null && File.Exists(path)) File.Replace(temporaryPath, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
        if (flushToDisk) FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> at once: <see cref="WriteTemporary"/> then
    /// <see cref="Commit"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="content">What to write.</param>
    /// <param name="backupPath">Where the previous content goes, or null to drop it.</param>
    /// <param name="flushToDisk">Whether the content and the folder are forced to the disk.</param>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content, string? backupPath = null, bool flushToDisk = true)
    {
        string temp = WriteTemporary(path, content, flushToDisk);
        Commit(temp, path, backupPath, flushToDisk);
    }

    /// <summary>Moves whatever is at <paramref name="path"/> (a file, a link, a pipe, a folder) to the first free name of
    /// "{path}.{tag}", "{path}.{tag}-2", "{path}.{tag}-3"… and returns that name; null when nothing was there.</summary>
    /// <param name="path">What to set aside.</param>
    /// <param name="tag">Why, as a word in the new name ("corrupt", "newer").</param>
    public static string? MoveAside(string path, string tag)
    {
        if (!Occupied(path)) return null;
        for (int n = 1; n < 10_000; n++)
        {
            string candidate = AsideName(path, tag, n);
            if (Occupied(candidate)) continue;
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (Occupied(candidate))
            {
                // taken in the meantime: try the next name
            }
        }
        throw new IOException($"No free name to set '{path}' aside.");
    }

    /// <summary>Removes temporary files that <see cref="WriteTemporary"/> left beside <paramref name="path"/> when the
    /// process died before the rename (and the fixed "{path}.tmp" of earlier versions). Failures are ignored.</summary>
    /// <param name="path">The file whose temporary files are removed.</param>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is null || !Directory.Exists(dir)) return;
            string name = Path.GetFileName(path);
            foreach (string file in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                string rest = Path.GetFileName(file)[name.Length..];
                if (rest == ".tmp" || (rest.Length == 1 + 16 + 4 && rest.EndsWith(".tmp", StringComparison.Ordinal))) TryDelete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Forces the folder's list of names to the disk, so a rename just done survives a power cut. Done on
    /// Linux (fsync of the folder); elsewhere the system's rename is relied on. Failures are ignored.</summary>
    private static void FlushDirectory(string directory)
    {
        if (!UseNative()) return;
        try
        {
            int fd = open(NullTerminated(directory), OCloExec, 0);
            if (fd < 0) return;
            try
            {
                _ = fsync(fd);
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_nativeState = -1;
        }
    }

    /// <summary>Opens a new file for writing that must not exist yet (no link or file at the name is followed), with
    /// owner-only access from its creation.</summary>
    private static FileStream CreateExclusive(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    private static string AsideName(string path, string tag, int n) => n == 1 ? $"{path}.{tag}" : $"{path}.{tag}-{n}";

    /// <summary>Whether anything, a dangling link included, is at the path.</summary>
    private static bool Occupied(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string RandomSuffix()
    {
        Span<byte> random = stackalloc byte[8];
        RandomNumberGenerator.Fill(random);
        return Convert.ToHexStringLower(random);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static FileStream? OpenForWritingNative(string path, bool append, out bool created, out string? problem)
    {
        created = false;
        problem = null;
        byte[] name = NullTerminated(path);
        int access = (append ? OWrOnly | OAppend : ORdWr) | ONoFollow | ONonBlock | OCloExec;
        int fd = open(name, access | OCreat | OExcl, 0x180); // 0600
        if (fd >= 0) created = true;
        else if (Marshal.GetLastPInvokeError() == EExist) fd = open(name, access, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno == ELoop ? "a symbolic link, not a file" : Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (!append && flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (created) TryDelete(path);
            created = false;
            // Reported as the managed file lock reports it, so callers tell "held by another process" the same way.
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        if (TryStat(fd, StatxType, out int mode, out _) && (mode & SIfMt) != SIfReg)
        {
            handle.Dispose();
            problem = "not a regular file (a pipe, device or socket)";
            return null;
        }
        return new FileStream(handle, append ? FileAccess.Write : FileAccess.ReadWrite, 1);
    }

    private static FileStream? OpenForWritingManaged(string path, bool append, out bool created, out string? problem)
    {
        created = false;
        problem = null;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            problem = "a symbolic link, not a file";
            return null;
        }
        if (Directory.Exists(path))
        {
            problem = "a folder, not a file";
            return null;
        }
        created = !info.Exists;
        var options = new FileStreamOptions
        {
            Mode = append ? FileMode.Append : FileMode.OpenOrCreate,
            Access = append ? FileAccess.Write : FileAccess.ReadWrite,
            Share = append ? FileShare.ReadWrite : FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    private static DataFileRead TryReadManaged(string path, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "a folder, not a file";
            return DataFileRead.Bad;
        }
        if (!File.Exists(path)) return DataFileRead.Missing;
        long length = new FileInfo(path).Length;
        if (length > maxBytes)
        {
            problem = $"larger than {maxBytes} bytes";
            return DataFileRead.Bad;
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        return ReadBounded(fs, length, maxBytes, out bytes, out problem);
    }

    /// <summary>The Linux path: open without blocking, check the kind and size of what was opened, read. Null when the
    /// native calls are not available (the managed path is used then).</summary>
    private static DataFileRead? TryReadNative(string path, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        int fd;
        try
        {
            fd = open(NullTerminated(path), ONonBlock | OCloExec, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_nativeState = -1;
            return null;
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir) return DataFileRead.Missing;
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return DataFileRead.Bad;
        }
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        long length = -1;
        if (TryStat(fd, StatxType | StatxSize, out int mode, out long size))
        {
            if ((mode & SIfMt) != SIfReg)
            {
                problem = (mode & SIfMt) == 0x4000 ? "a folder, not a file" : "not a regular file (a pipe, device or socket)";
                return DataFileRead.Bad;
            }
            length = size;
            if (length > maxBytes)
            {
                problem = $"larger than {maxBytes} bytes";
                return DataFileRead.Bad;
            }
        }
        // Without statx (old kernels or C libraries) the bounded read below still cannot run without end.
        using var fs = new FileStream(handle, FileAccess.Read, 1);
        return ReadBounded(fs, length, maxBytes, out bytes, out problem);
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> bytes; more than that refuses the file.</summary>
    private static DataFileRead ReadBounded(Stream stream, long expected, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        using var buffer = new MemoryStream(expected is > 0 and <= int.MaxValue ? (int)Math.Min(expected, maxBytes) : 0);
        byte[] chunk = new byte[expected is >= 0 and < 16 * 1024 ? (int)expected + 1 : 16 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes)
            {
                problem = $"larger than {maxBytes} bytes";
                return DataFileRead.Bad;
            }
            buffer.Write(chunk, 0, n);
        }
        bytes = buffer.ToArray();
        return DataFileRead.Read;
    }

    private static bool UseNative()
    {
        if (s_nativeState != 0) return s_nativeState > 0;
        bool usable = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64
                                                    or Architecture.X86 or Architecture.Arm;
        s_nativeState = usable ? 1 : -1;
        return usable;
    }

    private static byte[] NullTerminated(string path)
    {
        int n = Encoding.UTF8.GetByteCount(path);
        byte[] bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }
    /// <summary>The file type and mode bits and the size of an open file, from statx; false when the call is not there
    /// or fails (then nothing is known of it).</summary>
    private static bool TryStat(int fd, uint mask, out int mode, out long size)
    {
        mode = 0;
        size = -1;
        byte[] stat = new byte[256];
        try
        {
            if (statx(fd, [0], AtEmptyPath, mask, stat) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(stat, 0x1C);
        size = (long)BitConverter.ToUInt64(stat, 0x28);
        return true;
    }


    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] statxBuffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
