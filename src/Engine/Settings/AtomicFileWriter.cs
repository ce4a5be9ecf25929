using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Valtorin.Engine.Settings;

/// <summary>
/// Replaces one file's contents atomically: the bytes go to a temporary file beside it, are synced to disk, and the
/// temporary file is renamed over the file, so a crash leaves either the old or the new file, never a torn one.
/// <para>On Linux and macOS it calls the C library with both paths encoded once, so a save makes no object (the
/// game saves at every run start, in play); elsewhere, or if the C library cannot be reached, it goes through
/// <see cref="File.OpenHandle"/>, which makes a handle object per save. A refusal throws
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> and leaves the file as it was.</para>
/// </summary>
internal sealed partial class AtomicFileWriter
{
    private static bool nativeBroken;

    private readonly byte[] pathZ;
    private readonly byte[] tempZ;

    public AtomicFileWriter(string path)
    {
        FilePath = path;
        TempPath = path + ".tmp";
        pathZ = Encode(FilePath);
        tempZ = Encode(TempPath);
    }

    public string FilePath { get; }

    public string TempPath { get; }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!nativeBroken && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            try
            {
                WriteNative(bytes);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeBroken = true;
            }
        }
        WriteManaged(bytes);
    }

    private void WriteManaged(ReadOnlySpan<byte> bytes)
    {
        using (SafeFileHandle file = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private unsafe void WriteNative(ReadOnlySpan<byte> bytes)
    {
        int fd;
        fixed (byte* temp = tempZ)
        {
            do
            {
                fd = Native.Open(temp, OpenFlags, 0x1B6); // rw-rw-rw- less the umask, as File.OpenHandle creates
            }
            while (fd < 0 && Marshal.GetLastPInvokeError() == Native.EINTR);
        }
        if (fd < 0)
        {
            throw Failure("open", TempPath);
        }
        bool closed = false;
        try
        {
            fixed (byte* data = bytes)
            {
                long done = 0;
                while (done < bytes.Length)
                {
                    nint n = Native.Write(fd, data + done, bytes.Length - (nint)done);
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Native.EINTR)
                        {
                            continue;
                        }
                        throw Failure("write", TempPath);
                    }
                    done += n;
                }
            }
            if (Native.FSync(fd) != 0)
            {
                throw Failure("sync", TempPath);
            }
            closed = true;
            if (Native.Close(fd) != 0)
            {
                throw Failure("close", TempPath);
            }
        }
        finally
        {
            if (!closed)
            {
                Native.Close(fd);
            }
        }
        fixed (byte* temp = tempZ)
        fixed (byte* path = pathZ)
        {
            if (Native.Rename(temp, path) != 0)
            {
                throw Failure("rename", FilePath);
            }
        }
    }

    // O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC; the numbers differ between the two systems.
    private static int OpenFlags => OperatingSystem.IsMacOS() ? 0x1 | 0x200 | 0x400 | 0x1000000 : 0x1 | 0x40 | 0x200 | 0x80000;

    /// <summary>The refusal as the exception the managed calls would throw (allocating is fine here: it is rare).</summary>
    private static Exception Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)} ({what} '{path}')";
        return errno is Native.EACCES or Native.EPERM or Native.EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static byte[] Encode(string path)
    {
        string full = Path.GetFullPath(path);
        var z = new byte[Encoding.UTF8.GetByteCount(full) + 1];
        Encoding.UTF8.GetBytes(full, z);
        return z;
    }

    private static unsafe partial class Native
    {
        // The same numbers on Linux and macOS.
        public const int EPERM = 1;
        public const int EINTR = 4;
        public const int EACCES = 13;
        public const int EROFS = 30;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
        public static partial int Open(byte* path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        public static partial nint Write(int fd, byte* buffer, nint count);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int FSync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);

        [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
        public static partial int Rename(byte* from, byte* to);
    }
}
