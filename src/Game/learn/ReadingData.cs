using System.Globalization;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The pinyin and the strokes of the shipped texts (Resources/reading/pinyin.txt and strokes.txt, made by
/// tools/reading): each stroke's outline, median, pen direction and name, and each character's radical. A row of a
/// level or a word of the word list is read in its context; a character outside every known row (a parent's own level
/// text, a wrong character) gets its reading alone. Loaded once per run.
/// </summary>
public sealed class ReadingData
{
    readonly Dictionary<string, string[]> rows = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> chars = new(StringComparer.Ordinal);
    // Stroke lines stay text until a card asks for the character: most of them are never drawn in a run.
    readonly Dictionary<string, string> strokeLines = new(StringComparer.Ordinal);
    readonly Dictionary<string, CharStrokes> strokes = new(StringComparer.Ordinal);

    public int RowCount => rows.Count;
    public int CharCount => chars.Count;
    public IEnumerable<string> StrokeCharacters => strokeLines.Keys;

    public static ReadingData Parse(string pinyinText, string strokesText, string source = "reading")
    {
        var data = new ReadingData();
        int lineNo = 0;
        foreach (var raw in pinyinText.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            if (f.Length != 3) throw new FormatException($"{source}/pinyin.txt:{lineNo}: want 3 fields separated by tabs, got {f.Length}");
            if (f[0] == "R")
            {
                var syllables = f[2].Split(' ');
                if (syllables.Length != TextLength(f[1]))
                    throw new FormatException($"{source}/pinyin.txt:{lineNo}: \"{f[1]}\" has {TextLength(f[1])} characters but {syllables.Length} syllables");
                for (int i = 0; i < syllables.Length; i++) if (syllables[i] == "-") syllables[i] = "";
                data.rows.TryAdd(f[1], syllables);
            }
            else if (f[0] == "C") data.chars[f[1]] = f[2];
            else throw new FormatException($"{source}/pinyin.txt:{lineNo}: unknown kind \"{f[0]}\"");
        }
        lineNo = 0;
        foreach (var raw in strokesText.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int tab = line.IndexOf('\t');
            if (tab <= 0) throw new FormatException($"{source}/strokes.txt:{lineNo}: no character before the first tab");
            data.strokeLines[line[..tab]] = line;
        }
        return data;
    }

    static int TextLength(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return n;
    }

    /// <summary>The reading of one character alone, or "" when the data does not know it.</summary>
    public string ReadChar(string ch) => chars.TryGetValue(ch, out var p) ? p : "";

    /// <summary>One syllable per character of <paramref name="row"/> ("" for punctuation), read in context when the row is known.</summary>
    public string[] ReadRow(string row)
    {
        if (rows.TryGetValue(row, out var known)) return known;
        var list = new List<string>();
        for (int i = 0; i < row.Length; i++)
        {
            if (char.IsLowSurrogate(row[i])) continue;
            int len = char.IsHighSurrogate(row[i]) && i + 1 < row.Length ? 2 : 1;
            list.Add(ReadChar(row.Substring(i, len)));
        }
        return list.ToArray();
    }

    /// <summary>The reading of the character at text position <paramref name="index"/> of <paramref name="row"/>.</summary>
    public string ReadInRow(string row, int index)
    {
        var s = ReadRow(row);
        return index >= 0 && index < s.Length && s[index].Length > 0 ? s[index] : "";
    }

    public bool HasStrokes(string ch) => strokeLines.ContainsKey(ch);

    /// <summary>The character's strokes in writing order, or null when the data has none for it.</summary>
    public CharStrokes? Strokes(string ch)
    {
        if (strokes.TryGetValue(ch, out var done)) return done;
        if (!strokeLines.TryGetValue(ch, out var line)) return null;
        var f = line.Split('\t');
        if (f.Length != 6) throw new FormatException($"reading/strokes.txt: the line of {ch} has {f.Length} fields, want 6 (character, directions, outlines, medians, names, radical)");
        var outlines = f[2].Split('|');
        var medians = f[3].Split('|');
        var names = f[4].Split(' ');
        int n = f[1].Length;
        if (outlines.Length != n || medians.Length != n || names.Length != n)
            throw new FormatException($"reading/strokes.txt: {ch} has {n} directions, {outlines.Length} outlines, {medians.Length} medians and {names.Length} names");
        var list = new StrokeOutline[n];
        for (int i = 0; i < n; i++)
        {
            var dir = f[1][i] - '0';
            if (dir is < 0 or > 3) throw new FormatException($"reading/strokes.txt: {ch} stroke {i + 1}: direction '{f[1][i]}' is not 0-3");
            list[i] = new StrokeOutline(VectorPath.ParseSvg(outlines[i], $"{ch} stroke {i + 1}"), (StrokeDirection)dir, ParseMedian(medians[i], ch, i), names[i]);
        }
        var result = new CharStrokes(ch, list, f[5]);
        strokes[ch] = result;
        return result;
    }

    static Vec2[] ParseMedian(string text, string ch, int stroke)
    {
        var pts = text.Split(' ');
        if (pts.Length < 2) throw new FormatException($"reading/strokes.txt: {ch} stroke {stroke + 1}: a median needs two points or more, got \"{text}\"");
        var list = new Vec2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            int comma = pts[i].IndexOf(',');
            if (comma <= 0
                || !float.TryParse(pts[i].AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(pts[i].AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw new FormatException($"reading/strokes.txt: {ch} stroke {stroke + 1}: median point \"{pts[i]}\" is not x,y");
            list[i] = new Vec2(x, y);
        }
        return list;
    }

    // ---- the run's copy ----
    static ReadingData? shared;

    /// <summary>The reading data of the packaged (or content-folder) resources, read on first use.</summary>
    public static ReadingData Shared
    {
        get
        {
            if (shared != null) return shared;
            var res = Engine.Current.Resources;
            var p = res.LoadText("reading/pinyin");
            var s = res.LoadText("reading/strokes");
            if (p == null || s == null)
            {
                Engine.Current.Log.Write("learn: Resources/reading/pinyin.txt or strokes.txt is missing; cards show no pinyin or strokes");
                shared = Parse("", "");
            }
            else shared = Parse(p, s);
            return shared;
        }
    }

    static ReadingData() { GameStatics.ResetHooks += () => shared = null; }

    public static string Syllables(string[] s) => string.Join(" ", s.Where(x => x.Length > 0));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{rows.Count} rows, {chars.Count} characters, {strokeLines.Count} with strokes");
}

/// <summary>Which way the pen travels along a stroke, on its main axis (screen y down).</summary>
public enum StrokeDirection { Right = 0, Left = 1, Down = 2, Up = 3 }

/// <summary>
/// One stroke: its filled outline, the way the pen travels, its centre line (median: points from where the pen sets
/// down to where it lifts) and its name (横, 竖, 横折钩 …).
/// </summary>
public sealed record StrokeOutline(VectorPath Path, StrokeDirection Direction, Vec2[] Median, string Name);

/// <summary>
/// A character's strokes in writing order and its radical (部首); outlines and medians in a 1024 box, y up from a
/// baseline 900 below the top.
/// </summary>
public sealed record CharStrokes(string Character, StrokeOutline[] Strokes, string Radical)
{
    public const float Unit = 1024f, Baseline = 900f;
    public int Count => Strokes.Length;
}
