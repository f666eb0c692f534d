using System.Runtime.InteropServices;

namespace Quorvath.Platform;

/// <summary>
/// Tells a regular file from a pipe, a socket or a device under the same name. Opening a FIFO to read it waits
/// for a writer, for ever if none comes, so a reader asks first.
/// </summary>
public static partial class RegularFile
{
    private const int AtFdCwd = -100, StatxType = 1, TypeMask = 0xF000, Regular = 0x8000;
    // struct statx: stx_mode (16 bits) sits at byte 28 on every architecture.
    private const int ModeOffset = 28, StatxSize = 256;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>
    /// False for an existing path that is not a regular file (symbolic links are followed). True when the path
    /// is a regular file, does not exist (opening it reports that), or the system cannot be asked.
    /// </summary>
    public static bool IsRegularOrMissing(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux()) return !Directory.Exists(path);
        Span<byte> buffer = stackalloc byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return true;
        }
        catch (EntryPointNotFoundException) { return !Directory.Exists(path); }
        catch (DllNotFoundException) { return !Directory.Exists(path); }
        var mode = BitConverter.ToUInt16(buffer[ModeOffset..]);
        return (mode & TypeMask) == Regular;
    }
}
