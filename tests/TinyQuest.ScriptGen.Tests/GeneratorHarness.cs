/*
 * Compiles sample C# sources in memory, runs ScriptTableGenerator on them and keeps the outcome
 * for tests to examine. Compile makes the input and Of drives the generator over it; Table and
 * GeneratorErrors then read the run result, while Load emits the combined compilation and loads it
 * as an assembly. The driver and the input are kept too, so that a test can run the same driver
 * again on an edited compilation.
 */
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using TinyQuest.Platform;

namespace TinyQuest.ScriptGen.Tests;

/// <summary>Runs the script generator on sample sources, as the compiler of a project with scripts does.</summary>
public sealed class GeneratorRun
{
    static readonly MetadataReference[] References = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(Behaviour).Assembly.Location))
        .ToArray();

    /// <summary>
    /// Shared by tests that may run in parallel, hence Interlocked: the compilations are named
    /// Samples1, Samples2 and so on.
    /// </summary>
    static int count;

    public required CSharpCompilation Output { get; init; }
    public required GeneratorDriverRunResult Result { get; init; }
    public required GeneratorDriver Driver { get; init; }
    public required CSharpCompilation Input { get; init; }

    public static CSharpCompilation Compile(params string[] sources) => CSharpCompilation.Create(
        "Samples" + Interlocked.Increment(ref count),
        sources.Select((s, i) => CSharpSyntaxTree.ParseText(s, new CSharpParseOptions(LanguageVersion.Latest), path: $"Sample{i}.cs")),
        References,
        new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

    public static GeneratorRun Of(params string[] sources) => Of(Compile(sources));

    public static GeneratorRun Of(CSharpCompilation input)
    {
        // Step tracking must be on, or the run result has no tracked steps from which to read
        // whether an output was cached.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            new[] { new ScriptTableGenerator().AsSourceGenerator() },
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        // Drivers are immutable: the returned one holds the results and the cache, so it has to
        // replace the old one before GetRunResult.
        driver = driver.RunGeneratorsAndUpdateCompilation(input, out var output, out _);
        return new GeneratorRun { Output = (CSharpCompilation)output, Result = driver.GetRunResult(), Driver = driver, Input = input };
    }

    public IEnumerable<Diagnostic> GeneratorErrors => Result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error);

    /// <summary>The generated file of one script.</summary>
    public string Table(string script) =>
        Result.GeneratedTrees.Single(t => Path.GetFileName(t.FilePath) == script + "Table.g.cs").ToString();

    /// <summary>Compiles the samples with their tables, loads them and runs their registration.</summary>
    public Assembly Load()
    {
        using var ms = new MemoryStream();
        var emit = Output.Emit(ms);
        Assert.True(emit.Success, string.Join("\n", emit.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        // Emit leaves the position at the end of the stream; without the rewind the loader would
        // find nothing to read.
        ms.Position = 0;
        var asm = new AssemblyLoadContext(Output.AssemblyName, isCollectible: true).LoadFromStream(ms);
        // Samples without any script table fail here, so Load suits only sources that declare a
        // script.
        Assert.NotEmpty(ScriptTables.Of(asm));
        return asm;
    }
}
