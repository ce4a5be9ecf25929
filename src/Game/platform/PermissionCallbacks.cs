/*
 * Carries the user's answer from the code that shows a permission request to the code that asked.
 * The asker subscribes to the events, and Answer picks the one to raise, on the calling thread; an
 * event without subscribers is skipped.
 */
namespace Valtorin.Platform;

/// <summary>The three answers of a runtime-permission request; each receives the permission's name.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;

    public event Action<string>? PermissionDenied;

    public event Action<string>? PermissionDeniedAndDontAskAgain;

    public void Granted(string permission) => PermissionGranted?.Invoke(permission);

    public void Denied(string permission) => PermissionDenied?.Invoke(permission);

    public void DeniedAndDontAskAgain(string permission) => PermissionDeniedAndDontAskAgain?.Invoke(permission);

    /// <summary>Runs the callback of <paramref name="answer"/>.</summary>
    public void Answer(PermissionAnswer answer, string permission)
    {
        switch (answer)
        {
            case PermissionAnswer.Granted:
                Granted(permission);
                break;
            case PermissionAnswer.Denied:
                Denied(permission);
                break;
            // Takes DeniedAndDontAskAgain and any number outside the enum, so a stray 3 counts as
            // the firmest refusal.
            default:
                DeniedAndDontAskAgain(permission);
                break;
        }
    }
}
