/*
 * Checks which folder is picked for saved data and for the cache. The host system, environment
 * lookup, home and application data folder are passed in as arguments, so the rules for Linux,
 * macOS and Windows can all be tested on one machine. Paths are only computed and compared, so the
 * example folders need not exist.
 */
using Skyhop.Desktop.Storage;
using static Skyhop.Desktop.Storage.DataFolder;

namespace Skyhop.Desktop.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("Linux", null, "/home/ann/.local/share/skyhop")]
    [InlineData("Linux", "/data/xdg", "/data/xdg/skyhop")]
    [InlineData("Linux", "", "/home/ann/.local/share/skyhop")]
    [InlineData("Linux", "relative/dir", "/home/ann/.local/share/skyhop")] // XDG says: ignore a relative value
    [InlineData("MacOS", "/data/xdg", "/home/ann/Library/Application Support/Skyhop")]
    public void The_folder_follows_each_systems_convention(string system, string? xdg, string expected)
    {
        var resolved = Resolve(null, Enum.Parse<HostSystem>(system), name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/appdata");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void Windows_uses_the_roaming_application_data_folder()
    {
        // The lookup answers /xdg for any name, so a Windows rule that read an XDG variable would
        // fail here. Path.Combine builds the expected path because the separator depends on the
        // machine running the test.
        Assert.Equal(Path.Combine("/appdata", "Skyhop"), Resolve(null, HostSystem.Windows, _ => "/xdg", "/home/ann", "/appdata"));
    }

    [Fact]
    public void The_command_line_folder_wins_and_is_made_absolute()
    {
        // A relative folder is resolved against the working folder, and the XDG value is passed
        // over.
        Assert.Equal(Path.GetFullPath("saves"), Resolve("saves", HostSystem.Linux, _ => "/xdg", "/home/ann", "/appdata"));
        Assert.Equal("/tmp/run1", DataFolder.Resolve("/tmp/run1"));
    }

    [Theory]
    [InlineData("Linux", "")]
    [InlineData("Linux", "relative/home")]
    [InlineData("MacOS", "")]
    [InlineData("Windows", "")]
    public void Without_a_usable_home_there_is_no_folder_rather_than_the_working_folder(string system, string home)
    {
        // The application data folder is empty too, which leaves Windows nothing to build a path
        // from.
        Assert.Null(Resolve(null, Enum.Parse<HostSystem>(system), _ => null, home, ""));
    }

    [Fact]
    public void An_absolute_xdg_folder_or_application_data_folder_is_enough_without_a_home()
    {
        Assert.Equal("/data/xdg/skyhop", Resolve(null, HostSystem.Linux, _ => "/data/xdg", "", ""));
        Assert.Equal(Path.Combine("/appdata", "Skyhop"), Resolve(null, HostSystem.Windows, _ => null, "", "/appdata"));
    }

    [Theory]
    [InlineData("Linux", null, "/home/ann/.cache/skyhop")]
    [InlineData("Linux", "/data/cache", "/data/cache/skyhop")]
    [InlineData("Linux", "relative/dir", "/home/ann/.cache/skyhop")]
    [InlineData("MacOS", "/data/cache", "/home/ann/Library/Caches/Skyhop")]
    [InlineData("Windows", "/data/cache", "/localappdata/Skyhop/Cache")]
    public void The_cache_folder_follows_each_systems_convention(string system, string? xdg, string expected)
    {
        var resolved = ResolveCache(Enum.Parse<HostSystem>(system), name => name == "XDG_CACHE_HOME" ? xdg : null, "/home/ann", "/localappdata");
        // A path joined on Windows can hold backslashes, so they are turned into forward slashes
        // before comparing.
        Assert.Equal(expected, resolved!.Replace('\\', '/'));
    }

    [Fact]
    public void Without_a_usable_home_there_is_no_cache_folder_either()
    {
        Assert.Null(ResolveCache(HostSystem.Linux, _ => null, "", ""));
    }
}
