/*
 * Checks how AssetLocator picks the assets folder and how AppInfo and DesktopOptions settle the
 * data folder. The asset tests lay out empty folders under a temporary root and pass program and
 * current folder as arguments, while the data tests pass system, environment and home the same
 * way, so one machine can check all the systems' rules. xUnit makes a new instance for each case,
 * so each has its own root, which Dispose removes.
 */
using TinyQuest.Desktop;

namespace TinyQuest.Package.Tests;

/// <summary>Where the program looks for its assets and keeps its data, on each system.</summary>
public sealed class FolderTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; the folder comes into being when Make first creates something in
    /// it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tq-folders-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// CreateDirectory also makes the parents, so "pkg/assets/stages" is enough to have
    /// "pkg/assets" too.
    /// </summary>
    string Make(params string[] dirs)
    {
        foreach (var d in dirs) Directory.CreateDirectory(Path.Combine(root, d));
        return root;
    }

    /// <summary>
    /// GetFullPath brings the separators into the system's own form, so that expected and found
    /// paths can be compared as strings.
    /// </summary>
    string At(string relative) => Path.GetFullPath(Path.Combine(root, relative));

    [Theory]
    // The Linux and Windows packages: assets next to the program, whatever the current folder holds.
    [InlineData("pkg", "elsewhere", "pkg/assets", "pkg/assets/stages", "elsewhere/assets/stages")]
    // The macOS bundle: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("TinyQuest.app/Contents/MacOS", "elsewhere", "TinyQuest.app/Contents/Resources/assets",
                "TinyQuest.app/Contents/MacOS", "TinyQuest.app/Contents/Resources/assets/stages", "elsewhere/assets/stages")]
    // A developer's build: the checkout's assets above the program.
    [InlineData("repo/src/Desktop/bin/Debug/net10.0", "elsewhere", "repo/assets", "repo/src/Desktop/bin/Debug/net10.0", "repo/assets/stages", "elsewhere")]
    // A program without assets of its own, started from a checkout.
    [InlineData("bin", "repo/sub", "repo/assets", "bin", "repo/sub", "repo/assets/stages")]
    public void Assets_are_found_in_the_program_s_own_package_first(string program, string cwd, string expected, params string[] dirs)
    {
        // Only empty folders are made, so the choice has to rest on which folders exist, not on
        // files in them.
        Make(dirs);
        Assert.Equal(At(expected), AssetLocator.Find(At(program), At(cwd)));
    }

    [Fact]
    public void A_folder_named_assets_without_stages_is_not_taken()
    {
        Make("pkg/assets/fonts", "cwd");
        Assert.Null(AssetLocator.Find(At("pkg"), At("cwd")));
    }

    /// <summary>
    /// On Linux an empty or relative XDG_DATA_HOME falls back to the home folder, and a slash at
    /// its end is not doubled. Windows builds the path from the home folder when LOCALAPPDATA is
    /// missing, and macOS pays no heed to the XDG variable.
    /// </summary>
    [Theory]
    [InlineData(AppInfo.OS.Linux, null, null, "/home/ann", "/home/ann/.local/share/TinyQuest")]
    [InlineData(AppInfo.OS.Linux, "/data/ann", null, "/home/ann", "/data/ann/TinyQuest")]
    [InlineData(AppInfo.OS.Linux, "/data/ann/", null, "/home/ann", "/data/ann/TinyQuest")]
    [InlineData(AppInfo.OS.Linux, "", null, "/home/ann", "/home/ann/.local/share/TinyQuest")]
    [InlineData(AppInfo.OS.Linux, "relative/dir", null, "/home/ann", "/home/ann/.local/share/TinyQuest")]
    [InlineData(AppInfo.OS.Windows, null, @"C:\Users\Ann\AppData\Local", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\TinyQuest")]
    [InlineData(AppInfo.OS.Windows, null, null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local\TinyQuest")]
    [InlineData(AppInfo.OS.MacOS, "/ignored", null, "/Users/ann", "/Users/ann/Library/Application Support/TinyQuest")]
    public void Data_folder_of_each_system(AppInfo.OS os, string? xdgDataHome, string? localAppData, string home, string expected)
    {
        // Stands in for the process environment, so the outcome does not depend on the variables
        // of the machine running the test.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdgDataHome, "LOCALAPPDATA" => localAppData, _ => null };
        Assert.Equal(expected, AppInfo.DataFolder(os, Env, home));
    }

    [Fact]
    public void Data_dir_option_wins_over_the_system_folder()
    {
        Assert.Equal(AppInfo.DataFolder(), DesktopOptions.Parse(Array.Empty<string>()).DataDir);
        var mine = Path.Combine(root, "mine");
        var o = DesktopOptions.Parse(new[] { "--data-dir", mine });
        Assert.Equal(mine, o.DataDir);
        // The host has a data folder setting of its own, and it must follow the option too, or the
        // two would use different places.
        Assert.Equal(mine, o.Host.DataDir);
    }

    public void Dispose()
    {
        // The data folder tests never create the root, and deleting a missing folder would throw.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}
