using System.Runtime.InteropServices;
using Valtorin.Engine.Audio;

namespace Valtorin.Engine.Tests.Audio;

/// <summary>The music's stream must bind the OpenAL library MonoGame itself loads: another copy would have no current
/// context, and the music would fall back to being decoded whole.</summary>
public sealed class OpenAlLibraryTests
{
    [Theory]
    [InlineData("linux", Architecture.X64, "linux-x64")]
    [InlineData("linux", Architecture.Arm64, "linux-arm64")]
    [InlineData("windows", Architecture.X64, "win-x64")]
    [InlineData("osx", Architecture.Arm64, "osx")]
    public void The_first_place_looked_is_the_file_the_build_ships_for_the_platform(string os, Architecture architecture, string rid)
    {
        OSPlatform platform = os switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };

        string first = OpenAl.Candidates(platform, architecture, AppContext.BaseDirectory).First();

        // The test's own output holds MonoGame's native files for every platform, laid out as in the game's build.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"), Path.GetDirectoryName(first));
        Assert.True(File.Exists(first), $"{first} is not among the files MonoGame ships");
    }
}
