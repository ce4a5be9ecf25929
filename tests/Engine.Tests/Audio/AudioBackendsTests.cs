using Microsoft.Xna.Framework.Audio;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Tests.Drawing;

namespace Valtorin.Engine.Tests.Audio;

public class AudioBackendsTests
{
    [Fact]
    public void No_audio_is_silence_without_a_warning()
    {
        using var log = new LogCapture();
        Assert.IsType<NullAudioBackend>(AudioBackends.CreateForWindow(noAudio: true));
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("no hardware")]
    [InlineData("no library")]
    public void A_device_that_cannot_open_is_one_warning_and_silence(string failure)
    {
        using var log = new LogCapture();
        Exception e = failure == "no hardware"
            ? new NoAudioHardwareException("OpenAL device could not be initialized, see console output for details.") // MonoGame's own
            : new TypeInitializationException("OpenAL", new DllNotFoundException("libopenal.so"));
        IAudioBackend backend = AudioBackends.Create(false, () => throw e);
        Assert.IsType<NullAudioBackend>(backend);
        Assert.Single(log.Sink.Lines);
        Assert.Equal(LogLevel.Warning, log.Sink.Lines[0].Level);
        Assert.Contains("runs silent", log.Sink.Lines[0].Text);
        Assert.DoesNotContain("console", log.Sink.Lines[0].Text); // there is no console output to see
    }

    [Fact]
    public void The_device_backend_plays_pauses_and_stops_through_the_sources()
    {
        using var log = new LogCapture();
        using MonoGameAudioBackend? backend = OpenDevice(log);
        if (backend == null)
        {
            return;
        }
        var scene = new Scene(new SceneServices { Audio = backend });
        AudioSource music = scene.CreateObject("Main Camera").AddComponent<AudioSource>();
        music.Clip = new AudioClip("tone", new short[44100], 22050, 2);
        music.Loop = true;
        AudioSource effects = scene.CreateObject("Player").AddComponent<AudioSource>();
        var click = new AudioClip("click", new short[2205], 22050, 1);
        scene.Step();

        music.Play();
        Assert.True(music.IsPlaying);
        backend.ListenerPaused = true;
        Assert.True(music.IsPlaying, "a source paused with the listener still counts as playing");
        effects.PlayOneShot(click, 0.5f); // waits for the resume
        backend.ListenerPaused = false;
        music.Volume = 0.25f;
        for (int i = 0; i < 40; i++)
        {
            effects.PlayOneShot(click, 1f); // more than the voice limit: the oldest give way
            scene.Step();
        }
        music.Stop();
        Assert.False(music.IsPlaying);
        music.Play();
        music.SceneObject.SetActive(false); // disabling a source silences it
        Assert.False(music.IsPlaying);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public async Task Clips_prepared_on_a_worker_play_for_the_first_time_and_many_at_once_without_allocating()
    {
        using var log = new LogCapture();
        using MonoGameAudioBackend? backend = OpenDevice(log);
        if (backend == null)
        {
            return;
        }
        var scene = new Scene(new SceneServices { Audio = backend });
        AudioSource loop = scene.CreateObject("Saw").AddComponent<AudioSource>();
        AudioSource warm = scene.CreateObject("Warm").AddComponent<AudioSource>();
        var saw = new AudioClip("saw", new short[8820], 22050, 1);
        var hit = new AudioClip("hit", new short[2205], 22050, 1);
        var other = new AudioClip("other", new short[2205], 22050, 1);
        await Task.Run(() =>
        {
            backend.Prepare(saw);
            backend.Prepare(hit);
            backend.Prepare(other);
        });
        loop.Clip = saw;
        loop.Loop = true;
        warm.Clip = other;
        scene.Step();
        warm.Play(); // the play paths' own first run, on another clip
        warm.PlayOneShot(other, 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        loop.Play();
        loop.PlayOneShot(hit, 1f);
        loop.PlayOneShot(hit, 0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(loop.IsPlaying);

        // More sounds at once than ever before, past what any other test sounds (the device's own list of sources in
        // use grew with each new most): ten looping sources and the most one-shots the backend keeps.
        var loops = new AudioClip[] { new("loopA", new short[22050], 22050, 1), new("loopB", new short[22050], 22050, 1) };
        var shots = new AudioClip[4];
        for (int c = 0; c < shots.Length; c++)
        {
            shots[c] = new AudioClip("many" + c, new short[22050], 22050, 1);
            backend.Prepare(shots[c]);
        }
        var sources = new AudioSource[10];
        for (int i = 0; i < sources.Length; i++)
        {
            backend.Prepare(loops[i % 2]);
            sources[i] = scene.CreateObject("Loop" + i).AddComponent<AudioSource>();
            sources[i].Clip = loops[i % 2];
            sources[i].Loop = true;
        }
        scene.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (AudioSource source in sources)
        {
            source.Play();
        }
        for (int i = 0; i < MonoGameAudioBackend.MaxOneShots; i++)
        {
            loop.PlayOneShot(shots[i % shots.Length], 1f);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>The real device backend: OpenAL Soft's null driver opens a device on machines without a sound card, so
    /// the real path runs here. Null where no device opens at all, after checking that this was said once.</summary>
    private static MonoGameAudioBackend? OpenDevice(LogCapture log)
    {
        NativeEnvironment.SetDefault("ALSOFT_DRIVERS", "null");
        IAudioBackend backend = AudioBackends.CreateForWindow(noAudio: false);
        if (backend is not MonoGameAudioBackend device)
        {
            Assert.Single(log.Sink.Lines, l => l.Level == LogLevel.Warning); // no device at all: silence, said once
            return null;
        }
        return device;
    }
}
