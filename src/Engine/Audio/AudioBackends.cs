using Microsoft.Xna.Framework.Audio;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Audio;

/// <summary>Chooses the sound backend before the scene is built.</summary>
public static class AudioBackends
{
    /// <summary>The device backend for the window, or silence: when <paramref name="noAudio"/> is set, or after one
    /// warning line when the device cannot be opened. Never throws.</summary>
    public static IAudioBackend CreateForWindow(bool noAudio) => Create(noAudio, static () =>
    {
        AlsaErrorSilencer.Install();
        return new MonoGameAudioBackend();
    });

    /// <summary><see cref="CreateForWindow"/> with the device opening given (tests fake a failing device).</summary>
    internal static IAudioBackend Create(bool noAudio, Func<IAudioBackend> openDevice)
    {
        if (noAudio)
        {
            Log.Info("Sound is off (--no-audio).");
            return new NullAudioBackend();
        }
        try
        {
            return openDevice();
        }
        catch (Exception e) // NoAudioHardwareException, a missing OpenAL library, or any other failure to open
        {
            Exception root = e is TypeInitializationException { InnerException: { } inner } ? inner : e;
            // MonoGame's message for a missing device sends the reader to console output that OpenAL does not
            // write (and ALSA's is silenced), so that case gets a plain reason of its own.
            string why = root is NoAudioHardwareException ? "OpenAL could not open an audio output" : $"{root.GetType().Name}: {root.Message}";
            Log.Warning($"No sound device ({why}); the game runs silent.");
            return new NullAudioBackend();
        }
    }
}
