using System.Runtime.InteropServices;

namespace TofuRun.Engine;

/// <summary>What kind of thing a path names, following symbolic links.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,

    /// <summary>The kind could not be told; treated as a regular file.</summary>
    Unknown,
}

/// <summary>
/// Tells a regular file from a FIFO, a device or a socket before anything opens it: opening a FIFO
/// waits for a writer that never comes, and a device must never be taken for a damaged profile and
/// moved aside. .NET shows no file types, so on Unix this asks the runtime's own native layer for the
/// path's status (its layout is the runtime's and the same on every Unix); elsewhere only files and
/// folders are told apart.
/// </summary>
internal static class FileType
{
    private const int ModeOffset = 4;
    private const int StatusBytes = 256;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        try
        {
            return Stat(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }
    }

    /// <summary>How <see cref="FileKind"/> reads in a message: "a FIFO", "a character device".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "nothing",
        _ => "a file",
    };

    private static unsafe FileKind Stat(string path)
    {
        byte* status = stackalloc byte[StatusBytes];
        if (SystemNativeStat(path, status) != 0)
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        int mode = *(int*)(status + ModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern unsafe int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);
}
