/*
 * Checks the built Linux tarball and .deb from the outside: what they hold, and whether the
 * program in them runs. Packages.Get supplies both files and runs the packaging script on its
 * first use; the fixture is shared through the "packages" collection, so later tests reuse that
 * build. The tarball tests each unpack a copy of their own with Unpack and, where they start the
 * program, replace the whole environment and use ToolsOnlyPath as PATH. The .deb is listed,
 * queried and extracted with dpkg-deb but not installed. Temporary folders come from the fixture,
 * which deletes them when it is disposed.
 */
using System.Text.Json;
using TinyQuest.Package.Tests.Support;
using TinyQuest.Window.Tests.Support;

namespace TinyQuest.Package.Tests;

/// <summary>The Linux tarball and .deb, as a family gets them.</summary>
[Collection("packages")]
public sealed class LinuxPackageTests(Packages packages)
{
    string Folder => $"TinyQuest-{Packages.Version}-linux-x64";

    /// <summary>The tarball unpacked with tar into an empty folder of its own; returns the package folder.</summary>
    string Unpack()
    {
        var tarball = packages.Get($"{Folder}.tar.gz");
        var into = packages.NewTempDir("unpacked");
        var r = Packages.Run("tar", new[] { "-xzf", tarball, "-C", into }, into);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The archive must hold exactly one top-level entry, the versioned folder, so that
        // unpacking does not scatter files.
        Assert.Equal(new[] { Folder }, Directory.GetFileSystemEntries(into).Select(Path.GetFileName));
        return Path.Combine(into, Folder);
    }

    /// <summary>A folder for PATH holding only the two tools the launcher calls: certainly no dotnet.</summary>
    string ToolsOnlyPath()
    {
        var bin = packages.NewTempDir("bin");
        foreach (var tool in new[] { "dirname", "readlink" })
        {
            // Links to the two tools are used rather than /usr/bin itself, since that folder might
            // also hold a dotnet and hide a dependency on it. /usr/bin is tried before /bin.
            var found = new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).FirstOrDefault(System.IO.File.Exists)
                        ?? throw new InvalidOperationException($"{tool} not found in /usr/bin or /bin");
            System.IO.File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        return bin;
    }

    [Fact]
    public void Tarball_holds_the_program_its_assets_the_launcher_the_menu_entry_and_the_icon()
    {
        var dir = Unpack();
        foreach (var f in new[] { "TinyQuest", "tinyquest", "tinyquest.desktop", "tinyquest.png", "libSDL2-2.0.so.0", "libopenal.so",
                                  "assets/stages/Menu.json", "assets/fonts/LXGWWenKai-Subset.ttf", "assets/fonts/OFL.txt", "assets/Resources/level.txt" })
            Assert.True(System.IO.File.Exists(Path.Combine(dir, f)), $"{f} is missing from the tarball");
        // The execute bit for others is the one tested, so a program that only its owner could
        // start would fail. The two names differ only in case: one is the program, the other the
        // launcher.
        foreach (var f in new[] { "TinyQuest", "tinyquest" })
            Assert.True((System.IO.File.GetUnixFileMode(Path.Combine(dir, f)) & UnixFileMode.OtherExecute) != 0, $"{f} is not executable");
        Assert.Empty(Directory.GetFiles(dir, "*.pdb"));
        // The NativeAOT program: no managed assemblies and no runtime of their own beside it.
        Assert.Empty(Directory.GetFiles(dir, "*.dll"));
        Assert.False(System.IO.File.Exists(Path.Combine(dir, "libcoreclr.so")), "the tarball holds a .NET runtime: the program is not NativeAOT");
        var icon = Png.Read(Path.Combine(dir, "tinyquest.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        var entry = System.IO.File.ReadAllLines(Path.Combine(dir, "tinyquest.desktop"));
        // Each string must equal a whole line. Exec is the bare command here, unlike the full path
        // that --add-to-menu writes.
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=TinyQuest", "Exec=tinyquest", "Icon=tinyquest" })
            Assert.Contains(line, entry);
    }

    [Fact]
    public void Unpacked_anywhere_it_runs_without_dotnet_and_draws_the_menu()
    {
        var dir = Unpack();
        var home = packages.NewTempDir("home");
        var cwd = packages.NewTempDir("cwd");
        // The picture and the tree go to a folder apart from cwd, because cwd must still be empty
        // after the run.
        var outputs = packages.NewTempDir("out");
        var shot = Path.Combine(outputs, "menu.png");
        var tree = Path.Combine(outputs, "tree.json");
        using var x = new Xvfb();
        // A clean environment: no DOTNET_ROOT, no dotnet on PATH, a home of its own, the current folder elsewhere.
        var env = new Dictionary<string, string?>
        {
            ["PATH"] = ToolsOnlyPath(), ["HOME"] = home, ["DISPLAY"] = x.Display, ["ALSOFT_DRIVERS"] = "null",
        };
        // The launcher is started, not the program directly, so its search for its own folder is
        // tested too. clearEnv matters: without it the runner's variables would remain beneath the
        // ones given here.
        var r = Packages.Run(Path.Combine(dir, "tinyquest"), new[] { "--exit-after", "3", "--screenshot", shot, "--dump-tree", tree },
            cwd, env, TimeSpan.FromSeconds(90), clearEnv: true);
        Assert.True(r.ExitCode == 0, r.ToString());

        // It found the assets in its own folder and kept its data in the Linux data folder.
        var data = Path.Combine(home, ".local", "share", "TinyQuest");
        var log = System.IO.File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains($"TinyQuest {Packages.Version}", log);
        Assert.Contains($"assets {Path.Combine(dir, "assets")}", log);
        Assert.True(System.IO.File.Exists(Path.Combine(data, "prefs.json")), "no prefs.json in the data folder\n" + log);
        // Nothing may be left in the folder the game was started from.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));

        using var d = JsonDocument.Parse(System.IO.File.ReadAllText(tree));
        Assert.Equal("Menu", d.RootElement.GetProperty("stage").GetString());
        // Single fails both when the button is missing and when two nodes share its path.
        var play = d.RootElement.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == "Canvas/Menu/btn_play");
        Assert.True(play.GetProperty("visible").GetBoolean());

        // The menu is drawn: a picture of many colours, the green play button with its white caption where the tree puts it.
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.Histogram().Count > 1000, "the frame looks blank");
        // The four numbers are read as left, top, width and height, rounded to whole pixels, and
        // the loops below use them as indexes into the picture.
        var rect = play.GetProperty("screen").EnumerateArray().Select(v => (int)Math.Round(v.GetDouble())).ToArray();
        int green = 0, white = 0, area = rect[2] * rect[3];
        for (int y = rect[1]; y < rect[1] + rect[3]; y++)
            for (int px = rect[0]; px < rect[0] + rect[2]; px++)
            {
                var (cr, cg, cb, _) = png[px, y];
                // Green must lead both red and blue by more than 40: (80, 200, 90) counts, (200,
                // 220, 190) does not. A pixel cannot be counted as green and white, since white
                // needs red above 225 and green would then have to exceed 265.
                if (cg > cr + 40 && cg > cb + 40) green++;
                if (cr > 225 && cg > 225 && cb > 225) white++;
            }
        // For a button of 20000 pixels this asks for more than 10000 green ones, and the next line
        // for more than 200 white ones. The caption covers little of the button, hence the low
        // bound.
        Assert.True(green > area / 2, $"{green} of {area} pixels of the play button are green");
        Assert.True(white > area / 100, $"{white} of {area} pixels of the play button are white: no caption");
    }

    [Fact]
    public void Packaged_program_prints_the_one_version_number()
    {
        var dir = Unpack();
        // No DISPLAY is passed, so the version must be printed without a window.
        var r = Packages.Run(Path.Combine(dir, "tinyquest"), new[] { "--version" }, packages.NewTempDir("cwd"),
            new Dictionary<string, string?> { ["PATH"] = ToolsOnlyPath() }, clearEnv: true);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal($"TinyQuest {Packages.Version}", r.Stdout.Trim());
    }

    [Fact]
    public void Deb_installs_into_opt_with_the_command_the_menu_entry_and_the_icon()
    {
        var deb = packages.Get($"tinyquest_{Packages.Version}_amd64.deb");
        var list = Packages.Run("dpkg-deb", new[] { "-c", deb }, packages.Dir);
        Assert.True(list.ExitCode == 0, list.ToString());
        // Lines end with the path; a link also shows its target.
        var paths = list.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf("./", StringComparison.Ordinal) + 1)..]).ToList();
        // The names are compared with whole entries of paths, which were cut after the dot of
        // "./": "… ./opt/tinyquest/TinyQuest" became "/opt/tinyquest/TinyQuest". The entry for the
        // command therefore includes its arrow and target, and a link to another place fails.
        foreach (var p in new[]
                 {
                     "/opt/tinyquest/TinyQuest", "/opt/tinyquest/tinyquest", "/opt/tinyquest/libSDL2-2.0.so.0", "/opt/tinyquest/libopenal.so",
                     "/opt/tinyquest/assets/stages/Menu.json", "/opt/tinyquest/assets/fonts/LXGWWenKai-Subset.ttf",
                     "/usr/bin/tinyquest -> /opt/tinyquest/tinyquest",
                     "/usr/share/applications/tinyquest.desktop", "/usr/share/icons/hicolor/256x256/apps/tinyquest.png",
                 })
            Assert.True(paths.Contains(p), $"the .deb does not list {p}:\n{list.Stdout[..Math.Min(3000, list.Stdout.Length)]}");
        // Mode and owner stand at the start of the raw line, which paths has lost, so this goes
        // back to the listing.
        Assert.Contains(list.Stdout.Split('\n'), l => l.StartsWith("-rwxr-xr-x root/root", StringComparison.Ordinal) && l.EndsWith("./opt/tinyquest/TinyQuest", StringComparison.Ordinal));
        // One native program: no managed assemblies, no runtime beside it.
        Assert.DoesNotContain(paths, p => p.EndsWith(".dll", StringComparison.Ordinal) || p.EndsWith("libcoreclr.so", StringComparison.Ordinal));

        // dpkg-deb -f with a field name prints only that field's value.
        foreach (var (field, value) in new[] { ("Package", "tinyquest"), ("Version", Packages.Version), ("Architecture", "amd64") })
        {
            var f = Packages.Run("dpkg-deb", new[] { "-f", deb, field }, packages.Dir);
            Assert.Equal(value, f.Stdout.Trim());
        }

        // Unpacked (as dpkg would install it), the program runs from its folder in /opt.
        var root = packages.NewTempDir("deb");
        Assert.Equal(0, Packages.Run("dpkg-deb", new[] { "-x", deb, root }, root).ExitCode);
        // Started by its path under root: the link in usr/bin names an absolute /opt path, which
        // would lead out of the extracted tree.
        var v = Packages.Run(Path.Combine(root, "opt", "tinyquest", "tinyquest"), new[] { "--version" }, root);
        Assert.Equal($"TinyQuest {Packages.Version}", v.Stdout.Trim());
        Assert.Contains("Exec=tinyquest", System.IO.File.ReadAllLines(Path.Combine(root, "usr/share/applications/tinyquest.desktop")));
    }
}
