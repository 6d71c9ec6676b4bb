using System.Reflection;

namespace TinyQuest.Robustness.Tests;

/// <summary>Where things are: the repository, the shipped assets, and the programs the tests start as processes.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TinyQuest.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root (the folder holding TinyQuest.sln) not found above " + AppContext.BaseDirectory);
    }

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The build configuration these tests were built with; the programs they start were built with the same.</summary>
    public static string Configuration { get; } =
        typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    /// <summary>The window: src/Desktop builds TinyQuest.dll.</summary>
    public static string DesktopDll => Built(Path.Combine("src", "Desktop"), "TinyQuest.dll");

    /// <summary>The headless helper that wins levels until it is killed.</summary>
    public static string ProgressWriterDll => Built(Path.Combine("tests", "ProgressWriter"), "ProgressWriter.dll");

    static string Built(string project, string dll)
    {
        var path = Path.Combine(Root, project, "bin", Configuration, "net10.0", dll);
        if (!File.Exists(path)) throw new InvalidOperationException($"{dll} is not built at {path}; build the tests project (it builds {project})");
        return path;
    }

    /// <summary>The dotnet host that runs these tests, to start the other programs with.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>A new empty folder under the temp folder.</summary>
    public static TempDir Temp(string prefix) => new(prefix);
}

public sealed class TempDir : IDisposable
{
    internal TempDir(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes a file under the folder, making its folders.</summary>
    public string Write(string relative, string text)
    {
        var f = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
        System.IO.File.WriteAllText(f, text);
        return f;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
