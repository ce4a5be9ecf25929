using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Valtorin.Engine.Core;

/// <summary>
/// What a component can be looked up as: its own type, its base types and its interfaces, worked out once per
/// component type. Lookups by a generic type match against this list by reference instead of a type test,
/// because a type test against a generic parameter asks the runtime's shared cast cache, and a new answer that
/// finds its slot full makes the runtime double the cache (24 KB and more, in whatever frame it happens).
/// Variant matches (a component implementing <c>IFoo&lt;Derived&gt;</c> looked up as <c>IFoo&lt;Base&gt;</c>) are not made.
/// </summary>
internal static class ComponentKinds
{
    private static readonly ConcurrentDictionary<Type, Type[]> KindsByType = new();
    private static readonly Func<Type, Type[]> Work = WorkOut;

    public static Type[] Of(Type componentType) => KindsByType.GetOrAdd(componentType, Work);

    /// <summary>The component as a T, or null when it is not one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? As<T>(Component component) where T : class
    {
        Type wanted = typeof(T);
        Type[] kinds = component.Kinds;
        for (int i = 0; i < kinds.Length; i++)
        {
            if (ReferenceEquals(kinds[i], wanted))
            {
                // The list says it is one; a checked cast would ask the cache again.
                return Unsafe.As<T>(component);
            }
        }
        return null;
    }

    private static Type[] WorkOut(Type type)
    {
        var kinds = new List<Type>();
        for (Type? t = type; t != null; t = t.BaseType)
        {
            kinds.Add(t);
        }
        kinds.AddRange(type.GetInterfaces());
        return kinds.ToArray();
    }
}
