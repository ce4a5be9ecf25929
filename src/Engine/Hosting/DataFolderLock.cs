using System.Runtime.InteropServices;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// One game process per data folder: two would save over each other's settings. The lock is the operating
/// system's (an exclusive <c>flock</c> on the folder itself on Linux and macOS, an unshared lock file elsewhere),
/// so it goes with the process however it ends, killed included, and leaves nothing to clean up. Take it once
/// at start; <see cref="Dispose"/> lets it go.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private const string LockFileName = ".lock";

    private int fd = -1;
    private FileStream? lockFile;

    private DataFolderLock(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The lock on <paramref name="folder"/> (which must exist), or null when another process holds
    /// it. A folder whose file system has no locks is used unlocked, with a warning line.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var held = new DataFolderLock(Path.GetFullPath(folder));
        bool? taken = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? held.TryFlock() : null;
        taken ??= held.TryLockFile();
        if (taken == false)
        {
            held.Dispose();
            return null;
        }
        return held;
    }

    public void Dispose()
    {
        if (fd >= 0)
        {
            Libc.Close(fd); // closing the last descriptor lets the lock go
            fd = -1;
        }
        lockFile?.Dispose();
        lockFile = null;
    }

    /// <summary>True when locked, false when another process holds it, null when this way cannot lock here.</summary>
    private unsafe bool? TryFlock()
    {
        byte[] z = System.Text.Encoding.UTF8.GetBytes(Folder + "\0");
        try
        {
            fixed (byte* path = z)
            {
                fd = Libc.Open(path, Libc.FolderFlags, 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (fd < 0)
        {
            return Unlocked($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        int result;
        do
        {
            result = Libc.Flock(fd, Libc.LOCK_EX | Libc.LOCK_NB);
        }
        while (result != 0 && Marshal.GetLastPInvokeError() == Libc.EINTR);
        if (result == 0)
        {
            return true;
        }
        int errno = Marshal.GetLastPInvokeError();
        if (errno == Libc.EWOULDBLOCK)
        {
            return false;
        }
        return Unlocked($"its file system has no locks ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    private bool? TryLockFile()
    {
        try
        {
            lockFile = new FileStream(Path.Combine(Folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33) // sharing or lock violation: another process has it
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unlocked($"its lock file cannot be made ({e.Message})");
        }
    }

    private bool Unlocked(string why)
    {
        Log.Warning($"The data folder {Folder} cannot be locked: {why}; a second copy of the game on it would not be stopped.");
        return true;
    }
}
