using System.Text;
using BenchmarkDotNet.Attributes;
using TinyQuest.Game;
using TinyQuest.Platform;

namespace TinyQuest.Benchmarks;

/// <summary>
/// The wrong-character level table at 10,000 records (the shipped file has 164): read and cut into lines as the game
/// does when the stage opens, parsed into records with their modes, and checked against every rule.
/// </summary>
[MemoryDiagnoser]
public class LevelTableBenchmarks
{
    public const int Records = 10_000;
    string text = "";
    string dir = "";
    ResourceStore store = null!;

    /// <summary>A level text of <paramref name="records"/> records, the shipped records repeated in order.</summary>
    public static string Make(int records)
    {
        var shipped = LevelChecker.SplitLines(File.ReadAllText(Path.Combine(Repo.Assets, "Resources", "level.txt")));
        int pairs = shipped.Length / 2;
        var sb = new StringBuilder(records * 64);
        for (int k = 0; k < records; k++)
        {
            int r = k % pairs;
            sb.Append(shipped[2 * r]).Append('\n').Append(shipped[2 * r + 1]).Append('\n');
        }
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        text = Make(Records);
        // A content folder whose level file replaces the shipped one, read through the engine's resource store.
        dir = Path.Combine(Path.GetTempPath(), "tq-bench-levels-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllText(Path.Combine(dir, "Resources", "level.txt"), text, new UTF8Encoding(false));
        store = new ResourceStore(Repo.Assets, dir, new DebugLog { Console = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>What the wrong-character stage does once per run: the text resource, cut into trimmed lines.</summary>
    [Benchmark(Description = "load: LoadText + SplitLines")]
    public int Load() => LevelChecker.SplitLines(store.LoadText("level")!).Length;

    [Benchmark(Description = "LevelChecker.Parse")]
    public int Parse() => LevelChecker.Parse(text).Count;

    [Benchmark(Description = "LevelChecker.Check")]
    public int Check() => LevelChecker.Check(text).Count;
}
