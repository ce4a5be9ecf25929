using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

/// <summary>
/// Shows the start-up splash and then, once per installation, asks for the permission to post notifications. An
/// answer of "denied, don't ask again" stores nothing, so the request comes again at every start.
/// </summary>
public sealed class RequestPermissionScript : Component
{
    public const string IS_NOTIFICATION_SHOWN_PREFS = "IsNotificationShown";
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The start-up splash (set by the scene).</summary>
    public ISplashScreen? splash;

    /// <summary>The runtime-permission request (set by the scene).</summary>
    public INotificationPermission? permissions;

    protected override void OnStart()
    {
        StartSequence(StartUp(), "StartUp");
    }

    private IEnumerator StartUp()
    {
        Log.Info("Showing splash screen");
        splash?.Begin();
        while (splash != null && !splash.IsFinished)
        {
            splash.Draw();
            yield return null;
        }
        Log.Info("Finished showing splash screen");
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionDenied += PermissionCallbacks_PermissionDenied;
        callbacks.PermissionGranted += PermissionCallbacks_PermissionGranted;
        callbacks.PermissionDeniedAndDontAskAgain += PermissionCallbacks_PermissionDeniedAndDontAskAgain;
        if (!Settings.HasKey(IS_NOTIFICATION_SHOWN_PREFS))
        {
            permissions?.Request(this, PostNotifications, callbacks);
        }
    }

    public void PermissionCallbacks_PermissionGranted(string permissionName)
    {
        Log.Info(permissionName + " PermissionCallbacks_PermissionGranted");
        Settings.SetInt(IS_NOTIFICATION_SHOWN_PREFS, 1);
        Settings.Flush();
    }

    public void PermissionCallbacks_PermissionDenied(string permissionName)
    {
        Log.Info(permissionName + " PermissionCallbacks_PermissionDenied");
        Settings.SetInt(IS_NOTIFICATION_SHOWN_PREFS, 1);
        Settings.Flush();
    }

    public void PermissionCallbacks_PermissionDeniedAndDontAskAgain(string permissionName)
    {
        Log.Info(permissionName + " PermissionDeniedAndDontAskAgain");
    }
}
