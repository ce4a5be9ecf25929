using System.Runtime.InteropServices;

namespace Valtorin.Engine.Tests.Drawing;

/// <summary>Sets a variable in the C environment as well, for native libraries (SDL, OpenAL) that read it there.</summary>
internal static class NativeEnvironment
{
    /// <summary>Sets it unless it is set already (a developer's own choice wins).</summary>
    public static void SetDefault(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
        {
            return;
        }
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            SetEnv(name, value, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
