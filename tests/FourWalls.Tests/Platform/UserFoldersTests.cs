/*
 * Checks how the per-user folders are derived from an environment lookup and a home directory, how
 * one folder is overridden, and that a safe write replaces an existing file without leaving
 * another beside it.
 */
using FourWalls.Platform;

namespace FourWalls.Tests.Platform;

public class UserFoldersTests
{
    [Theory]
    [InlineData(null, "/home/p/.config/four-walls")]
    [InlineData("", "/home/p/.config/four-walls")]
    [InlineData("relative/cfg", "/home/p/.config/four-walls")] // a relative XDG path is ignored
    [InlineData("/xdg/cfg", "/xdg/cfg/four-walls")]
    public void Linux_config_follows_the_xdg_rules(string? xdgConfig, string expected)
    {
        // On other systems the test returns early and still counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup answers null for other variables, so the data and cache folders below come
        // from the home path in each row.
        var f = UserFolders.ForPlatform(v => v == "XDG_CONFIG_HOME" ? xdgConfig : null, "/home/p");
        Assert.Equal(expected, f.Config);
        Assert.Equal("/home/p/.local/share/four-walls", f.Data);
        Assert.Equal("/home/p/.cache/four-walls", f.Cache);
    }

    [Fact]
    public void Overrides_replace_only_the_folders_given()
    {
        var f = new UserFolders("/c", "/d", "/k").With(data: "/tmp/saves");
        Assert.Equal(("/c", "/tmp/saves", "/k"), (f.Config, f.Data, f.Cache));
    }

    [Fact]
    public void A_safe_write_replaces_the_file_and_leaves_no_temporary_behind()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fw-safefile-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "sub", "a.json");
            // The directories do not exist yet, so this first write has to create them.
            SafeFile.WriteAllText(path, "old");
            SafeFile.WriteAllText(path, "new");
            Assert.Equal("new", File.ReadAllText(path));
            Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
