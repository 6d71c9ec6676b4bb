using System.Text.RegularExpressions;
using TinyQuest.Package.Tests.Support;

namespace TinyQuest.Package.Tests;

/// <summary>
/// What the ReadyToRun build (the Windows and macOS packages) still compiles at run time on its first frames. The
/// framework's generics over this program's own structs and enums are not compiled ahead of time, nor is a generic of
/// this program's over a struct of another of its assemblies (the rule at ValueList): each would be compiled on first
/// use, and the first frame would wait for it.
/// </summary>
[Collection("packages")]
public sealed class RuntimeCompilationTests(Packages packages)
{
    // "  12: JIT compiled System.Collections.Generic.List`1[TinyQuest.Desktop.Foo]:Add(TinyQuest.Desktop.Foo):this [Tier0, IL size=…]"
    static readonly Regex Line = new(@"^\s*\d+: JIT compiled (?<method>.+) \[(?<tier>[^,\]]+)", RegexOptions.Compiled);

    /// <summary>
    /// Methods compiled because no code was made for them ahead of time, whose generic arguments are one of this
    /// program's types. Tier1 lines are second compilations of methods that had code (hot ones) and are left out.
    /// </summary>
    public static IReadOnlyList<string> OverOwnTypes(IEnumerable<string> jitLines) => jitLines
        .Select(l => Line.Match(l))
        .Where(m => m.Success && !m.Groups["tier"].Value.StartsWith("Tier1"))
        .Select(m => m.Groups["method"].Value)
        .Where(GenericOverOwnType)
        .ToList();

    // A generic argument list ("[…]" after a type or method name) that names a type of TinyQuest.
    static bool GenericOverOwnType(string method)
    {
        int depth = 0;
        for (int i = 0; i < method.Length; i++)
        {
            if (method[i] == '[') depth++;
            else if (method[i] == ']') depth--;
            else if (depth > 0 && string.CompareOrdinal(method, i, "TinyQuest.", 0, 10) == 0) return true;
            else if (method[i] == '(') break; // the parameters: a method may take the program's types without being generic
        }
        return false;
    }

    [Theory]
    [InlineData("   7: JIT compiled System.Collections.Generic.List`1[TinyQuest.Desktop.Input.WindowInput+Raw]:Add(TinyQuest.Desktop.Input.WindowInput+Raw):this [Tier0, IL size=38, code size=91]", true)]
    [InlineData("   8: JIT compiled System.Enum:TryParse[TinyQuest.Platform.ImageType](System.String,bool,byref):bool [Tier0, IL size=12, code size=40]", true)]
    [InlineData("   9: JIT compiled TinyQuest.Platform.ValueList`1[TinyQuest.Desktop.Rendering.Quad]:Add(TinyQuest.Desktop.Rendering.Quad):this [Instrumented Tier0, IL size=8]", true)]
    [InlineData("  10: JIT compiled System.Collections.Generic.List`1[TinyQuest.Platform.Vec2]:Add(TinyQuest.Platform.Vec2):this [Tier1, IL size=38, code size=60]", false)]
    [InlineData("  11: JIT compiled System.Collections.Generic.List`1[System.__Canon]:Add(System.__Canon):this [Tier0, IL size=38, code size=91]", false)]
    [InlineData("  12: JIT compiled TinyQuest.Platform.Node:get_Size():TinyQuest.Platform.Vec2:this [Tier0, IL size=117, code size=114]", false)]
    [InlineData("  13: JIT compiled System.Collections.Generic.Dictionary`2[int,float]:Add(int,float):this [Tier0, IL size=12]", false)]
    public void The_check_flags_generics_over_the_program_s_types_compiled_for_want_of_code(string line, bool flagged) =>
        Assert.Equal(flagged, OverOwnTypes(new[] { line }).Count == 1);

    [Fact]
    public void The_first_frames_of_the_ReadyToRun_build_compile_no_generic_over_the_program_s_own_types()
    {
        var flags = Packages.Run("bash", new[] { Path.Combine(Packages.RepoRoot, "tools", "package.sh"), "--publish-flags" }, Packages.RepoRoot);
        Assert.True(flags.ExitCode == 0, flags.ToString());
        var dir = packages.NewTempDir("readytorun");
        var publish = Packages.Run("dotnet",
            new[] { "publish", Path.Combine(Packages.RepoRoot, "src", "Desktop", "TinyQuest.Desktop.csproj"), "-r", "linux-x64" }
                .Concat(flags.Stdout.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                .Concat(new[] { "--disable-build-servers", "-nologo", "-v", "q", "-o", dir }),
            Packages.RepoRoot, Packages.BuildEnv(), TimeSpan.FromMinutes(15));
        Assert.True(publish.ExitCode == 0, publish.ToString());

        var data = packages.NewTempDir("jit-data");
        var jit = Path.Combine(packages.NewTempDir("jit"), "jit.txt");
        using var x = new Xvfb();
        // The runtime's own list of what it compiles: every method, with the tier it was compiled for.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display, ["ALSOFT_DRIVERS"] = "null",
            ["DOTNET_JitStdOutFile"] = jit, ["DOTNET_JitDisasmSummary"] = "1",
        };
        var r = Packages.Run(Path.Combine(dir, "TinyQuest"), new[] { "--data-dir", data, "--exit-after", "3" }, Packages.RepoRoot, env, TimeSpan.FromSeconds(90));
        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = File.ReadAllLines(jit);
        // The list is there and holds the program's own first compilations (a wrong variable would leave it empty).
        Assert.Contains(lines, l => l.Contains("JIT compiled TinyQuest."));
        Assert.Empty(OverOwnTypes(lines));
    }
}
