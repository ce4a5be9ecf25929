using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object: each frame (its per-frame step) the clip's pose is
/// applied to the transform's local position, scale and z rotation and to the alpha of the object's
/// <see cref="AlphaTarget"/> (its sprite renderer, or another <see cref="IAlphaTarget"/> on the object). Poses are
/// relative to the object's pose when its first clip played, so replaying a clip never drifts. A finished clip
/// holds its last pose. Game time unless <see cref="UseUnscaledTime"/>. Playing allocates nothing.
/// </summary>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;
    private bool hasBase;
    private Vector3 basePosition;
    private Vector3 baseScale;
    private Quaternion baseRotation;
    private float baseAlpha;

    /// <summary>What the clips' alpha drives; found on the object when first needed if not set.</summary>
    public IAlphaTarget? AlphaTarget { get; set; }

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? CurrentClip => current;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => time;

    /// <summary>Set-up time: adds a clip (replacing one of the same name).</summary>
    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Starts a clip from its beginning and applies its first pose at once. An unknown name logs a warning.</summary>
    public void Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out AnimationClip? clip))
        {
            Log.Warning($"{this}: no clip \"{clipName}\"");
            return;
        }
        CaptureBase();
        current = clip;
        time = 0f;
        IsPlaying = true;
        Apply(clip.Sample(0f));
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || current == null)
        {
            return;
        }
        time += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!current.Loop && time >= current.Length)
        {
            time = current.Length;
            IsPlaying = false;
        }
        Apply(current.Sample(time));
    }

    protected internal override void OnCopied(Component original)
    {
        clips = new Dictionary<string, AnimationClip>(((ClipPlayer)original).clips, StringComparer.Ordinal);
        hasBase = false;
        IsPlaying = false;
        if (AlphaTarget is Component c && c.SceneObject != SceneObject)
        {
            AlphaTarget = null; // it pointed at the original's object
        }
    }

    private void CaptureBase()
    {
        if (hasBase)
        {
            return;
        }
        AlphaTarget ??= FindAlphaTarget();
        basePosition = Transform.LocalPosition;
        baseScale = Transform.LocalScale;
        baseRotation = Transform.LocalRotation;
        baseAlpha = AlphaTarget?.Alpha ?? 1f;
        hasBase = true;
    }

    private void Apply(in ClipKeyframe k)
    {
        Transform t = Transform;
        t.LocalPosition = basePosition + new Vector3(k.Offset.X, k.Offset.Y, 0f);
        t.LocalScale = new Vector3(baseScale.X * k.Scale.X, baseScale.Y * k.Scale.Y, baseScale.Z);
        t.LocalRotation = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k.Rotation * Core.Rotation.Deg2Rad);
        if (AlphaTarget != null)
        {
            AlphaTarget.Alpha = Math.Clamp(baseAlpha * k.Alpha, 0f, 1f);
        }
    }

    private IAlphaTarget? FindAlphaTarget()
    {
        for (int i = 0; i < SceneObject.ComponentCount; i++)
        {
            if (SceneObject.GetComponentAt(i) is IAlphaTarget a && !SceneObject.GetComponentAt(i).IsDestroyed)
            {
                return a;
            }
        }
        return null;
    }
}
