using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>
/// The permission request on the desktop: a dialog in the window with allow, deny, and deny and don't ask again.
/// It touches nothing outside the window, so the scripted service set uses it too and a rehearsal meets the same
/// dialog as the run it rehearses.
/// </summary>
public sealed class DialogNotificationPermission(WindowPrompts prompts) : INotificationPermission
{
    public void Request(Component owner, string permission, PermissionCallbacks callbacks)
    {
        IChoicePrompt? dialog = prompts.NotificationPermission;
        if (dialog == null)
        {
            Log.Warning("permission: there is no window to ask for " + permission + " in; the request goes unanswered");
            return;
        }
        dialog.Ask(answer =>
        {
            if (owner.IsDestroyed)
            {
                return;
            }
            callbacks.Answer((PermissionAnswer)answer, permission);
        });
    }
}
