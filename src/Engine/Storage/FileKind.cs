using System.Runtime.InteropServices;

namespace Crusher.Engine.Storage;

/// <summary>What a path names, asked without opening it: opening a named pipe waits for a writer, a device may never end.</summary>
public enum FileKindOf
{
    Missing,
    Regular,
    Folder,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>
/// Tells regular files from named pipes, devices and sockets. Only a regular file may be handed to SQLite or read
/// as a save, a backup or an import. Symbolic links are followed, as opening the path would.
/// </summary>
public static partial class FileKind
{
    public static FileKindOf Of(string path)
    {
        if (Directory.Exists(path)) return FileKindOf.Folder;
        if (!File.Exists(path)) return FileKindOf.Missing;
        if (!OperatingSystem.IsLinux()) return FileKindOf.Regular;
        return ModeOf(path) switch
        {
            null => FileKindOf.Regular,
            0x1000 => FileKindOf.NamedPipe,
            0x2000 or 0x6000 => FileKindOf.Device,
            0xC000 => FileKindOf.Socket,
            0x4000 => FileKindOf.Folder,
            _ => FileKindOf.Regular,
        };
    }

    public static bool IsRegular(string path) => Of(path) == FileKindOf.Regular;

    /// <summary>" is a named pipe, not a file" and the like, for messages; "" for a regular file.</summary>
    public static string Describe(FileKindOf kind) => kind switch
    {
        FileKindOf.Missing => "there is no such file",
        FileKindOf.Folder => "it is a folder, not a file",
        FileKindOf.NamedPipe => "it is a named pipe (FIFO), not a file",
        FileKindOf.Device => "it is a device, not a file",
        FileKindOf.Socket => "it is a socket, not a file",
        _ => "",
    };

    // statx's layout is the same on every Linux architecture: the file type sits in stx_mode at byte 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    private static unsafe int? ModeOf(string path)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return *(ushort*)(buffer + ModeOffset) & TypeMask;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
