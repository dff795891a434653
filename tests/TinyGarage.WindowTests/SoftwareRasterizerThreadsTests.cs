using System.Runtime.InteropServices;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>How many drawing threads the game asks a software rasteriser for.</summary>
public partial class SoftwareRasterizerThreadsTests
{
    [Theory]
    [InlineData(null, 15, "4")]
    [InlineData("", 64, "4")]
    [InlineData(null, 5, "4")]
    // No more cores than the game would allow: the rasteriser's own choice is as small already.
    [InlineData(null, 4, null)]
    [InlineData(null, 1, null)]
    // A number given by whoever started the game stands, whatever it is.
    [InlineData("12", 15, null)]
    [InlineData("1", 15, null)]
    public void The_number_asked_for_is_at_most_four_and_never_over_one_given(string? given, int cores, string? asked) =>
        Assert.Equal(asked, SoftwareRasterizerThreads.Choose(given, cores));

    [Fact]
    public void The_limit_reaches_the_C_library_environment_that_the_driver_reads()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("On Windows the setting goes into the process's own environment block.");
        string? given = Environment.GetEnvironmentVariable(SoftwareRasterizerThreads.Variable);
        string? expected = SoftwareRasterizerThreads.Choose(given, Environment.ProcessorCount) ?? given;

        SoftwareRasterizerThreads.Limit();

        // The runtime's copy of the environment is not what a driver reads: ask the C library.
        Assert.Equal(expected, Marshal.PtrToStringUTF8(GetEnv(SoftwareRasterizerThreads.Variable)));
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);
}
