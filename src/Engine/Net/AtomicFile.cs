using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Net;

/// <summary>
/// Files replaced whole, for downloads streamed to disk: the bytes go to a temporary file beside the target,
/// named uniquely per write (<c>name.&lt;guid&gt;.part</c>, so two writers of one file never share it), are synced
/// to disk, and the temporary file is renamed over the target; whole buffers go through
/// <see cref="AtomicFileWriter"/>. A crash leaves the old file or the new one, never a torn one,
/// and a failed write deletes its temporary file. Not for the frame thread: it waits for the disk.
/// </summary>
public static class AtomicFile
{
    /// <summary>A fresh temporary name beside <paramref name="path"/>.</summary>
    public static string TempPathFor(string path) => $"{path}.{Guid.NewGuid():N}.part";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> and leaves the file as it was on refusal.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        CreateFolderOf(path);
        // One writer for whole files: the settings' writer also syncs the folder after the rename.
        AtomicFileWriter.WriteAllBytes(path, bytes);
    }

    /// <summary>Creates the target's folder and returns a temporary name for it (see <see cref="Commit"/>).</summary>
    public static string Begin(string path)
    {
        CreateFolderOf(path);
        return TempPathFor(path);
    }

    /// <summary>Syncs and closes <paramref name="written"/> (open on <paramref name="temp"/>) and renames it over
    /// <paramref name="path"/>.</summary>
    public static void Commit(FileStream written, string temp, string path)
    {
        written.Flush(flushToDisk: true);
        written.Dispose();
        File.Move(temp, path, overwrite: true);
    }

    private static void CreateFolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>Deletes a temporary file left by a failed write; a failure to delete is ignored.</summary>
    public static void Discard(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; a later write uses another name.
        }
    }
}
