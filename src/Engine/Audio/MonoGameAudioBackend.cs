using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Audio;

/// <summary>
/// Sound through the device with MonoGame's <see cref="SoundEffect"/>: one instance per source for its clip
/// (looping for music), one-shots from a pool of instances made once per clip, each at source volume × scale.
/// A volume change reaches the source's clip and its one-shots still sounding. Pausing the listener pauses every
/// voice and resuming resumes them; voices started while paused wait for the resume. Stopping a source (or
/// disabling it) silences its clip and its one-shots. A streamed clip (the music) plays through a
/// <see cref="StreamedVoice"/> of its own, read from its file as it plays, or decoded whole where OpenAL's calls
/// cannot be bound. After a first device failure it logs one warning and plays nothing more. Nothing allocates once
/// each clip has been heard.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>One-shots sounding at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxOneShots = 24;

    private readonly Dictionary<AudioClip, ClipSound> sounds = new();
    private readonly Dictionary<AudioSource, SourceVoice> voices = new();
    private readonly Dictionary<AudioSource, StreamedVoice> streams = new();
    private readonly List<OneShotVoice> oneShots = new(MaxOneShots);
    private bool paused;
    private bool failed;
    private bool disposed;

    /// <summary>Opens the sound device; throws when there is none (see <see cref="AudioBackends.CreateForWindow"/>).</summary>
    public MonoGameAudioBackend()
    {
        using var probe = new SoundEffect(new byte[256], 22050, AudioChannels.Mono);
        using SoundEffectInstance instance = probe.CreateInstance();
        instance.Volume = 0f;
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
                foreach (StreamedVoice s in streams.Values)
                {
                    s.SetPaused(value);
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
            if (clip.IsStreamed && Streamed(source, clip) is { } stream)
            {
                stream.Start(source.Loop, source.Volume, paused);
                return;
            }
            if (voices.TryGetValue(source, out SourceVoice? voice) && voice.Clip != clip)
            {
                voice.Instance.Dispose();
                voices.Remove(source);
                voice = null;
            }
            if (voice == null)
            {
                ClipSound? sound = Sound(clip);
                if (sound == null)
                {
                    return;
                }
                voice = new SourceVoice(clip, sound.Effect.CreateInstance());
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
            if (voices.TryGetValue(source, out SourceVoice? voice))
            {
                voice.Instance.Stop();
            }
            if (streams.TryGetValue(source, out StreamedVoice? stream))
            {
                stream.Stop();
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
            if (voices.TryGetValue(source, out SourceVoice? voice))
            {
                voice.Instance.Volume = source.Volume;
            }
            if (streams.TryGetValue(source, out StreamedVoice? stream))
            {
                stream.SetVolume(source.Volume);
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
        if (!Usable)
        {
            return false;
        }
        if (streams.TryGetValue(source, out StreamedVoice? stream) && stream.Clip == source.Clip)
        {
            return stream.Sounding;
        }
        if (!voices.TryGetValue(source, out SourceVoice? voice))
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
        foreach (StreamedVoice s in streams.Values)
        {
            s.Dispose();
        }
        streams.Clear();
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
            foreach (ClipSound s in sounds.Values)
            {
                while (s.Free.Count > 0)
                {
                    s.Free.Pop().Dispose();
                }
                s.Effect.Dispose();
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

    private ClipSound? Sound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out ClipSound? sound))
        {
            return sound;
        }
        short[] samples = clip.ReadAllSamples();
        if (samples.Length == 0)
        {
            return null;
        }
        byte[] pcm = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
        var effect = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        sound = new ClipSound(effect);
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>The source's stream for a streamed clip, made at its first play; null where streams cannot be made
    /// (the clip is then decoded whole and played as any other).</summary>
    private StreamedVoice? Streamed(AudioSource source, AudioClip clip)
    {
        if (streams.TryGetValue(source, out StreamedVoice? stream))
        {
            if (stream.Clip == clip)
            {
                return stream;
            }
            stream.Dispose();
            streams.Remove(source);
        }
        stream = StreamedVoice.TryCreate(clip);
        if (stream != null)
        {
            streams[source] = stream;
        }
        return stream;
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

        public Stack<SoundEffectInstance> Free { get; } = new();
    }

    private sealed class SourceVoice
    {
        public SourceVoice(AudioClip clip, SoundEffectInstance instance)
        {
            Clip = clip;
            Instance = instance;
        }

        public AudioClip Clip { get; }

        public SoundEffectInstance Instance { get; }
    }

    private readonly record struct OneShotVoice(SoundEffectInstance Instance, ClipSound Sound, AudioSource Source, float Scale);
}
