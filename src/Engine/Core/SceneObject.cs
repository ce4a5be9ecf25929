using System.Numerics;

namespace Valtorin.Engine.Core;

/// <summary>
/// A named object of the scene with a transform and components. Showing an object (<see cref="SetActive"/> true)
/// gives its components their creation and enable steps at the next activation point of the frame; hiding it
/// runs their disable steps at once and stops their timed sequences.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name, bool isTemplate, bool startInactive = false)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        ActiveInHierarchy = !isTemplate && !startInactive;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>True for templates: objects that never run and are only copied (see <see cref="Scene.Instantiate"/>).</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown and every parent shown too.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads. The game has one scene, so this is a mark that tools and tests read.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>Hidden holder: not listed by the scene's object walks meant for people (logs, dumps), never saved.</summary>
    public bool IsHiddenHolder { get; internal set; }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void MarkSurviveSceneLoads() => SurvivesSceneLoads = true;

    /// <summary>Shows or hides this object (and so its children).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        RefreshHierarchyActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (used by copying).</summary>
    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            T? t = ComponentKinds.As<T>(components[i]);
            if (t != null && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            T? t = ComponentKinds.As<T>(components[i]);
            if (t != null && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component of type T, else the first in its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object's component of type T, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged() => RefreshHierarchyActivity();

    /// <summary>Recomputes the in-hierarchy flag of this subtree and runs the show and hide consequences.</summary>
    internal void RefreshHierarchyActivity()
    {
        if (IsTemplate)
        {
            return;
        }
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (now)
            {
                Scene.QueueActivation(this);
            }
            else
            {
                Scene.Deactivate(this);
            }
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshHierarchyActivity();
        }
    }

    internal List<Component> ComponentList => components;

    internal void SetActiveSelfForCopy(bool value) => activeSelf = value;

    private void Attach(Component c)
    {
        if (c.SceneObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }
        c.Bind(this);
        components.Add(c);
        if (!IsTemplate)
        {
            Scene.Register(c);
            if (ActiveInHierarchy)
            {
                Scene.QueueActivation(this);
            }
        }
    }

    internal Vector3 DebugPosition => Transform.Position;
}
