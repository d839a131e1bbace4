using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Crusher.Engine.Core;

namespace Crusher.Engine.Storage;

/// <summary>
/// One writer per data folder: a lock file beside the save, locked for as long as the game or a save command uses
/// the folder (a lock the system drops when the process ends, however it ends), holding the process id for the
/// message of a second copy. A killed run's file is simply taken over. The lock belongs to the process: a second
/// take in the same process shares it (tests open a folder again to stand for a restart), another process is
/// refused. The file is emptied, never deleted, on release: deleting it would let two later runs lock two files.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "crusher.lock";

    private sealed class Held(FileStream file)
    {
        public FileStream File { get; } = file;
        public int Takers;
    }

    private static readonly Dictionary<string, Held> HeldHere = new(StringComparer.Ordinal);

    private readonly Held _held;
    private bool _released;

    private DataFolderLock(string path, Held held)
    {
        FilePath = path;
        _held = held;
    }

    public string FilePath { get; }

    /// <summary>
    /// Locks the folder, or throws <see cref="DataFolderInUseException"/> when another process holds it, or
    /// <see cref="SaveUnavailableException"/> when the lock file cannot be made (a read-only folder). Changes nothing in
    /// the folder when it throws.
    /// </summary>
    public static DataFolderLock Take(string directory)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        lock (HeldHere)
        {
            if (HeldHere.TryGetValue(path, out var shared))
            {
                shared.Takers++;
                return new DataFolderLock(path, shared);
            }
            var held = new Held(Open(path)) { Takers = 1 };
            HeldHere[path] = held;
            return new DataFolderLock(path, held);
        }
    }

    private static FileStream Open(string path)
    {
        var kind = FileKind.Of(path);
        if (kind is not (FileKindOf.Missing or FileKindOf.Regular))
            throw new SaveUnavailableException($"the lock file \"{path}\" cannot be used: {FileKind.Describe(kind)}; move it away and start again");
        string folder = Path.GetDirectoryName(path)!;
        FileStream file;
        try
        {
            // On Linux the lock is a record lock on the open file (below), so anyone may still read the id; elsewhere
            // the exclusive share mode is the lock.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsLinux() ? FileShare.ReadWrite : FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException(
                $"the save \"{Path.Combine(folder, SqlitePreferences.FileName)}\" cannot be used: its lock file \"{path}\" cannot be made ({e.Message}){FolderAccess.ReadOnlyNote(folder)}; nothing was changed", e);
        }
        if (OperatingSystem.IsLinux() && !TryLockAwhile(file))
        {
            int? holder = ReadPid(file);
            file.Dispose();
            throw new DataFolderInUseException(folder, holder);
        }
        try
        {
            if (ReadPid(file) is int earlier && earlier != Environment.ProcessId)
                Log.Info($"preferences: the data folder was left locked by process {earlier.ToString(CultureInfo.InvariantCulture)}, which ended without closing; this run takes it over");
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException e)
        {
            // A full disk may refuse the few bytes of the id: the lock itself holds all the same.
            Log.Debug($"preferences: the process id could not be written to \"{path}\": {e.Message}");
        }
        return file;
    }

    /// <summary>
    /// The record lock, tried for a short while: a lock just released can linger for a moment in a child process
    /// that was forked while it was held and has not yet replaced itself with its program.
    /// </summary>
    private static bool TryLockAwhile(FileStream file)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!RecordLock.TryLock(file))
        {
            if (waited.ElapsedMilliseconds >= LingerMilliseconds) return false;
            System.Threading.Thread.Sleep(10);
        }
        return true;
    }

    private const int LingerMilliseconds = 500;

    /// <summary>True when another live process holds the folder's lock (a game playing, a save command running).</summary>
    public static bool IsHeld(string directory, out int? holder)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        holder = null;
        lock (HeldHere)
            if (HeldHere.ContainsKey(path)) return false;
        if (!FileKind.IsRegular(path)) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, OperatingSystem.IsLinux() ? FileShare.ReadWrite : FileShare.None, 1, FileOptions.None);
            if (!OperatingSystem.IsLinux() || !RecordLock.IsLockedByOther(file)) return false;
            holder = ReadPid(file);
            return true;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Windows refuses a second open of a file held with FileShare.None as a sharing violation.
    private static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows() && (e.HResult & 0xFFFF) is 32 or 33;

    private static int? ReadPid(FileStream file)
    {
        try
        {
            Span<byte> buffer = stackalloc byte[32];
            file.Position = 0;
            int length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return int.TryParse(Encoding.ASCII.GetString(buffer[..length]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        lock (HeldHere)
        {
            if (_released) return;
            _released = true;
            if (--_held.Takers > 0) return;
            HeldHere.Remove(FilePath);
            // Released under the same lock as the removal: a take in between would find no entry here and yet
            // meet this file's record lock, and call its own process another copy.
            try
            {
                _held.File.SetLength(0);
            }
            catch (IOException e)
            {
                Log.Debug($"preferences: \"{FilePath}\" could not be emptied: {e.Message}");
            }
            // Closing the file releases the record lock.
            _held.File.Dispose();
        }
    }

    /// <summary>
    /// A write lock on the whole file that belongs to the open file itself (Linux's open file description locks):
    /// it conflicts with every other open of the file, in this process or another, and ends when the file closes
    /// or the process dies. Classic POSIX record locks on the file conflict with it too.
    /// </summary>
    internal static partial class RecordLock
    {
        private const int GetLock = 36; // F_OFD_GETLK
        private const int SetLock = 37; // F_OFD_SETLK
        private const short Write = 1; // F_WRLCK
        private const short Unlocked = 2; // F_UNLCK

        // struct flock on 64-bit Linux: type, whence, start, length (whole file when 0), pid (0 for these locks).
        [StructLayout(LayoutKind.Sequential)]
        private struct Flock
        {
            public short Type;
            public short Whence;
            public long Start;
            public long Length;
            public int Pid;
        }

        /// <summary>False only when another open of the file holds a lock on it; a system without these locks counts as free.</summary>
        public static bool TryLock(FileStream file)
        {
            var request = new Flock { Type = Write };
            if (fcntl((int)file.SafeFileHandle.DangerousGetHandle(), SetLock, ref request) == 0) return true;
            int error = Marshal.GetLastPInvokeError();
            if (error is 11 or 13) return false; // EAGAIN, EACCES: held
            Log.Debug($"preferences: the data folder cannot be locked here (errno {error.ToString(CultureInfo.InvariantCulture)}); the lock file still names this run");
            return true;
        }

        public static bool IsLockedByOther(FileStream file)
        {
            var probe = new Flock { Type = Write };
            return fcntl((int)file.SafeFileHandle.DangerousGetHandle(), GetLock, ref probe) == 0 && probe.Type != Unlocked;
        }

        [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        private static partial int fcntl(int fd, int command, ref Flock lockInfo);
    }
}

/// <summary>Another process (a second copy of the game, a save command) uses the data folder.</summary>
public sealed class DataFolderInUseException(string folder, int? holder)
    : Exception($"the data folder \"{folder}\" is in use by another copy of the game{(holder is int pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "")}; only one copy plays on a save at a time, and nothing was changed")
{
    public string Folder { get; } = folder;
    public int? Holder { get; } = holder;
}
