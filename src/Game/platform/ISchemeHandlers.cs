namespace Valtorin.Platform;

/// <summary>Whether some program on this machine opens addresses of a scheme.</summary>
public interface ISchemeHandlers
{
    bool IsHandled(string scheme);
}
