using Valtorin.Engine.Core;

namespace Valtorin.Engine.Audio;

/// <summary>A sound source on an object: a clip it plays (looping for music), one-shots over it, and a volume 0 to 1.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Start the clip when the source is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Volume, kept in 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != volume)
            {
                volume = v;
                if (SceneObject != null && !SceneObject.IsTemplate)
                {
                    Scene.Audio.VolumeChanged(this);
                }
            }
        }
    }

    public bool IsPlaying => Scene.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip != null)
        {
            Scene.Audio.Play(this);
        }
    }

    public void Stop() => Scene.Audio.Stop(this);

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null && IsActiveAndEnabled)
        {
            Scene.Audio.PlayOneShot(this, clip, volumeScale);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Scene.Audio.Stop(this);
}
