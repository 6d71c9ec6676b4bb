using System.Globalization;
using System.Text;
using TinyQuest.Game;

// Writes and reads per-package ad configuration documents in the scrambled form the app decodes.
//   scramble <plain.json> [-o <out>] [--offset N]   check the document, then write it scrambled
//   unscramble <scrambled> [--offset N]             print the plain text
// Exit status: 0 done, 1 the document would stop the app, 2 wrong usage or unreadable input.

static int Usage(string? problem = null)
{
    if (problem != null) Console.Error.WriteLine(problem);
    Console.Error.WriteLine("usage: AdConfigTool scramble <plain.json> [-o <out>] [--offset N]");
    Console.Error.WriteLine("       AdConfigTool unscramble <scrambled> [--offset N]");
    return 2;
}

if (args.Length < 2) return Usage();
string command = args[0], input = args[1];
if (command is not ("scramble" or "unscramble")) return Usage($"unknown command '{command}'");
string? output = null;
int offset = AdConfigFormat.DefaultOffset;
for (int i = 2; i < args.Length; i++)
{
    switch (args[i])
    {
        case "-o" when i + 1 < args.Length: output = args[++i]; break;
        case "--offset" when i + 1 < args.Length:
            if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out offset)) return Usage($"offset '{args[i]}' is not an integer");
            break;
        default: return Usage($"unknown argument '{args[i]}'");
    }
}

string text;
try { text = File.ReadAllText(input, new UTF8Encoding(false)).TrimStart('\uFEFF'); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Usage($"cannot read '{input}': {e.Message}"); }

switch (command)
{
    case "scramble":
    {
        var problems = AdConfigFormat.CheckPackageDocument(text);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine($"{input}: {p}");
            return 1;
        }
        var scrambled = AdConfigFormat.Scramble(text, offset);
        if (output == null) Console.Out.Write(scrambled);
        else File.WriteAllText(output, scrambled, Encoding.ASCII);
        return 0;
    }
    case "unscramble":
        try { Console.Out.Write(AdConfigFormat.Unscramble(text, offset)); }
        catch (Exception e) when (e is FormatException or OverflowException) { Console.Error.WriteLine($"{input}: not a scrambled document ({e.Message})"); return 1; }
        return 0;
    default:
        return Usage($"unknown command '{command}'");
}
