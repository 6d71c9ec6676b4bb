using System.Text;
using TinyQuest.Tools;

// Puts the wrong-character levels (assets/Resources/level.txt) and the word list (assets/Resources/data.txt) in the
// order of the measure described in Ordering.cs. Usage: LevelOrder <repo-root> [--check] [--report]
// --check writes nothing and exits 1 when a committed file is not in that order; --report prints every record's difficulty.
if (args.Length < 1 || args[0].StartsWith("--"))
{
    Console.Error.WriteLine("usage: LevelOrder <repo-root> [--check] [--report]");
    return 2;
}
string root = Path.GetFullPath(args[0]);
bool check = args.Contains("--check"), report = args.Contains("--report");
var measure = Ordering.Load(Path.Combine(root, "tools", "levels"));
var utf8 = new UTF8Encoding(false);
int stale = 0;
foreach (var (file, order) in new (string, Func<string, string>)[] { ("level.txt", measure.OrderLevels), ("data.txt", measure.OrderWords) })
{
    string path = Path.Combine(root, "assets", "Resources", file);
    string text = File.ReadAllText(path, utf8), ordered = order(text);
    if (ordered == text) Console.WriteLine($"{file}: in order");
    else if (check) { Console.Error.WriteLine($"{file}: not in the tool's order; run LevelOrder without --check"); stale++; }
    else { File.WriteAllText(path, ordered, utf8); Console.WriteLine($"{file}: reordered"); }
}
if (report)
{
    foreach (var r in TinyQuest.Game.LevelChecker.Parse(File.ReadAllText(Path.Combine(root, "assets", "Resources", "level.txt"))))
        Console.WriteLine($"{TinyQuest.Game.LevelChecker.ModeName(r.Mode),-7} {measure.Difficulty(r),6:0.00}  line {r.FirstLine,3}  {r.LevelLine.Split('n')[0]}");
    foreach (var (line, i) in File.ReadAllText(Path.Combine(root, "assets", "Resources", "data.txt")).Split('\n').Select((l, i) => (l, i)))
        Console.WriteLine($"word    {measure.WordDifficulty(line),6:0.00}  line {i + 1,3}  {line}");
}
return stale == 0 ? 0 : 1;
