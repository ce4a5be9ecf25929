namespace Valtorin.Engine.Audio;

/// <summary>Silence that remembers: each one-shot is recorded with its effective loudness.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Room for all that plays at once (the music, the looping hazards of the blocks in view), so it does not grow.
    private readonly HashSet<AudioSource> playing = new(64);

    public record struct OneShot(AudioSource Source, AudioClip Clip, float Loudness);

    public const int DefaultMaxRecords = 256;

    // Made at its full size: a window without a sound device plays through this too, and must not grow in play.
    public List<OneShot> OneShots { get; } = new(DefaultMaxRecords);

    /// <summary>Keep at most this many one-shot records (a long headless run must not grow).</summary>
    public int MaxRecords { get; set; } = DefaultMaxRecords;

    public bool ListenerPaused { get; set; }

    public void Play(AudioSource source) => playing.Add(source);

    public void Stop(AudioSource source) => playing.Remove(source);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (OneShots.Count >= MaxRecords)
        {
            // Drop the older half at once: amortised constant work and no allocation in a long run.
            OneShots.RemoveRange(0, OneShots.Count / 2);
        }
        OneShots.Add(new OneShot(source, clip, source.Volume * volumeScale));
    }

    public void VolumeChanged(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void Update() { }

    public void Prepare(AudioClip clip) { }
}
