namespace Valtorin.Platform;

/// <summary>Replaces a small file in one step: the bytes go to a temporary file of this write's own beside it, are
/// synced, and the temporary file is renamed over the file, so a crash leaves the old file or the new one, and two
/// writers never share a temporary file. A refusal throws <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>, with the temporary file removed.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file is harmless: it never replaces the file.
            }
            throw;
        }
    }
}
