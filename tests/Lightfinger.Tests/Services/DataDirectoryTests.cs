/*
 * Checks where the data folder is placed and when it is created. DefaultPath takes the environment
 * lookup and the platform as arguments, so both branches run on any machine without touching real
 * variables. The remaining tests construct DataDirectory and use temporary folders where they need
 * the disk.
 */
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Services;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Null, empty and relative values of XDG_DATA_HOME all fall back to .local/share under HOME;
    /// only an absolute one is used.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/ana", "/xdg/data/lightfinger")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/lightfinger")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/lightfinger")]
    [InlineData("relative/data", "/home/ana", "/home/ana/.local/share/lightfinger")]
    public void DefaultPath_OnLinux_FollowsXdgRules(string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        var path = DataDirectory.DefaultPath(name => environment.GetValueOrDefault(name), isLinux: true);

        Assert.Equal(expected, path);
    }

    [Fact]
    public void DefaultPath_ElsewhereThanLinux_IsLocalApplicationDataFolder()
    {
        // The lookup answers for any name, so an environment value leaking into this branch would
        // show up in the path.
        var path = DataDirectory.DefaultPath(_ => "/ignored", isLinux: false);

        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "lightfinger");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void GivenPath_OverridesDefault_AndIsCreatedOnlyOnDemand()
    {
        using var temp = new TempDirectory();
        var target = Path.Combine(temp.Path, "nested", "data");

        var directory = new DataDirectory(target);
        var file = directory.FilePath("settings.json");

        Assert.Equal(target, directory.Path);
        Assert.Equal(Path.Combine(target, "settings.json"), file);
        // Neither the constructor nor FilePath may touch the disk; TryCreate makes the folder,
        // including the missing parent "nested".
        Assert.False(Directory.Exists(target));
        Assert.True(directory.TryCreate(out var error), error);
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void TryCreate_UnderAFile_FailsWithReasonInsteadOfThrowing()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.File("blocker"), "x");

        // A folder cannot be created below a regular file, which gives a failure that does not
        // depend on permissions.
        var directory = new DataDirectory(Path.Combine(temp.Path, "blocker", "data"));

        Assert.False(directory.TryCreate(out var error));
        Assert.Contains("blocker", error, StringComparison.Ordinal);
    }

    [Fact]
    public void BlankGivenPath_UsesDefault()
    {
        Assert.Equal(new DataDirectory().Path, new DataDirectory("  ").Path);
    }
}
