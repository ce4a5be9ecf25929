using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Audio;

/// <summary>
/// Sound through the device with MonoGame's <see cref="SoundEffect"/>: one instance per source for its clip
/// (looping for music), one-shots from a pool of instances made once per clip, each at source volume × scale.
/// A volume change reaches the source's clip and its one-shots still sounding. Pausing the listener pauses every
/// voice and resuming resumes them; voices started while paused wait for the resume. Stopping a source (or
/// disabling it) silences its clip and its one-shots. Each clip is made ready once: ahead by <see cref="Prepare"/> on a
/// worker, else at its first play (a clip left in its file, the music, is read then).
/// After a first device failure it logs one warning and plays nothing more. Nothing allocates once each clip has been
/// heard.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>One-shots sounding at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxOneShots = 24;

    /// <summary>Instances made with each clip, so that its first plays make none: the most sources that play one clip
    /// (four saws in the blocks) and a couple of one-shots of it at once.</summary>
    public const int InstancesMadeAhead = 6;

    // Sources' voices at once: the music and the looping hazards of the blocks in view, with room to spare.
    private const int VoicesAtOnce = 64;

    // The one-shots and the sources' voices that can sound at once.
    private const int SourcesAtOnce = MaxOneShots + VoicesAtOnce;

    // Made once per clip, by Prepare off the frame thread or at the first play; a play of a clip still being
    // prepared waits for it. Null for a clip with no sound or one that cannot be read.
    private readonly ConcurrentDictionary<AudioClip, Lazy<ClipSound?>> sounds = new();
    // Room for every source that plays at once, so it does not grow.
    private readonly Dictionary<AudioSource, SourceVoice> voices = new(VoicesAtOnce);
    private readonly List<OneShotVoice> oneShots = new(MaxOneShots);
    private bool paused;
    private bool failed;
    private bool disposed;

    /// <summary>Opens the sound device; throws when there is none (see <see cref="AudioBackends.CreateForWindow"/>).</summary>
    public MonoGameAudioBackend()
    {
        using var probe = new SoundEffect(new byte[256], 22050, AudioChannels.Mono);
        // MonoGame keeps the device's sources in use in a list that grows with the most ever sounding at once, so a
        // sixth sound overlapping in play would grow it on the frame thread. As many as the game sounds at once
        // (its one-shots and its sources' voices) are played here, silent, and stopped, growing it once.
        var warm = new List<SoundEffectInstance>(SourcesAtOnce);
        try
        {
            for (int i = 0; i < SourcesAtOnce; i++)
            {
                SoundEffectInstance instance = probe.CreateInstance();
                warm.Add(instance);
                instance.Volume = 0f;
                instance.Play();
            }
        }
        catch (InstancePlayLimitException)
        {
            // A device with fewer sources: grown as far as it goes.
        }
        foreach (SoundEffectInstance instance in warm)
        {
            instance.Stop();
            instance.Dispose();
        }
    }

    public bool ListenerPaused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }
            paused = value;
            Guard(() =>
            {
                foreach (SourceVoice v in voices.Values)
                {
                    PauseOrResume(v.Instance, value);
                }
                for (int i = 0; i < oneShots.Count; i++)
                {
                    PauseOrResume(oneShots[i].Instance, value);
                }
            });
        }
    }

    public void Play(AudioSource source)
    {
        AudioClip? clip = source.Clip;
        if (clip == null || !Usable)
        {
            return;
        }
        try
        {
            bool made = voices.TryGetValue(source, out SourceVoice voice);
            if (made && voice.Clip != clip)
            {
                voice.Instance.Dispose();
                voices.Remove(source);
                made = false;
            }
            if (!made)
            {
                ClipSound? sound = Sound(clip);
                if (sound == null)
                {
                    return;
                }
                // An instance made ahead with the clip, so that a source's first play makes none.
                voice = new SourceVoice(clip, sound.Free.Count > 0 ? sound.Free.Pop() : sound.Effect.CreateInstance());
                voices[source] = voice;
            }
            SoundEffectInstance inst = voice.Instance;
            inst.Stop();
            inst.IsLooped = source.Loop;
            inst.Volume = source.Volume;
            inst.Play();
            if (paused)
            {
                inst.Pause();
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Stop(AudioSource source)
    {
        if (disposed)
        {
            return;
        }
        try
        {
            if (voices.TryGetValue(source, out SourceVoice voice))
            {
                voice.Instance.Stop();
            }
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                if (oneShots[i].Source == source)
                {
                    Retire(i);
                }
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Usable)
        {
            return;
        }
        try
        {
            ClipSound? sound = Sound(clip);
            if (sound == null)
            {
                return;
            }
            if (oneShots.Count >= MaxOneShots)
            {
                Retire(0);
            }
            SoundEffectInstance inst = sound.Free.Count > 0 ? sound.Free.Pop() : sound.Effect.CreateInstance();
            inst.IsLooped = false;
            inst.Volume = Math.Clamp(source.Volume * volumeScale, 0f, 1f);
            inst.Play();
            if (paused)
            {
                inst.Pause();
            }
            oneShots.Add(new OneShotVoice(inst, sound, source, volumeScale));
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!Usable)
        {
            return;
        }
        try
        {
            if (voices.TryGetValue(source, out SourceVoice voice))
            {
                voice.Instance.Volume = source.Volume;
            }
            for (int i = 0; i < oneShots.Count; i++)
            {
                OneShotVoice v = oneShots[i];
                if (v.Source == source)
                {
                    v.Instance.Volume = Math.Clamp(source.Volume * v.Scale, 0f, 1f);
                }
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Usable || !voices.TryGetValue(source, out SourceVoice voice))
        {
            return false;
        }
        try
        {
            SoundState s = voice.Instance.State;
            return s == SoundState.Playing || (s == SoundState.Paused && paused);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    public void Update()
    {
        if (!Usable || paused)
        {
            return;
        }
        try
        {
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                if (oneShots[i].Instance.State == SoundState.Stopped)
                {
                    Retire(i);
                }
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Guard(() =>
        {
            foreach (SourceVoice v in voices.Values)
            {
                v.Instance.Dispose();
            }
            foreach (OneShotVoice v in oneShots)
            {
                v.Instance.Dispose();
            }
            foreach (Lazy<ClipSound?> made in sounds.Values)
            {
                if (made.IsValueCreated && made.Value is { } s)
                {
                    while (s.Free.Count > 0)
                    {
                        s.Free.Pop().Dispose();
                    }
                    s.Effect.Dispose();
                }
            }
        });
        voices.Clear();
        oneShots.Clear();
        sounds.Clear();
    }

    private bool Usable => !failed && !disposed;

    private static void PauseOrResume(SoundEffectInstance inst, bool pause)
    {
        if (pause && inst.State == SoundState.Playing)
        {
            inst.Pause();
        }
        else if (!pause && inst.State == SoundState.Paused)
        {
            inst.Resume();
        }
    }

    private void Retire(int index)
    {
        OneShotVoice v = oneShots[index];
        oneShots.RemoveAt(index);
        v.Instance.Stop();
        v.Sound.Free.Push(v.Instance);
    }

    /// <summary>Makes the clip ready to play: its samples handed to the device and <see cref="InstancesMadeAhead"/>
    /// instances made. Any thread; meant for a worker, so that no clip's first play reads, copies or allocates on the
    /// frame thread.</summary>
    public void Prepare(AudioClip clip)
    {
        if (!Usable)
        {
            return;
        }
        try
        {
            _ = Made(clip).Value;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private ClipSound? Sound(AudioClip clip) => Made(clip).Value;

    private Lazy<ClipSound?> Made(AudioClip clip) => sounds.GetOrAdd(clip, static c =>
        new Lazy<ClipSound?>(() => Make(c), LazyThreadSafetyMode.ExecutionAndPublication));

    private static ClipSound? Make(AudioClip clip)
    {
        if (clip.Frames == 0)
        {
            return null;
        }
        byte[] pcm;
        try
        {
            pcm = clip.ReadPcm();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A sound file gone or cut short since it was loaded costs that sound, not the device.
            Log.Warning($"Sound \"{clip.Name}\" cannot be read ({e.Message}); it stays silent.");
            return null;
        }
        var effect = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        var sound = new ClipSound(effect);
        for (int i = 0; i < InstancesMadeAhead; i++)
        {
            sound.Free.Push(effect.CreateInstance());
        }
        return sound;
    }

    private void Guard(Action action)
    {
        if (failed)
        {
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (!failed)
        {
            failed = true;
            Log.Warning($"Sound failed ({e.GetType().Name}: {e.Message}); the game goes on silent.");
        }
    }

    private sealed class ClipSound
    {
        public ClipSound(SoundEffect effect)
        {
            Effect = effect;
        }

        public SoundEffect Effect { get; }

        // Room for every one-shot at once, so that giving instances back never grows it.
        public Stack<SoundEffectInstance> Free { get; } = new(MaxOneShots);
    }

    private readonly record struct SourceVoice(AudioClip Clip, SoundEffectInstance Instance);

    private readonly record struct OneShotVoice(SoundEffectInstance Instance, ClipSound Sound, AudioSource Source, float Scale);
}
