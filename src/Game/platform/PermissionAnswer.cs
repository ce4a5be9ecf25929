namespace Valtorin.Platform;

/// <summary>How the user answered a permission request; the order of the desktop dialog's buttons.</summary>
public enum PermissionAnswer
{
    Granted = 0,
    Denied = 1,
    DeniedAndDontAskAgain = 2,
}
