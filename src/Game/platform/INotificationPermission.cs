using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>The runtime-permission request. The answer arrives on the frame thread, through one of the callbacks.</summary>
public interface INotificationPermission
{
    void Request(Component owner, string permission, PermissionCallbacks callbacks);
}
