namespace TinyQuest.Desktop;

/// <summary>Finds the shipped assets folder: a folder "assets" holding "stages", next to the program or above it.</summary>
public static class AssetLocator
{
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "stages"))) return candidate;
            }
        }
        return null;
    }
}
