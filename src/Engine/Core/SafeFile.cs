using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Bumpfall.Engine;

/// <summary>
/// File access for what the game keeps in its data folder: reads only regular files and only up to a
/// size limit (a FIFO would hang the start, a device would fill memory), creates folders 0700 and files
/// 0600 whatever the umask, and makes a rename durable by syncing its folder.
/// </summary>
public static class SafeFile
{
    /// <summary>Owner-only folder mode.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Owner-only file mode.</summary>
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there and <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) with a message for anything else that cannot be read.
    /// </summary>
    public static byte[] ReadRegular(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file.");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist.", path);
        using var stream = OpenForRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length));
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes.");
        }
        return buffer.ToArray();
    }

    /// <summary>Creates <paramref name="path"/> and its missing parents owner-only; an existing folder keeps its mode.</summary>
    public static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolder);
    }

    /// <summary>A new (or truncated) file for writing, created owner-only.</summary>
    internal static FileStream CreatePrivate(string path, FileMode mode = FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        return new FileStream(path, options);
    }

    /// <summary>Flushes a folder's entries to disk, so a rename into it survives a power cut. Best effort.</summary>
    internal static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Native.Open(folder, Native.ReadOnly | Native.CloseOnExec, 0);
        if (fd < 0) return;
        Native.FSync(fd);
        Native.Close(fd);
    }

    static FileStream OpenForRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Opened non-blocking so a FIFO cannot hang the open; its type is then checked on the open file.
        int fd = Native.Open(path, Native.ReadOnly | Native.NonBlock | Native.CloseOnExec | Native.NoCtty, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == 13 ? new UnauthorizedAccessException($"{path} cannot be read (permission denied).")
                : new IOException($"{path} cannot be opened (error {errno}).");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        string? kind = Native.NonRegularKind(fd);
        if (kind != null)
        {
            handle.Dispose();
            throw new IOException($"{path} is {kind}, not a regular file.");
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    static class Native
    {
        public const int ReadOnly = 0;
        public const int NonBlock = 0x800;
        public const int NoCtty = 0x100;
        public static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        static extern int FStat(int fd, byte[] buffer);

        /// <summary>Null for a regular file, else what it is ("a FIFO", "a device", ...).</summary>
        public static string? NonRegularKind(int fd)
        {
            // st_mode sits at byte 24 of struct stat on x86-64 and at 16 on the generic layout (arm64, riscv64).
            int offset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
            var buffer = new byte[256];
            try
            {
                if (FStat(fd, buffer) != 0) return null;
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
            int type = BitConverter.ToInt32(buffer, offset) & 0xF000;
            return type switch
            {
                0x8000 => null,
                0x1000 => "a FIFO",
                0x2000 or 0x6000 => "a device",
                0x4000 => "a folder",
                0xC000 => "a socket",
                _ => "not a plain file",
            };
        }
    }
}
