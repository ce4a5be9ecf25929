using System.Collections.Concurrent;
using System.Reflection;

namespace Valtorin.Engine.Core;

/// <summary>Remembers per type whether it has a per-frame step, so that the frame walks only those.</summary>
internal static class UpdateOverrideCache
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Overrides(Type type) => Cache.GetOrAdd(type, static t =>
    {
        MethodInfo? m = t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
