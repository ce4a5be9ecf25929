using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>
/// The rule of the service components' static <c>instance</c>: a second copy destroys its own object, but only a
/// copy in the same open scene counts. A copy left over from a scene that has closed (the bench, the soak and the
/// bot's rehearsals build one game after another in one process) is stale, and the new one takes over.
/// </summary>
public static class ServiceInstance
{
    /// <summary>True when <paramref name="current"/> is another live copy in <paramref name="self"/>'s scene.</summary>
    public static bool IsHeldByAnother(Component? current, Component self) =>
        current != null && current != self && !current.IsDestroyed && current.Scene == self.Scene && !current.Scene.IsClosed;

    /// <summary>The creation step's rule: when another live copy holds <paramref name="instance"/>, destroys
    /// <paramref name="self"/>'s object and returns false; otherwise <paramref name="self"/> becomes the instance and its
    /// object survives scene loads.</summary>
    public static bool TryClaim<T>(ref T? instance, T self) where T : Component
    {
        if (IsHeldByAnother(instance, self))
        {
            self.Scene.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        self.SceneObject.MarkSurviveSceneLoads();
        return true;
    }
}
