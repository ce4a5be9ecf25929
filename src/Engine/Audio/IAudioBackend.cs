namespace Valtorin.Engine.Audio;

/// <summary>Plays what audio sources ask for. The window host plays through the sound device; headless and
/// tests use <see cref="NullAudioBackend"/>, which plays nothing and remembers what was asked.</summary>
public interface IAudioBackend
{
    /// <summary>Pauses every sound at once (the listener), or resumes them.</summary>
    bool ListenerPaused { get; set; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Plays a clip once over whatever the source plays, at source volume × scale.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    void VolumeChanged(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Once a frame: retire finished voices.</summary>
    void Update();

    /// <summary>Makes a clip ready to play before it is first played. Any thread, meant for a worker: a clip's first
    /// play on the frame thread then reads, copies and allocates nothing.</summary>
    void Prepare(AudioClip clip);
}
