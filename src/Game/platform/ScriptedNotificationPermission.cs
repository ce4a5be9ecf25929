using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>The permission request as a test scripts it: requests are recorded, and <see cref="Answer"/> gives the
/// user's answer to the last one (call it on the frame thread, as a step would).</summary>
public sealed class ScriptedNotificationPermission : INotificationPermission
{
    private PermissionCallbacks? pending;
    private string? pendingName;

    public List<string> Requests { get; } = new();

    public void Request(Component owner, string permission, PermissionCallbacks callbacks)
    {
        Requests.Add(permission);
        pending = callbacks;
        pendingName = permission;
    }

    public void Answer(PermissionAnswer answer)
    {
        PermissionCallbacks c = pending ?? throw new InvalidOperationException("no permission request is waiting for an answer");
        string name = pendingName!;
        pending = null;
        c.Answer(answer, name);
    }
}
