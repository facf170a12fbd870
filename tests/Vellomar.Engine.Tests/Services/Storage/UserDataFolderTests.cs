/*
 * Checks which data folder is chosen on Linux for given values of XDG_DATA_HOME, passed in through
 * a lookup function so the real environment stays untouched.
 */
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public class UserDataFolderTests
{
    static readonly string Home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "vellomar");

    [Theory]
    [InlineData("/x/data", "/x/data/vellomar")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("relative/data", null)] // the XDG rule: a relative value is ignored
    [InlineData("./data", null)]
    public void Linux_follows_the_xdg_rule(string? xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null expectation stands for the fallback under the home folder.
        Assert.Equal(expected ?? Home, UserDataFolder.Default(n => n == "XDG_DATA_HOME" ? xdg : null));
    }
}
