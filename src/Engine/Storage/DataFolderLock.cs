using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Crusher.Engine.Core;

namespace Crusher.Engine.Storage;

/// <summary>
/// One writer per data folder: a lock file beside the save, held locked (an exclusive OS lock, which the system
/// drops when the process ends however it ends) for as long as the game or a save command uses the folder, and
/// holding the process id for the message of a second copy. A killed run's file is simply taken over. The file is
/// emptied, never deleted, on release: deleting it would let two later runs lock two different files.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "crusher.lock";

    private readonly FileStream _file;

    private DataFolderLock(string path, FileStream file)
    {
        FilePath = path;
        _file = file;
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
        var kind = FileKind.Of(path);
        if (kind is not (FileKindOf.Missing or FileKindOf.Regular))
            throw new SaveUnavailableException($"the lock file \"{path}\" cannot be used: {FileKind.Describe(kind)}; move it away and start again");
        FileStream file;
        try
        {
            // FileShare.None is an exclusive lock on the open file on every platform .NET runs on.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsLockedByOther(e))
        {
            throw new DataFolderInUseException(Path.GetDirectoryName(path)!, HolderOf(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException(
                $"the save \"{Path.Combine(Path.GetDirectoryName(path)!, SqlitePreferences.FileName)}\" cannot be used: its lock file \"{path}\" cannot be made ({e.Message}){FolderAccess.ReadOnlyNote(Path.GetDirectoryName(path)!)}; nothing was changed", e);
        }
        try
        {
            int? earlier = ReadPid(file);
            if (earlier is int pid && pid != Environment.ProcessId)
                Log.Info($"preferences: the data folder was left locked by process {pid.ToString(CultureInfo.InvariantCulture)}, which ended without closing; this run takes it over");
            byte[] text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(text);
            file.Flush();
        }
        catch (IOException e)
        {
            // A full disk may refuse the few bytes of the id: the lock itself holds all the same.
            Log.Debug($"preferences: the process id could not be written to \"{path}\": {e.Message}");
        }
        return new DataFolderLock(path, file);
    }

    /// <summary>True when a live process holds the folder's lock (a game playing, a save command running).</summary>
    public static bool IsHeld(string directory, out int? holder)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        holder = null;
        if (!FileKind.IsRegular(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return false;
        }
        catch (IOException e) when (IsLockedByOther(e))
        {
            holder = HolderOf(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The lock refused: EWOULDBLOCK on Linux and macOS, a sharing violation on Windows. Other errors (a read-only
    // file system) are no other process.
    private static bool IsLockedByOther(IOException e) =>
        e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33 && OperatingSystem.IsWindows();

    // Any open through .NET asks for a shared lock, which the holder's refuses: the id is read past it.
    private static unsafe int? HolderOf(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            int fd = open(path, 0);
            if (fd < 0) return null;
            byte* buffer = stackalloc byte[32];
            nint length = read(fd, buffer, 32);
            close(fd);
            return length > 0 ? ParsePid(new ReadOnlySpan<byte>(buffer, (int)length)) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private static int? ParsePid(ReadOnlySpan<byte> text) =>
        int.TryParse(Encoding.ASCII.GetString(text).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);

    private static int? ReadPid(FileStream file)
    {
        Span<byte> buffer = stackalloc byte[32];
        file.Position = 0;
        int length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return ParsePid(buffer[..length]);
    }

    public void Dispose()
    {
        try
        {
            _file.SetLength(0);
        }
        catch (IOException e)
        {
            Log.Debug($"preferences: \"{FilePath}\" could not be emptied: {e.Message}");
        }
        _file.Dispose();
    }
}

/// <summary>Another process (a second copy of the game, a save command) uses the data folder.</summary>
public sealed class DataFolderInUseException(string folder, int? holder)
    : Exception($"the data folder \"{folder}\" is in use by another copy of the game{(holder is int pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "")}; only one copy plays on a save at a time, and nothing was changed")
{
    public string Folder { get; } = folder;
    public int? Holder { get; } = holder;
}
