/*
 * Gives StreamedVoice direct access to native OpenAL by looking up exported functions at run time
 * and keeping their addresses in static function pointers. Bind must have returned true before any
 * other call here, since the pointers are null until then; StreamedVoice.TryCreate does this
 * before it makes a voice. The wrappers below turn single ids and spans into the count and pointer
 * the native calls take. They report no failures themselves: a caller reads Error afterwards.
 */
using System.Runtime.InteropServices;

namespace Valtorin.Engine.Audio;

/// <summary>The few OpenAL calls the music's stream needs, bound to the library MonoGame ships and has loaded
/// (the same library, so the same device and context). Called through function pointers: nothing is marshalled,
/// nothing allocated.</summary>
internal static unsafe class OpenAl
{
    public const int Buffer = 0x1009, Gain = 0x100A, Looping = 0x1007, SourceState = 0x1010;
    public const int BuffersQueued = 0x1015, BuffersProcessed = 0x1016;
    public const int Playing = 0x1012, Paused = 0x1013;
    public const int FormatMono16 = 0x1101, FormatStereo16 = 0x1103;

    /// <summary>
    /// Generating and deleting share one signature, a count and a pointer to ids, so one pointer
    /// type serves all four.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<int, uint*, void> genSources, deleteSources, genBuffers, deleteBuffers;
    private static delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> bufferData;
    private static delegate* unmanaged[Cdecl]<uint, int, uint*, void> queueBuffers, unqueueBuffers;
    private static delegate* unmanaged[Cdecl]<uint, int, int*, void> getSourcei;
    private static delegate* unmanaged[Cdecl]<uint, int, int, void> sourcei;
    private static delegate* unmanaged[Cdecl]<uint, int, float, void> sourcef;
    private static delegate* unmanaged[Cdecl]<uint, void> play, pause, stop;
    private static delegate* unmanaged[Cdecl]<int> getError;
    private static int bound; // 0 not tried, 1 bound, -1 missing

    /// <summary>Binds the calls once; false when the library or a call cannot be found.</summary>
    public static bool Bind()
    {
        if (bound != 0)
        {
            return bound > 0;
        }
        // Marked missing before the attempt, so each early return below leaves a remembered
        // failure and later calls return false without searching again.
        bound = -1;
        IntPtr lib = IntPtr.Zero;
        foreach (string candidate in Candidates())
        {
            // A failed load sets lib to zero, so after the loop it is non-zero only if some
            // candidate loaded; the first hit wins. The handle is not freed, which keeps the
            // function pointers valid.
            if (NativeLibrary.TryLoad(candidate, out lib))
            {
                break;
            }
        }
        if (lib == IntPtr.Zero)
        {
            return false;
        }
        // Throws on a missing export so that one absent function abandons the whole binding; bound
        // then stays -1 even if earlier pointers were filled in.
        IntPtr F(string name) => NativeLibrary.TryGetExport(lib, name, out IntPtr fn) ? fn : throw new EntryPointNotFoundException(name);
        try
        {
            genSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("alGenSources");
            deleteSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("alDeleteSources");
            genBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("alGenBuffers");
            deleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)F("alDeleteBuffers");
            bufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)F("alBufferData");
            queueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)F("alSourceQueueBuffers");
            unqueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)F("alSourceUnqueueBuffers");
            getSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)F("alGetSourcei");
            sourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)F("alSourcei");
            sourcef = (delegate* unmanaged[Cdecl]<uint, int, float, void>)F("alSourcef");
            play = (delegate* unmanaged[Cdecl]<uint, void>)F("alSourcePlay");
            pause = (delegate* unmanaged[Cdecl]<uint, void>)F("alSourcePause");
            stop = (delegate* unmanaged[Cdecl]<uint, void>)F("alSourceStop");
            getError = (delegate* unmanaged[Cdecl]<int>)F("alGetError");
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        bound = 1;
        return true;
    }

    /// <summary>
    /// Reading the error also clears it, and 0 means none. TryCreate therefore calls this once
    /// before GenSource, so that an older error is not taken for a failure to make the source.
    /// </summary>
    public static int Error() => getError();

    public static uint GenSource()
    {
        uint id;
        genSources(1, &id);
        return id;
    }

    public static void DeleteSource(uint id) => deleteSources(1, &id);

    public static void GenBuffers(Span<uint> ids)
    {
        // Pinned because the native side writes the ids straight into the caller's memory, which
        // the garbage collector could otherwise move.
        fixed (uint* p = ids)
        {
            genBuffers(ids.Length, p);
        }
    }

    public static void DeleteBuffers(Span<uint> ids)
    {
        fixed (uint* p = ids)
        {
            deleteBuffers(ids.Length, p);
        }
    }

    /// <summary>
    /// The length passed is in bytes, not frames: a full stereo chunk is 8192 × 4 = 32768. OpenAL
    /// copies the samples during the call, so StreamedVoice can refill the same chunk at once.
    /// </summary>
    public static void BufferData(uint buffer, int format, ReadOnlySpan<byte> data, int rate)
    {
        fixed (byte* p = data)
        {
            bufferData(buffer, format, p, data.Length, rate);
        }
    }

    public static void Queue(uint source, uint buffer) => queueBuffers(source, 1, &buffer);

    /// <summary>
    /// Takes the oldest buffer off the queue, which works only once it has been played, so callers
    /// check BuffersProcessed first.
    /// </summary>
    public static uint Unqueue(uint source)
    {
        uint buffer;
        unqueueBuffers(source, 1, &buffer);
        return buffer;
    }

    public static int Get(uint source, int what)
    {
        int value;
        getSourcei(source, what, &value);
        return value;
    }

    public static void Set(uint source, int what, int value) => sourcei(source, what, value);

    /// <summary>
    /// The argument's type picks the overload: a gain must be passed as a float, as an int would go
    /// to sourcei.
    /// </summary>
    public static void Set(uint source, int what, float value) => sourcef(source, what, value);

    public static void Play(uint source) => play(source);

    public static void Pause(uint source) => pause(source);

    public static void Stop(uint source) => stop(source);

    // Where MonoGame loads it from, in its order, so that this is its library and its current context: the file its
    // package ships for the platform, under runtimes/ in a build and beside the program in a package.
    internal static IEnumerable<string> Candidates(OSPlatform os, Architecture architecture, string baseDirectory)
    {
        bool windows = os == OSPlatform.Windows, mac = os == OSPlatform.OSX;
        string name = windows ? "openal.dll" : mac ? "libopenal.dylib" : "libopenal.so";
        // Linux on X64 gives "linux-x64"; macOS has one folder for both architectures.
        string rid = mac ? "osx" : (windows ? "win-" : "linux-") + architecture.ToString().ToLowerInvariant();
        yield return Path.Combine(baseDirectory, "runtimes", rid, "native", name);
        yield return Path.Combine(baseDirectory, name);
        // With no directory, the name is left to the system's own library search, as the last
        // resort.
        yield return windows || mac ? name : "libopenal.so.1";
    }

    private static IEnumerable<string> Candidates() => Candidates(
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux,
        RuntimeInformation.ProcessArchitecture, AppContext.BaseDirectory);
}
