using System.Runtime.InteropServices;
using System.Text;

namespace Lumora.Engine;

/// <summary>
/// Whether a path names a regular file that can be read through to its end. A pipe would make the
/// reader wait for a writer for ever, and a device such as /dev/zero never ends; a link is followed
/// to what it names. Asked before a file is opened, so a refusal comes at once and says why.
/// </summary>
public static class RegularFile
{
    /// <summary>Null for a regular file (or a link to one); otherwise why it is not read.</summary>
    public static string? WhyNot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path)) return "it is a folder, not a file";
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
                return "it is a link to nothing";
            if (!info.Exists)
            {
                // The platform shows bytes of a name that are not UTF-8 as U+FFFD, and such a name cannot be opened again.
                return Path.GetFileName(path).Contains('\uFFFD', StringComparison.Ordinal)
                    ? "its name is not valid UTF-8, so it cannot be opened; rename it"
                    : "there is no such file";
            }
            return KindOf(path) switch
            {
                Kind.Pipe => "it is a pipe, not a file",
                Kind.Device => "it is a device, not a file",
                Kind.Socket => "it is a socket, not a file",
                Kind.MaybeSpecial => "it is empty, or a pipe or a device rather than a file",
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    enum Kind { Regular, Pipe, Device, Socket, MaybeSpecial, Unknown }

    // The runtime's own file status (the same on every Unix it runs on): a flags field, then the mode
    // with the file type in its top bits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern unsafe int Stat(byte* path, byte* status);

    const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, SocketType = 0xC000;

    static unsafe Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return Kind.Regular;
        var name = Encoding.UTF8.GetBytes(path + "\0");
        // Larger than the status structure of any version.
        var status = stackalloc byte[512];
        try
        {
            fixed (byte* p = name)
            {
                if (Stat(p, status) != 0) return Kind.Unknown;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileInfo(path).Length == 0 ? Kind.MaybeSpecial : Kind.Regular;
        }
        int mode = *(int*)(status + 4) & TypeMask;
        return mode switch
        {
            Fifo => Kind.Pipe,
            CharDevice or BlockDevice => Kind.Device,
            SocketType => Kind.Socket,
            _ => Kind.Regular,
        };
    }
}
