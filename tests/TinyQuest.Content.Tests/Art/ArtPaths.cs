/*
 * Finds the repository by climbing from the test binaries' folder to the first parent that holds
 * TinyQuest.sln, and builds the asset paths from there, so the tests do not depend on the working
 * directory.
 */
namespace TinyQuest.Content.Tests.Art;

/// <summary>Locates the repository and the shared art, sound and font files in it.</summary>
internal static class ArtPaths
{
    /// <summary>
    /// Lazy keeps the outcome, a thrown exception included, so the climb runs once.
    /// </summary>
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TinyQuest.sln")))
                return dir.FullName;
        throw new InvalidOperationException("TinyQuest.sln not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;
    public static string SpriteDir => Path.Combine(Root, "assets", "Resources", "Sprite", "ui");
    public static string AudioDir => Path.Combine(Root, "assets", "Resources", "AudioClip");
    public static string FontDir => Path.Combine(Root, "assets", "fonts");
    public static string ArtReadme => Path.Combine(Root, "tools", "ArtGen", "README.md");
}
