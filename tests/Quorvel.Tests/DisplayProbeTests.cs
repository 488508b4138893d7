using Quorvel.Desktop.Windowing;

namespace Quorvel.Tests;

/// <summary>Which missing library the program names before it tries the display.</summary>
public class DisplayProbeTests
{
    [Theory]
    [InlineData("", DisplayProbe.NoX11Message)]
    [InlineData("libGL.so.1 libGLX.so.0", DisplayProbe.NoX11Message)]
    [InlineData("libX11.so.6", DisplayProbe.NoLibGlMessage)]
    [InlineData("libX11.so.6 libGL.so.1", null)]
    [InlineData("libX11.so.6 libGLX.so.0", null)]
    public void The_first_missing_library_is_named_with_its_Debian_package(string present, string? expected)
    {
        var have = present.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, DisplayProbe.MissingLibrary(have.Contains));
    }

    // The names are the ones the system's loader knows: on a machine set up to play (scripts/setup.sh), none is missing.
    [Fact]
    public void The_names_are_found_where_the_libraries_are_installed()
    {
        Assert.Null(DisplayProbe.MissingLibrary(name => System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _)));
    }
}
