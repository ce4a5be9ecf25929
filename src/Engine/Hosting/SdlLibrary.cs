using System.Runtime.InteropServices;

namespace Valtorin.Engine.Hosting;

/// <summary>Functions of the SDL2 library MonoGame ships and loads, for what MonoGame does not pass on.</summary>
internal static class SdlLibrary
{
    private static IntPtr handle;
    private static bool looked;

    /// <summary>The address of an SDL function, or zero when the library or the function cannot be found.</summary>
    public static IntPtr Export(string name)
    {
        if (!looked)
        {
            looked = true;
            foreach (string candidate in Candidates())
            {
                if (NativeLibrary.TryLoad(candidate, out handle))
                {
                    break;
                }
            }
        }
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out IntPtr fn) ? fn : IntPtr.Zero;
    }

    // The places MonoGame loads it from, in its order, so this is the same library and the same SDL state.
    private static IEnumerable<string> Candidates()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
            + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", name);
        yield return Path.Combine(baseDir, name);
        yield return name;
    }
}
