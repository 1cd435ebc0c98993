using System.Runtime.InteropServices;

namespace Kobalen.Servers.Files;

/// <summary>
/// What kind of file system entry a path names, without opening it: a named pipe, a socket or a device opened
/// for reading can block or never end, so only a regular file is served.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>True when the path names a regular file itself (a symbolic link is not followed).</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        // The extended status record has the same layout on every Linux architecture; its mode is at byte 28.
        var record = new byte[256];
        if (statx(AtCurrentFolder, path, AtNoFollow, WantType, record) != 0) return false;
        return (BitConverter.ToUInt16(record, ModeOffset) & TypeBits) == RegularFile;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);
}
