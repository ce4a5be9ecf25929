/*
 * Copies an object tree in passes that must keep their order. CopyTree first builds the objects
 * and raw component clones, noting each original and its copy in one map and each clone in a list
 * of pairs. Remap then redirects the clones' fields through that map, which has to be complete
 * because a field may point at something copied later in the walk. Only then are the clones
 * attached, and OnCopied runs last, when every clone is remapped and attached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Valtorin.Engine.Core;

/// <summary>
/// Deep copy of an object with its children and components. Component fields holding scene objects,
/// transforms, components, or lists and arrays of them, are remapped to the copy when they point inside
/// the copied hierarchy. Runs at set-up time only (it uses reflection).
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Scene scene, SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy, SceneObject Target)>();
        SceneObject root = CopyTree(scene, original, null, map, pairs);
        foreach ((Component o, Component c, SceneObject _) in pairs)
        {
            Remap(c, map);
        }
        foreach ((Component o, Component c, SceneObject target) in pairs)
        {
            target.AddComponent(c);
        }
        foreach ((Component o, Component c, SceneObject _) in pairs)
        {
            c.OnCopied(o);
        }
        return root;
    }

    /// <summary>
    /// A null parent marks the root of the copy. The walk is depth first, so the pairs list a
    /// parent's components before those of its children.
    /// </summary>
    private static SceneObject CopyTree(Scene scene, SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component, SceneObject)> pairs)
    {
        // The copy is never a template, even when the source is one, so copying a template gives
        // an object that can run.
        SceneObject dst = scene.CreateCopyObject(src.Name, isTemplate: false);
        dst.Tag = src.Tag;
        dst.SetActiveSelfForCopy(src.ActiveSelf);
        if (parent != null)
        {
            dst.Transform.SetParent(parent, keepWorld: false);
        }
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        for (int i = 0; i < src.ComponentCount; i++)
        {
            Component c = src.GetComponentAt(i);
            if (c.IsDestroyed)
            {
                // A destroyed component gets no map entry, so a field that pointed at it keeps the
                // old reference.
                continue;
            }
            Component clone = c.CloneRaw();
            map[c] = clone;
            pairs.Add((c, clone, dst));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            CopyTree(scene, src.Transform.GetChild(i).SceneObject, dst.Transform, map, pairs);
        }
        if (parent == null)
        {
            // Children were built under an object that is not yet active; settle the flags once, top down.
            dst.RefreshHierarchyActivity();
        }
        return dst;
    }

    /// <summary>
    /// The raw clone shares every reference with its original, so whatever is not replaced here, a
    /// dictionary for example, stays shared unless OnCopied deals with it.
    /// </summary>
    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in Fields(clone.GetType()))
        {
            object? value = f.GetValue(clone);
            if (value == null)
            {
                continue;
            }
            if (value is SceneObject || value is Transform || value is Component)
            {
                if (map.TryGetValue(value, out object? mapped))
                {
                    f.SetValue(clone, mapped);
                }
            }
            else if (value is IList list && IsReferenceListType(f.FieldType))
            {
                // A new list is made even when no item is remapped; otherwise adding to the copy's
                // list would change the original's too.
                f.SetValue(clone, CopyList(list, f.FieldType, map));
            }
        }
    }

    /// <summary>
    /// Items without a map entry are kept: with A inside the hierarchy and B outside, [A, null, B]
    /// becomes [copy of A, null, B].
    /// </summary>
    private static object CopyList(IList list, Type type, Dictionary<object, object> map)
    {
        IList copy = type.IsArray
            ? Array.CreateInstance(type.GetElementType()!, list.Count)
            : (IList)Activator.CreateInstance(type)!;
        for (int i = 0; i < list.Count; i++)
        {
            object? item = list[i];
            object? mapped = item != null && map.TryGetValue(item, out object? m) ? m : item;
            if (type.IsArray)
            {
                copy[i] = mapped;
            }
            else
            {
                copy.Add(mapped);
            }
        }
        return copy;
    }

    /// <summary>
    /// Judges the declared field type, so a field declared as an interface such as IList stays
    /// shared even if it holds a List.
    /// </summary>
    private static bool IsReferenceListType(Type t)
    {
        Type? element = t.IsArray ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return element != null && (element == typeof(SceneObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element));
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, hence the walk level by level.
        // It stops before Component, whose own state CloneRaw has already reset.
        for (Type? cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                result.Add(f);
            }
        }
        return result.ToArray();
    });
}
