using System.Runtime.InteropServices;

namespace Skyvault.Engine;

/// <summary>What kind of thing sits at a path, without opening it (opening a named pipe blocks).</summary>
static class FileKind
{
    /// <summary>"a named pipe", "a socket", ... for anything at the path that is not a plain file; null for a file or nothing.</summary>
    internal static string? NotAFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows()) return null;
        int mode;
        try
        {
            var status = new byte[512];     // larger than the runtime's status record on every platform
            if (Stat(path, status) != 0) return null;      // absent (or a dangling link): SQLite makes the file
            mode = BitConverter.ToInt32(status, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0xC000 => "a socket",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    // The runtime's own stat shim: the same record layout on every Unix the runtime supports
    // (flags, then the mode with the file-type bits), so no per-platform struct is needed here.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
