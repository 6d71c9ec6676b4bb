namespace TinyQuest.Desktop;

/// <summary>
/// Finds the shipped assets folder (a folder "assets" holding "stages"). The program's own package comes first:
/// next to the executable (the Linux and Windows packages) or in the Resources folder of the macOS app bundle
/// (Contents/MacOS/TinyQuest next to Contents/Resources/assets). Then, for a developer's checkout, the folders above
/// the program and above the current folder.
/// </summary>
public static class AssetLocator
{
    // The current folder is asked for only when the package has no assets: asking costs a few milliseconds of start-up.
    public static string? Find() => Packaged(Path.GetFullPath(AppContext.BaseDirectory)) ?? Find(AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string? Find(string programDir, string currentDir)
    {
        var program = Path.GetFullPath(programDir);
        if (Packaged(program) is string packaged) return packaged;
        foreach (var start in new[] { program, Path.GetFullPath(currentDir) })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (IsAssets(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>The assets inside the program's own package, or null.</summary>
    static string? Packaged(string program)
    {
        foreach (var packaged in new[] { Path.Combine(program, "assets"), Path.Combine(program, "..", "Resources", "assets") })
            if (IsAssets(packaged)) return Path.GetFullPath(packaged);
        return null;
    }

    static bool IsAssets(string dir) => Directory.Exists(Path.Combine(dir, "stages"));
}
