using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>
/// Base of the game's single-instance components. <see cref="Instance"/> never returns null: it finds the first
/// active component of type T in the loaded scene, or makes one on a hidden holder object.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : Component, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || _instance.Scene != Scene.Active)
            {
                Scene scene = Scene.Active ?? throw new InvalidOperationException("No scene is loaded.");
                _instance = scene.FindFirst<T>();
                if (_instance == null)
                {
                    SceneObject holder = scene.CreateHiddenHolder(typeof(T).Name + " (holder)");
                    _instance = holder.AddComponent<T>();
                }
            }
            return _instance;
        }
    }

    /// <summary>The base creation step: survive scene loads, and a second copy destroys its own object.</summary>
    protected override void OnCreate()
    {
        SceneObject.MarkSurviveSceneLoads();
        if (_instance != null && !_instance.IsDestroyed && _instance != this && _instance.Scene == Scene)
        {
            Scene.Destroy(SceneObject);
        }
        else
        {
            _instance = (T)(Component)this;
        }
    }
}
