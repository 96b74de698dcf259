using System.Runtime.InteropServices;

namespace Kovra.Desktop.Replay;

/// <summary>
/// What kind of file a path names, without opening it (opening a named pipe waits for a writer). Asked of the
/// system through statx, whose record is laid out alike on every Linux machine; elsewhere, or when the call is
/// not there, the kind is not known (null).
/// </summary>
internal static class FileKind
{
    public const int Regular = 0x8000, Directory = 0x4000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000, Link = 0xA000;

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeOffset = 28;   // stx_mask, stx_blksize, stx_attributes, stx_nlink, stx_uid, stx_gid, then stx_mode

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The type bits of the file's mode (links followed), or null when they cannot be asked for.</summary>
    public static int? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;   // a missing file: the open says why
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
    }

    public static string Describe(int kind) => kind switch
    {
        Directory => "a folder",
        Fifo => "a named pipe",
        CharDevice => "a character device",
        BlockDevice => "a block device",
        Socket => "a socket",
        _ => "not a plain file",
    };
}
