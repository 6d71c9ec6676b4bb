using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace TinyQuest.Game;

/// <summary>
/// One rule broken by the level text. <see cref="Record"/> is the 0-based record index
/// (the game shows it as page <c>Record + 1</c>), or -1 for a problem of the whole file.
/// <see cref="FirstLine"/> is the 1-based line of the record's level line (its fault line
/// follows it), or the line a file problem is about (0 when it is about no single line).
/// <see cref="Mode"/> is "article", "match", "diff", "blank" or "file".
/// A warning (<see cref="IsWarning"/>) is a record the game plays, but not as its author probably meant:
/// characters the bundled font lacks, or a shape that does not fit the mode the record is read in.
/// </summary>
public sealed record LevelProblem(int Record, int FirstLine, string Mode, string Message, bool IsWarning = false)
{
    public override string ToString() => Message;
}

/// <summary>
/// Reads the wrong-character level text the way the game reads it and reports every record
/// that breaks the rules of its mode, so that parents and teachers can check a level file
/// before it is shipped.
///
/// Format, as the game reads it:
/// <list type="bullet">
/// <item>The text is cut at every line feed; each line is trimmed of white space at both ends
/// (so a carriage return does not matter); empty lines are kept.</item>
/// <item>Lines 2k and 2k+1 (0-based) form record k: the level line and the fault line.
/// A last unpaired line is never used.</item>
/// <item>The letter 'n' separates rows (article, blank) or items (match); a level line starting
/// with 'b' is a blank record, and every 'b' is removed from both of its lines.</item>
/// <item>Mode, first test that holds: level line starts with 'b' → blank; level line is one
/// character → diff; level line without 'n' is exactly 10 or 20 characters → match;
/// anything else → article.</item>
/// </list>
/// Rows in messages are counted from 1; row 1 is the title.
/// </summary>
public static class LevelChecker
{
    public const int Columns = 12;
    public const int Rows = 10;
    public const int MaxPairs = 10;
    public const char RowMarker = 'n';
    public const char BlankMarker = 'b';

    /// <summary>The four modes, numbered as the game's mode constants.</summary>
    public enum LevelMode
    {
        Article = 0,
        Match = 1,
        Diff = 2,
        Blank = 3,
    }

    /// <summary>
    /// One record as the game sees it. <see cref="LevelLine"/> and <see cref="FaultLine"/> are the
    /// trimmed lines of the file; <see cref="Level"/> and <see cref="Fault"/> are the same lines after
    /// the marker removal of the mode (every 'b' removed in blank mode, unchanged otherwise).
    /// </summary>
    public sealed record LevelRecord(int Index, int FirstLine, LevelMode Mode,
        string LevelLine, string FaultLine, string Level, string Fault);

    /// <summary>
    /// Grid position of character <see cref="Index"/> of a laid-out text (the text with the 'n'
    /// markers removed). <see cref="X"/> and <see cref="Y"/> are the cell's local position.
    /// </summary>
    public readonly record struct GridCell(int Index, int Row, int Column)
    {
        public int X => -292 + 53 * Column;
        public int Y => 360 - 80 * Row;
    }

    public static string ModeName(LevelMode mode) => mode switch
    {
        LevelMode.Article => "article",
        LevelMode.Match => "match",
        LevelMode.Diff => "diff",
        _ => "blank",
    };

    /// <summary>Cuts the text into lines at every line feed and trims each line.</summary>
    public static string[] SplitLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            lines[i] = lines[i].Trim();
        return lines;
    }

    /// <summary>The mode a level line selects (first test that holds).</summary>
    public static LevelMode SelectMode(string levelLine)
    {
        if (levelLine.StartsWith(BlankMarker))
            return LevelMode.Blank;
        if (levelLine.Length == 1)
            return LevelMode.Diff;
        int length = levelLine.Replace(RowMarker.ToString(), "").Length;
        if (length == 10 || length == 20)
            return LevelMode.Match;
        return LevelMode.Article;
    }

    /// <summary>The records of a level text, in order. A leading byte-order mark is ignored.</summary>
    public static IReadOnlyList<LevelRecord> Parse(string text)
    {
        var lines = SplitLines(StripBom(text));
        var records = new List<LevelRecord>(lines.Length / 2);
        for (int k = 0; k < lines.Length / 2; k++)
        {
            string levelLine = lines[2 * k], faultLine = lines[2 * k + 1];
            var mode = SelectMode(levelLine);
            string level = levelLine, fault = faultLine;
            if (mode == LevelMode.Blank)
            {
                level = levelLine.Replace(BlankMarker.ToString(), "");
                fault = faultLine.Replace(BlankMarker.ToString(), "");
            }
            records.Add(new LevelRecord(k, 2 * k + 1, mode, levelLine, faultLine, level, fault));
        }
        return records;
    }

    /// <summary>
    /// Lays out a text on the 10 × 12 grid: the level line (blank records without their 'b') is cut
    /// at every 'n' into rows, row 0 being the title. Returns the cells of the characters that fit,
    /// in text order; characters beyond grid row 9 get no cell. The two-row minimum of the board is
    /// not applied here.
    /// </summary>
    public static IReadOnlyList<GridCell> LayoutArticle(string levelLine) =>
        LayoutArticle(levelLine.Split(RowMarker).Select(r => r.Length).ToArray());

    /// <summary>The same layout from the lengths of the text rows.</summary>
    public static IReadOnlyList<GridCell> LayoutArticle(IReadOnlyList<int> rowLengths) =>
        Walk(rowLengths, Rows);

    // The grid walk: row by row, column by column. A text row always starts on a new grid row;
    // rows of up to 12 characters are centred, longer rows get a two-cell indent and wrap to full
    // rows, and the title is centred by the first indent only. An empty row never completes, so the
    // walk then runs on through the following characters; it stops at the end of the text.
    private static List<GridCell> Walk(IReadOnlyList<int> rowLengths, int rowLimit)
    {
        var cells = new List<GridCell>();
        if (rowLengths.Count == 0)
            return cells;
        int total = rowLengths.Sum();
        int indent = (Columns - rowLengths[0]) / 2;
        int textRow = 0, placedInRow = 0, i = 0;
        for (int r = 0; r < rowLimit; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (c < indent)
                    continue;
                if (i >= total)
                    return cells;
                cells.Add(new GridCell(i, r, c));
                if (c == Columns - 1)
                    indent = 0;
                i++;
                placedInRow++;
                if (placedInRow == rowLengths[textRow])
                {
                    textRow++;
                    if (textRow == rowLengths.Count)
                        return cells;
                    int length = rowLengths[textRow];
                    indent = length > Columns ? 2 : (Columns - length) / 2;
                    placedInRow = 0;
                    break;
                }
            }
        }
        return cells;
    }

    /// <summary>
    /// Reads a level file as UTF-8 and checks it; a file in another encoding (invalid UTF-8, UTF-16 with or without
    /// its byte-order mark) is reported as that one problem, not thrown. A leading UTF-8 byte-order mark is skipped, as
    /// the game skips it. With <paramref name="fontCharacters"/> (the code points of the bundled font) every shown
    /// character the font lacks is a warning. A folder is refused with an <see cref="IOException"/> that says so.
    /// </summary>
    public static IReadOnlyList<LevelProblem> CheckFile(string path, IReadOnlySet<int>? fontCharacters = null)
    {
        if (Directory.Exists(path))
            throw new IOException($"'{path}' is a folder, not a level file; name the file itself (a game's levels are Resources/level.txt)");
        byte[] bytes = File.ReadAllBytes(path);
        // Read in another encoding, every line would be noise: the encoding is the one problem until it is mended.
        if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
            return [FileProblem(1, "file: saved as UTF-16; save it as UTF-8 and check it again")];
        if (Utf16WithoutMark(bytes) is string order)
            return [FileProblem(1, $"file: saved as UTF-16 ({order}) without a byte-order mark; save it as UTF-8 and check it again")];
        var status = Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            int line = 1 + bytes.AsSpan(0, read).Count((byte)'\n');
            return [FileProblem(line,
                $"file: not valid UTF-8 (first bad byte at offset {read}, line {line}); save it as UTF-8 (not GBK or ANSI) and check it again")];
        }
        return Check(Encoding.UTF8.GetString(bytes), fontCharacters);
    }

    /// <summary>
    /// "little-endian" or "big-endian" when the bytes read as UTF-16 without a byte-order mark, else null. Level text
    /// is full of 'n' markers and line feeds, which UTF-16 writes with a zero byte beside them, always on the same side
    /// of the pair; UTF-8 text has no zero byte (a stray NUL is one, not a pattern).
    /// </summary>
    public static string? Utf16WithoutMark(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 || bytes.Length % 2 != 0)
            return null;
        int even = 0, odd = 0;
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == 0)
            {
                if (i % 2 == 0) even++;
                else odd++;
            }
        int pairs = bytes.Length / 2;
        bool little = odd * 20 >= pairs && even * 10 <= odd, big = even * 20 >= pairs && odd * 10 <= even;
        if (!little && !big)
            return null;
        var text = new string(MemoryMarshal.Cast<byte, char>(bytes));
        if (big)
            text = string.Create(text.Length, text, (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = (char)BinaryPrimitives.ReverseEndianness(t[i]); });
        // Readable UTF-16 holds line feeds and no lone surrogate.
        if (!text.Contains('\n'))
            return null;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return null;
        }
        return little ? "little-endian" : "big-endian";
    }

    /// <summary>
    /// Every rule that the level text breaks, file problems first, then record by record; each record's
    /// errors come before its warnings. A leading byte-order mark is skipped, as the game skips it.
    /// </summary>
    public static IReadOnlyList<LevelProblem> Check(string text, IReadOnlySet<int>? fontCharacters = null)
    {
        var problems = new List<LevelProblem>();
        text = StripBom(text);
        if (LoneCarriageReturns(text, problems))
            return problems;
        var rawLines = text.Split('\n');
        var lines = SplitLines(text);
        if (lines.Length / 2 == 0)
            problems.Add(FileProblem(0, "file: holds no level; it needs at least one pair of lines"));
        if (lines.Length % 2 == 1 && lines[^1].Length > 0)
            problems.Add(FileProblem(lines.Length,
                $"file: odd number of lines ({lines.Length}); line {lines.Length} has no partner and is never used"));

        foreach (var record in Parse(text))
        {
            var found = new List<string>();
            var warnings = new List<string>();
            switch (record.Mode)
            {
                case LevelMode.Diff:
                    CheckDiff(record, found);
                    break;
                case LevelMode.Match:
                    CheckMatch(record, found);
                    WarnMatchShape(record, warnings);
                    break;
                default:
                    CheckText(record, found);
                    if (record.Mode == LevelMode.Article)
                        WarnArticleShape(record, warnings);
                    else
                        WarnTwinTiles(record, warnings);
                    break;
            }
            if (fontCharacters != null)
                WarnMissingGlyphs(record, fontCharacters, warnings);
            string mode = ModeName(record.Mode);
            var hidden = new List<(int Line, string Message, bool Warning)>();
            for (int l = 0; l < 2; l++)
                HiddenCharacters(rawLines[2 * record.Index + l], record.FirstLine + l, record.Mode, hidden);
            string prefix = $"line {record.FirstLine}-{record.FirstLine + 1} ({mode}): ";
            foreach (var h in hidden.Where(h => !h.Warning))
                problems.Add(new LevelProblem(record.Index, record.FirstLine, mode, Visible(h.Message)));
            foreach (var message in found)
                problems.Add(new LevelProblem(record.Index, record.FirstLine, mode, Visible(prefix + message)));
            foreach (var h in hidden.Where(h => h.Warning))
                problems.Add(new LevelProblem(record.Index, record.FirstLine, mode, Visible(h.Message), IsWarning: true));
            foreach (var message in warnings)
                problems.Add(new LevelProblem(record.Index, record.FirstLine, mode, Visible(prefix + "warning: " + message), IsWarning: true));
        }
        return problems;
    }

    // Lines cut by a carriage return alone (old Mac files): the game cuts only at line feeds, so it would read such a
    // file as one long line. True when the file has no line feed at all (then nothing else can be read).
    private static bool LoneCarriageReturns(string text, List<LevelProblem> problems)
    {
        int count = 0, firstLine = 0, line = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') line++;
            else if (text[i] == '\r' && (i + 1 == text.Length || text[i + 1] != '\n'))
            {
                if (count++ == 0) firstLine = line;
            }
        }
        if (count == 0)
            return false;
        bool only = !text.Contains('\n');
        problems.Add(FileProblem(firstLine, only
            ? $"file: its lines end with a carriage return (CR) alone ({count} of them), not with a line feed; the game cuts lines only at line feeds and would read the whole file as one line; save it with LF or CR LF line ends"
            : $"file: line {firstLine}{(count > 1 ? $" (and {count - 1} more place{(count > 2 ? "s" : "")})" : "")} holds a carriage return (CR) alone as a line end; the game cuts lines only at line feeds, so the text on both sides of it is read as one line; save it with LF or CR LF line ends"));
        return only;
    }

    /// <summary>
    /// Characters that show nothing: zero-width spaces and joiners, direction marks, the soft hyphen, word joiners,
    /// a byte-order mark inside the text, and the blank fillers of Hangul.
    /// </summary>
    public static bool IsInvisible(int cp) =>
        cp is 0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x180E or 0x3164 or 0xFFA0 or 0xFEFF
            or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or (>= 0xFE00 and <= 0xFE0F);

    // Control characters (a NUL, a tab inside the text, escape codes) and invisible characters of one raw line, by
    // line and column (columns count characters from 1, in the line as saved). A control character is an error in
    // every mode; an invisible character is an error in a diff level, whose grid would show nothing to find, and a
    // warning elsewhere. A carriage return before the line feed and white space the game trims are left alone.
    private static void HiddenCharacters(string raw, int line, LevelMode mode, List<(int, string, bool)> found)
    {
        string trimmed = raw.Trim();
        int start = raw.Length - raw.TrimStart().Length;
        int column = 1 + start; // what Trim takes from the start is white space, one unit a character
        string where(int col) => $"line {line}, column {col} ({ModeName(mode)}): ";
        for (int i = 0; i < trimmed.Length; i++, column++)
        {
            int cp = char.IsSurrogatePair(trimmed, i) ? char.ConvertToUtf32(trimmed, i) : trimmed[i];
            if (cp > 0xFFFF) i++;
            if (cp == '\r')
                continue; // a line end of its own, reported for the whole file
            if (cp < 0x20 || cp is >= 0x7F and <= 0x9F)
                found.Add((line, where(column) + $"a control character {CodePoint(cp)} that no cell can show; delete it", false));
            else if (IsInvisible(cp))
            {
                bool diff = mode == LevelMode.Diff;
                found.Add((line, where(column) + (diff
                    ? $"an invisible character {CodePoint(cp)}: the grid cell would look empty and the character to find could not be seen; delete it"
                    : $"warning: an invisible character {CodePoint(cp)} takes a cell of its own or hides in a word; delete it unless it is meant"), !diff));
            }
        }
    }

    private static readonly string[] ControlNames =
    [
        "NUL", "SOH", "STX", "ETX", "EOT", "ENQ", "ACK", "BEL", "BS", "TAB", "LF", "VT", "FF", "CR", "SO", "SI",
        "DLE", "DC1", "DC2", "DC3", "DC4", "NAK", "SYN", "ETB", "CAN", "EM", "SUB", "ESC", "FS", "GS", "RS", "US",
    ];

    private static string CodePoint(int cp) => cp switch
    {
        < 0x20 => $"U+{cp:X4} ({ControlNames[cp]})",
        0x7F => "U+007F (DEL)",
        0x200B => "U+200B (zero-width space)",
        0x200C => "U+200C (zero-width non-joiner)",
        0x200D => "U+200D (zero-width joiner)",
        0x2060 => "U+2060 (word joiner)",
        0xFEFF => "U+FEFF (zero-width no-break space / byte-order mark)",
        0x00AD => "U+00AD (soft hyphen)",
        _ => $"U+{cp:X4}",
    };

    /// <summary>A message with every control and invisible character written as its code point, so a terminal never gets it raw.</summary>
    public static string Visible(string message)
    {
        bool clean = true;
        foreach (char c in message)
            if (c < 0x20 || c is >= '\u007F' and <= '\u009F' || IsInvisible(c)) { clean = false; break; }
        if (clean) return message;
        var sb = new StringBuilder(message.Length + 16);
        foreach (char c in message)
            sb.Append(c < 0x20 || c is >= '\u007F' and <= '\u009F' || IsInvisible(c) ? $"<U+{(int)c:X4}>" : c.ToString());
        return sb.ToString();
    }

    /// <summary>Characters a match button shows in one line: a 196-unit button with 38-unit text.</summary>
    public const int MaxMatchWordLength = 5;

    /// <summary>Sentence punctuation: a text has it, a list of words to join does not.</summary>
    private static bool HasSentencePunctuation(string s) => s.AsSpan().IndexOfAny("，。！？；：、“”‘’,.!?;:") >= 0;

    // A record read as match mode (its words total 10 or 20 characters) that is written as a text, and
    // match words longer than their buttons.
    private static void WarnMatchShape(LevelRecord record, List<string> warnings)
    {
        string[] left = record.Level.Split(RowMarker), right = record.Fault.Split(RowMarker);
        bool sameShape = left.Length == right.Length && left.Zip(right).All(p => p.First.Length == p.Second.Length);
        string text = record.Level.Replace(RowMarker.ToString(), ""), fault = record.Fault.Replace(RowMarker.ToString(), "");
        int same = sameShape ? Enumerable.Range(0, text.Length).Count(i => text[i] == fault[i]) : 0;
        if (HasSentencePunctuation(record.Level) || (sameShape && 2 * same > text.Length))
        {
            warnings.Add($"this looks like a text with wrong characters, but its level line holds exactly {text.Length} characters without 'n', " +
                         "so the game lays it out as a match of words; add or remove a character to make it an article");
            return;
        }
        foreach (var (items, side) in new[] { (left, "left"), (right, "right") })
            foreach (var word in items.Where(w => w.Length > MaxMatchWordLength))
                warnings.Add($"{side} word '{word}' has {word.Length} characters; a match button shows {MaxMatchWordLength}, the rest is cut off");
    }

    // A list of word pairs whose left words do not total 10 or 20 characters is laid out as an article.
    private static void WarnArticleShape(LevelRecord record, List<string> warnings)
    {
        string[] rows = record.Level.Split(RowMarker), faultRows = record.Fault.Split(RowMarker);
        if (rows.Length < 3 || HasSentencePunctuation(record.Level) || HasSentencePunctuation(record.Fault))
            return;
        // Word pairs: short items, and the two lines differ everywhere (an article differs in a few characters).
        bool shortItems = rows.All(r => r.Length is > 0 and <= MaxMatchWordLength) && faultRows.All(r => r.Length <= MaxMatchWordLength);
        string text = record.Level.Replace(RowMarker.ToString(), ""), fault = record.Fault.Replace(RowMarker.ToString(), "");
        int same = Enumerable.Range(0, Math.Min(text.Length, fault.Length)).Count(i => text[i] == fault[i]);
        if (shortItems && (rows.Length != faultRows.Length || text.Length != fault.Length || 2 * same < text.Length))
            warnings.Add($"this looks like {rows.Length} word pairs to join, but the left words total {text.Length} characters; " +
                         "only exactly 10 or 20 make a match, so the game lays it out as an article");
    }

    // Two blanks that need the same character get two tiles that look alike, yet each fits only its own box.
    private static void WarnTwinTiles(LevelRecord record, List<string> warnings)
    {
        string text = record.Level.Replace(RowMarker.ToString(), ""), fault = record.Fault.Replace(RowMarker.ToString(), "");
        var twins = Enumerable.Range(0, Math.Min(text.Length, fault.Length)).Where(i => text[i] != fault[i])
            .GroupBy(i => text[i]).Where(g => g.Count() > 1).Select(g => $"'{g.Key}'").ToList();
        if (twins.Count > 0)
            warnings.Add($"more than one blank needs {string.Join(", ", twins)}: the tiles look the same, but each is taken only in its own box; blank another character");
    }

    // Characters the player sees that the bundled font cannot draw (the fault line's character at a blank is never shown).
    private static void WarnMissingGlyphs(LevelRecord record, IReadOnlySet<int> font, List<string> warnings)
    {
        var missing = new SortedSet<int>();
        void Scan(string line, Func<int, bool> shown)
        {
            int position = 0;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line, i) : line[i];
                bool marker = line[i] == RowMarker;
                bool reported = cp < 0x20 || cp is >= 0x7F and <= 0x9F || IsInvisible(cp); // said by line and column
                if (!marker && !reported && shown(position) && !char.IsWhiteSpace(line[i]) && !font.Contains(cp))
                    missing.Add(cp);
                if (!marker) position++;
                if (cp > 0xFFFF) i++;
            }
        }
        Scan(record.Level, _ => true);
        if (record.Mode == LevelMode.Blank)
        {
            string text = record.Level.Replace(RowMarker.ToString(), ""), fault = record.Fault.Replace(RowMarker.ToString(), "");
            Scan(record.Fault, p => p >= text.Length || p >= fault.Length || text[p] == fault[p]);
        }
        else
            Scan(record.Fault, _ => true);
        if (missing.Count > 0)
            warnings.Add("the bundled font lacks " + string.Join(", ", missing.Select(cp => $"'{char.ConvertFromUtf32(cp)}' (U+{cp:X4})")) +
                         "; the game draws such characters with a system font, and a machine without one shows empty cells");
    }

    // Article and blank records: rows, equal lengths, a difference, and a text that fits the grid.
    private static void CheckText(LevelRecord record, List<string> found)
    {
        bool blank = record.Mode == LevelMode.Blank;
        string what = blank ? "blank" : "wrong character";
        string[] rows = record.Level.Split(RowMarker);
        string[] faultRows = record.Fault.Split(RowMarker);
        string text = record.Level.Replace(RowMarker.ToString(), "");
        string fault = record.Fault.Replace(RowMarker.ToString(), "");

        if (text.Length == 0)
        {
            found.Add("the level line has no text");
            return;
        }
        CheckOneCellCharacters(record, found);

        bool rowsOk = true;
        if (rows.Length < 2)
        {
            found.Add("the level line has no 'n': it needs a title row and at least one text row, or the board stays empty");
            rowsOk = false;
        }
        for (int r = 0; r < rows.Length && rows.Length > 1; r++)
        {
            if (rows[r].Length > 0)
                continue;
            string where = r == 0 ? " (the line starts with 'n')"
                : r == rows.Length - 1 ? " (the line ends with 'n')"
                : " (two 'n' side by side)";
            found.Add($"row {r + 1} is empty{where}");
            rowsOk = false;
        }

        if (text.Length != fault.Length)
        {
            string detail = "";
            if (rows.Length == faultRows.Length)
            {
                int r = Enumerable.Range(0, rows.Length).First(j => rows[j].Length != faultRows[j].Length);
                detail = $" (row {r + 1}: {rows[r].Length} and {faultRows[r].Length})";
            }
            found.Add($"the level line has {text.Length} characters and the fault line {fault.Length} once the 'n' markers are removed; they must be equal{detail}");
        }
        else
        {
            if (rows.Length != faultRows.Length)
                found.Add($"the level line has {rows.Length} rows and the fault line {faultRows.Length}; both need the same rows");
            else
            {
                for (int r = 0; r < rows.Length; r++)
                {
                    if (rows[r].Length == faultRows[r].Length)
                        continue;
                    found.Add($"row {r + 1} has {rows[r].Length} characters in the level line and {faultRows[r].Length} in the fault line; both need the same rows");
                    break;
                }
            }
            if (text == fault)
                found.Add($"no {what}: the level line and the fault line are the same");
            else if (blank)
            {
                int blanks = Enumerable.Range(0, text.Length).Count(i => text[i] != fault[i]);
                if (blanks > MaxBlanks)
                    found.Add($"{blanks} blanks, but the tray under the board holds {MaxBlanks} tiles; the others could never be dragged");
            }
        }

        if (!rowsOk)
            return;
        var lengths = rows.Select(r => r.Length).ToArray();
        var cells = Walk(lengths, int.MaxValue);
        int needed = cells[^1].Row + 1;
        if (needed <= Rows)
            return;
        int shown = cells.Count(c => c.Row < Rows);
        string message = $"the text needs {needed} grid rows but the grid has {Rows} rows of {Columns} cells; {text.Length - shown} characters are not shown";
        if (text.Length == fault.Length)
        {
            int lost = Enumerable.Range(shown, text.Length - shown).Count(i => text[i] != fault[i]);
            if (lost > 0)
                message += blank
                    ? $", among them {lost} blank(s) that can never be filled"
                    : $", among them {lost} wrong character(s) that can never be found";
        }
        found.Add(message);
    }

    /// <summary>Tiles the blank mode's tray shows in one row across the stage.</summary>
    public const int MaxBlanks = 10;

    private static void CheckDiff(LevelRecord record, List<string> found)
    {
        if (record.Level == RowMarker.ToString())
            found.Add("the letter 'n' is a row marker, not a character to find");
        CheckOneCellCharacters(record, found);
        if (record.Fault.Length != 1)
        {
            found.Add(record.Fault.Length == 0
                ? "the fault line is empty; it must be the one character that fills the grid"
                : $"the fault line has {record.Fault.Length} characters; it must be the one character that fills the grid");
        }
        else if (record.Fault == record.Level)
        {
            found.Add($"no difference: the character to find '{record.Level}' is the same as the filler");
        }
    }

    private static void CheckMatch(LevelRecord record, List<string> found)
    {
        string[] left = record.Level.Split(RowMarker);
        string[] right = record.Fault.Split(RowMarker);
        if (left.Length != right.Length)
            found.Add($"the level line has {left.Length} items and the fault line {right.Length}; every left item needs one partner " +
                      "(note: a level line of exactly 10 or 20 characters without 'n' is always read as match mode)");
        if (left.Length > MaxPairs)
            found.Add($"{left.Length} pairs, but at most {MaxPairs} are allowed (one colour per pair)");
        ReportItems(left, "left", found);
        ReportItems(right, "right", found);
    }

    private static void ReportItems(string[] items, string side, List<string> found)
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i].Length == 0)
                found.Add($"{side} item {i + 1} is empty");
        foreach (var group in items.Where(s => s.Length > 0).GroupBy(s => s).Where(g => g.Count() > 1))
            found.Add($"{side} item '{group.Key}' appears {group.Count()} times; the player cannot tell the pairs apart");
    }

    // A grid cell shows one UTF-16 unit; a character outside the basic plane would be split.
    private static void CheckOneCellCharacters(LevelRecord record, List<string> found)
    {
        foreach (var (line, name) in new[] { (record.Level, "level"), (record.Fault, "fault") })
        {
            int at = line.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
            if (at >= 0)
                found.Add($"the {name} line has a character that does not fit one cell (U+{char.ConvertToUtf32(line, at):X4} at position {at + 1})");
        }
    }

    /// <summary>One line per problem, then a line with the number of problems (and of warnings, if any).</summary>
    public static string Format(IReadOnlyList<LevelProblem> problems)
    {
        var sb = new StringBuilder();
        foreach (var p in problems)
            sb.Append(p.Message).Append('\n');
        sb.Append(Counts(problems));
        return sb.ToString();
    }

    /// <summary>The problems that make a level file wrong: everything but the warnings.</summary>
    public static int ErrorCount(IReadOnlyList<LevelProblem> problems) => problems.Count(p => !p.IsWarning);

    private static string Counts(IReadOnlyList<LevelProblem> problems)
    {
        int warnings = problems.Count(p => p.IsWarning);
        string counts = Plural(problems.Count - warnings, "problem");
        return warnings == 0 ? counts : counts + ", " + Plural(warnings, "warning");
    }

    /// <summary>One line per problem, then the summary line (see <see cref="Summary"/>).</summary>
    public static string Format(IReadOnlyList<LevelProblem> problems, IReadOnlyList<LevelRecord> records)
    {
        var sb = new StringBuilder();
        foreach (var p in problems)
            sb.Append(p.Message).Append('\n');
        sb.Append(Summary(records, problems));
        return sb.ToString();
    }

    /// <summary>For example "164 records, 0 problems (article 41, match 41, diff 41, blank 41)".</summary>
    public static string Summary(IReadOnlyList<LevelRecord> records, IReadOnlyList<LevelProblem> problems)
    {
        var counts = Enum.GetValues<LevelMode>()
            .Select(m => string.Create(CultureInfo.InvariantCulture, $"{ModeName(m)} {records.Count(r => r.Mode == m)}"));
        return $"{Plural(records.Count, "record")}, {Counts(problems)} ({string.Join(", ", counts)})";
    }

    private static string Plural(int count, string word) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {word}{(count == 1 ? "" : "s")}");

    private static LevelProblem FileProblem(int line, string message) => new(-1, line, "file", message);

    private static string StripBom(string text) => text.StartsWith('\uFEFF') ? text[1..] : text;
}
