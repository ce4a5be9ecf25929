using System.Text;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The device's unique identifier as the game reports it: a random identifier made at the first start and kept in
/// the data folder (<c>install-id</c>), so it names this installation and nothing else about the machine. A missing
/// or unreadable file gets a new one (one warning line when it cannot be kept).
/// </summary>
public static class InstallIdentity
{
    public const string FileName = "install-id";

    public static string Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsId(text))
                {
                    return text;
                }
                Log.Warning($"device id: {path} holds no identifier; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id: {path} cannot be read ({e.Message}); a new one is made");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id: {path} cannot be written ({e.Message}); this session's identifier is not kept");
        }
        return id;
    }

    private static bool IsId(string s)
    {
        if (s.Length != 32)
        {
            return false;
        }
        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
