/*
 * Puts the Linux menu entry through desktop-file-validate twice: as it lies in packaging/linux,
 * and as the launcher script writes it when run with --add-to-menu. Both tests take the verdict
 * from Validate first and then read single keys out of the entry's lines with Value. The second
 * test works in a fresh folder under the temp path and points XDG_DATA_HOME and HOME into it, so
 * that the entry is written where the test can read it and delete it again.
 */
using TinyQuest.Package.Tests.Support;

namespace TinyQuest.Package.Tests;

/// <summary>The Linux menu entry, as shipped and as the tarball's launcher writes it into a user's menu.</summary>
public sealed class DesktopEntryTests
{
    static readonly string Linux = Path.Combine(Packages.RepoRoot, "packaging", "linux");
    static readonly string[] MainCategories =
        { "AudioVideo", "Audio", "Video", "Development", "Education", "Game", "Graphics", "Network", "Office", "Science", "Settings", "System", "Utility" };

    /// <summary>desktop-file-validate's verdict: its exit code and everything it said (errors, warnings and hints alike).</summary>
    static CommandResult Validate(string file) => Packages.Run("desktop-file-validate", new[] { file }, Path.GetTempPath());

    /// <summary>
    /// The "=" belongs to the prefix, so asking for Name does not match the line "Name[zh_CN]=…".
    /// SingleOrDefault throws when a key stands twice, and a missing key fails the test by name.
    /// </summary>
    static string Value(string[] entry, string key) =>
        entry.SingleOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal))?[(key.Length + 1)..]
        ?? throw new Xunit.Sdk.XunitException($"no {key} in the entry");

    [Fact]
    public void The_shipped_entry_is_clean_carries_the_chinese_name_and_has_one_main_category()
    {
        var file = Path.Combine(Linux, "tinyquest.desktop");
        var r = Validate(file);
        Assert.True(r.ExitCode == 0 && (r.Stdout + r.Stderr).Trim().Length == 0, r.ToString());
        var entry = File.ReadAllLines(file);
        Assert.Equal("小小识字乐园", Value(entry, "Name[zh_CN]"));
        Assert.Contains("识字", Value(entry, "Comment[zh_CN]"));
        Assert.Equal("TinyQuest", Value(entry, "Name"));
        // Categories outside MainCategories are allowed and drop out here. The empty piece after a
        // closing ";" is removed.
        var main = Value(entry, "Categories").Split(';', StringSplitOptions.RemoveEmptyEntries).Where(MainCategories.Contains).ToList();
        Assert.Equal(new[] { "Game" }, main);
    }

    [Theory]
    [InlineData("TinyQuest-1.0.0-linux-x64")]
    [InlineData("My Games/TinyQuest")]
    public void The_entry_the_launcher_puts_into_the_menu_is_clean_and_starts_the_unpacked_game(string folder)
    {
        var root = Path.Combine(Path.GetTempPath(), "tq-entry-" + Guid.NewGuid().ToString("N"));
        try
        {
            var here = Path.Combine(root, folder);
            Directory.CreateDirectory(here);
            // The launcher, the entry and the icon are laid side by side, as in the unpacked
            // tarball, with the icon under its packaged name.
            foreach (var f in new[] { "tinyquest", "tinyquest.desktop" }) File.Copy(Path.Combine(Linux, f), Path.Combine(here, f));
            File.Copy(Path.Combine(Packages.RepoRoot, "packaging", "icons", "tinyquest-256.png"), Path.Combine(here, "tinyquest.png"));
            var data = Path.Combine(root, "data");
            var r = Packages.Run("sh", new[] { Path.Combine(here, "tinyquest"), "--add-to-menu" }, root,
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["HOME"] = root });
            Assert.True(r.ExitCode == 0, r.ToString());
            var written = Path.Combine(data, "applications", "tinyquest.desktop");
            var v = Validate(written);
            Assert.True(v.ExitCode == 0 && (v.Stdout + v.Stderr).Trim().Length == 0, v.ToString());
            // The path must be in double quotes: in "My Games/TinyQuest" the space would otherwise
            // split the command in two.
            Assert.Equal($"\"{Path.Combine(here, "tinyquest")}\"", Value(File.ReadAllLines(written), "Exec"));
            Assert.Equal("小小识字乐园", Value(File.ReadAllLines(written), "Name[zh_CN]"));
        }
        finally { Directory.Delete(root, true); }
    }
}
