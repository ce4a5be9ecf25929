using System.Runtime.InteropServices;

namespace Valtorin.Engine.Settings;

/// <summary>The few C library file calls the engine makes on Linux and macOS, where the managed ones would make
/// objects on every save or cannot reach folders at all. The numbers are the same on both systems unless named
/// for one.</summary>
internal static unsafe partial class Libc
{
    public const int EPERM = 1;
    public const int EINTR = 4;
    public const int EACCES = 13;
    public const int EROFS = 30;
    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;

    /// <summary>"Locked by another" from a non-blocking <see cref="Flock"/>.</summary>
    public static int EWOULDBLOCK => OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC: a file that must be new.</summary>
    public static int CreateNewFlags => OperatingSystem.IsMacOS() ? 0x1 | 0x200 | 0x800 | 0x1000000 : 0x1 | 0x40 | 0x80 | 0x80000;

    /// <summary>O_RDONLY | O_DIRECTORY | O_CLOEXEC: a folder, to sync or to lock.</summary>
    public static int FolderFlags => OperatingSystem.IsMacOS() ? 0x100000 | 0x1000000 : 0x10000 | 0x80000;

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

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true)]
    public static partial int Unlink(byte* path);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);
}
