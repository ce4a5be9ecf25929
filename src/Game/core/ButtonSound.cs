/*
 * Plays one clip in one of two ways, chosen by the object's name. Most objects send it to the
 * source found by tag, at start or when PlaySound is called, while an "Enemy" checks the camera's
 * height on each update and plays on its own source.
 */
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Plays a click on the tagged shared source, or, on an animal hazard named "Enemy", its call once the camera reaches its height.</summary>
public sealed class ButtonSound : Component
{
    public AudioClip? sound;
    public bool playOnStart = true;
    public string soundSourceTag = "Sound";
    public bool tmp = true;

    protected override void OnStart()
    {
        if (playOnStart && Name != "Enemy")
        {
            PlaySound();
        }
    }

    public void PlaySound()
    {
        if (!string.IsNullOrEmpty(soundSourceTag) && sound != null)
        {
            Scene.FindWithTag(soundSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(sound, 1f);
        }
    }

    protected override void OnUpdate()
    {
        if (tmp && Name == "Enemy")
        {
            playAnimalSound();
        }
    }

    public void playAnimalSound()
    {
        Transform? camera = GameManager.Instance.MainCamera;
        if (camera == null || camera.Position.Y < Transform.Position.Y)
        {
            return;
        }
        // Cleared before the sources are looked up, so the call gets a single try and OnUpdate
        // stops checking.
        tmp = false;
        AudioSource? own = GetComponent<AudioSource>();
        if (!string.IsNullOrEmpty(soundSourceTag) && sound != null && own != null)
        {
            AudioSource? playerSource = Scene.FindWithTag("Player")?.GetComponent<AudioSource>();
            if (playerSource != null)
            {
                // Takes the player source's volume, so switching sound off mutes this call too.
                own.Volume = playerSource.Volume;
            }
        }
        own?.PlayOneShot(sound, 1f);
    }
}
