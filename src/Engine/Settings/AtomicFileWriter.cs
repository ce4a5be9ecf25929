using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Valtorin.Engine.Settings;

/// <summary>
/// Replaces one file's contents atomically: the bytes go to a temporary file beside it (<c>name.&lt;guid&gt;.tmp</c>,
/// a new name for every write, so two writers of one file never share one), are synced to disk, and the
/// temporary file is renamed over the file; then the folder is synced, so the rename itself survives a power
/// cut. A crash leaves either the old or the new file, never a torn one. For any file of the game's folders
/// (settings, downloads, caches); safe from any thread.
/// <para>On Linux and macOS it calls the C library with both paths encoded once, so a write makes no object
/// (the game saves at every run start, in play); elsewhere, or if the C library cannot be reached, it goes
/// through <see cref="File.OpenHandle"/>, which makes a handle object per write and cannot sync the folder. A
/// refusal throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, leaves the file as
/// it was and removes the temporary file.</para>
/// </summary>
public sealed class AtomicFileWriter
{
    private const string TempSuffix = ".tmp";
    private const int GuidChars = 32;

    private static bool nativeBroken;

    private readonly object gate = new();
    private readonly byte[] pathZ;
    private readonly byte[] folderZ;
    // The path, ".", 32 hex digits, ".tmp", a closing zero; the digits are written anew for every write.
    private readonly byte[] tempZ;
    private readonly int guidAt;

    public AtomicFileWriter(string path)
    {
        FilePath = Path.GetFullPath(path);
        pathZ = Encode(FilePath, "");
        folderZ = Encode(Path.GetDirectoryName(FilePath) ?? "/", "");
        tempZ = Encode(FilePath, "." + new string('0', GuidChars) + TempSuffix);
        guidAt = pathZ.Length; // just past the dot
    }

    public string FilePath { get; }

    /// <summary>Writes the whole file at once; see the class for what a refusal leaves.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => new AtomicFileWriter(path).Write(bytes);

    /// <summary>Removes the temporary files of writes to <paramref name="path"/> that died before their rename (a
    /// killed process, a power cut); the file itself is whole. Call it where no other writer of the file runs.</summary>
    public static void DeleteLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }
        string name = Path.GetFileName(full);
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                string leaf = Path.GetFileName(leftover);
                if (leaf.Length == name.Length + 1 + GuidChars + TempSuffix.Length && Guid.TryParseExact(leaf.AsSpan(name.Length + 1, GuidChars), "N", out _))
                {
                    File.Delete(leftover);
                }
            }
            File.Delete(full + TempSuffix); // the single name earlier versions used
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temporary files are harmless.
        }
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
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
    }

    private void WriteManaged(ReadOnlySpan<byte> bytes)
    {
        string temp = FilePath + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            using (SafeFileHandle file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, bytes, 0);
                RandomAccess.FlushToDisk(file);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private unsafe void WriteNative(ReadOnlySpan<byte> bytes)
    {
        Guid.NewGuid().TryFormat(tempZ.AsSpan(guidAt, GuidChars), out _, "N");
        int fd;
        fixed (byte* temp = tempZ)
        {
            do
            {
                fd = Libc.Open(temp, Libc.CreateNewFlags, 0x1B6); // rw-rw-rw- less the umask, as File.OpenHandle creates
            }
            while (fd < 0 && Marshal.GetLastPInvokeError() == Libc.EINTR);
        }
        if (fd < 0)
        {
            throw Failure("open", TempPath());
        }
        bool written = false;
        try
        {
            bool closed = false;
            try
            {
                fixed (byte* data = bytes)
                {
                    long done = 0;
                    while (done < bytes.Length)
                    {
                        nint n = Libc.Write(fd, data + done, bytes.Length - (nint)done);
                        if (n < 0)
                        {
                            if (Marshal.GetLastPInvokeError() == Libc.EINTR)
                            {
                                continue;
                            }
                            throw Failure("write", TempPath());
                        }
                        done += n;
                    }
                }
                if (Libc.FSync(fd) != 0)
                {
                    throw Failure("sync", TempPath());
                }
                closed = true;
                if (Libc.Close(fd) != 0)
                {
                    throw Failure("close", TempPath());
                }
            }
            finally
            {
                if (!closed)
                {
                    Libc.Close(fd);
                }
            }
            fixed (byte* temp = tempZ)
            fixed (byte* path = pathZ)
            {
                if (Libc.Rename(temp, path) != 0)
                {
                    throw Failure("rename", FilePath);
                }
            }
            written = true;
        }
        finally
        {
            if (!written)
            {
                fixed (byte* temp = tempZ)
                {
                    Libc.Unlink(temp);
                }
            }
        }
        SyncFolder();
    }

    /// <summary>The rename lives in the folder's own data: until the folder is synced, a power cut can bring the
    /// old file back. Once the rename is done the write has happened, so a folder that cannot be synced (a file
    /// system without folder syncs, a folder without read permission) is not a refusal.</summary>
    private unsafe void SyncFolder()
    {
        int dir;
        fixed (byte* folder = folderZ)
        {
            dir = Libc.Open(folder, Libc.FolderFlags, 0);
        }
        if (dir >= 0)
        {
            Libc.FSync(dir);
            Libc.Close(dir);
        }
    }

    /// <summary>The current write's temporary path, for a refusal's message (allocating is fine: it is rare).</summary>
    private string TempPath() => Encoding.UTF8.GetString(tempZ, 0, tempZ.Length - 1);

    /// <summary>The refusal as the exception the managed calls would throw (allocating is fine here: it is rare).</summary>
    private static Exception Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)} ({what} '{path}')";
        return errno is Libc.EACCES or Libc.EPERM or Libc.EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static byte[] Encode(string full, string tail)
    {
        var z = new byte[Encoding.UTF8.GetByteCount(full) + Encoding.UTF8.GetByteCount(tail) + 1];
        int n = Encoding.UTF8.GetBytes(full, z);
        Encoding.UTF8.GetBytes(tail, z.AsSpan(n));
        return z;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next start removes it.
        }
    }
}
