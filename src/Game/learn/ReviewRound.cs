namespace TinyQuest.Game;

/// <summary>How a review asks about a character, each a way the games already teach.</summary>
public enum ReviewAsk
{
    /// <summary>Its reading is given: pick it among its look-alikes.</summary>
    LookAlike,
    /// <summary>The row where it was met, with a gap where it stood: pick the character that fills it.</summary>
    Gap,
    /// <summary>Write it in the 田字格, stroke by stroke.</summary>
    Trace,
}

/// <summary>One question of a review round: the character asked, how, and the characters to choose from (in the order shown).</summary>
public sealed record ReviewQuestion(string Char, ReviewAsk Ask, string Reading, string Row, int Index, IReadOnlyList<string> Choices)
{
    public int RightChoice => Choices.ToList().IndexOf(Char);
}

/// <summary>
/// Makes today's review questions from the book's due characters (at most <see cref="CharBook.RoundSize"/>, the most
/// mistaken first). The ways of asking take turns among those a character allows: its look-alikes by reading (only
/// look-alikes read differently, or the reading would not tell them apart), the gap in the row where it was met
/// (a row of two or more characters), tracing (a character with strokes, when tracing is on offer). A character
/// without look-alikes is asked among other characters of the book, or among a few simple ones.
/// </summary>
public static class ReviewRound
{
    public const int MaxChoices = 3;
    /// <summary>Characters every first-grader meets, for a book too small to give choices of its own.</summary>
    const string Simple = "一二三十人大小山水口日月木火土上下手";

    public static List<ReviewQuestion> Make(IReadOnlyList<CharBook.Entry> due, IEnumerable<string> bookChars, LookAlikes looks, ReadingData data,
        Func<int, int> pick, bool canTrace)
    {
        var others = bookChars.Concat(Simple.Select(c => c.ToString())).Distinct().ToList();
        var list = new List<ReviewQuestion>();
        for (int n = 0; n < due.Count; n++)
        {
            var e = due[n];
            var ch = e.Char;
            string reading = data.ReadChar(ch);
            var ways = new List<ReviewAsk>();
            var readable = looks.Of(ch).Where(o => data.ReadChar(o) is var r && r.Length > 0 && r != reading).ToList();
            if (readable.Count > 0 && reading.Length > 0) ways.Add(ReviewAsk.LookAlike);
            bool inRow = e.Context.Length > 1 && e.Index >= 0 && e.Index < e.Context.Length && e.Context[e.Index].ToString() == ch;
            if (inRow) ways.Add(ReviewAsk.Gap);
            if (canTrace && data.HasStrokes(ch)) ways.Add(ReviewAsk.Trace);
            if (ways.Count == 0)
            {
                // Nothing to ask it by (no reading, no row, no strokes): it waits for a game to bring it back.
                if (reading.Length == 0) continue;
                ways.Add(ReviewAsk.LookAlike);
            }
            var ask = ways[list.Count % ways.Count];

            var choices = new List<string> { ch };
            if (ask == ReviewAsk.LookAlike)
            {
                // Only characters read otherwise: the reading is the question.
                foreach (var o in readable.Concat(others.Where(o => o != ch && data.ReadChar(o) is var r && r.Length > 0 && r != reading)))
                    if (choices.Count < MaxChoices && !choices.Contains(o)) choices.Add(o);
            }
            else if (ask == ReviewAsk.Gap)
            {
                // Any look-alike may stand in the gap: the row tells them apart.
                foreach (var o in looks.Of(ch).Concat(others.Where(o => o != ch && !e.Context.Contains(o, StringComparison.Ordinal))))
                    if (choices.Count < MaxChoices && !choices.Contains(o)) choices.Add(o);
            }
            Shuffle(choices, pick);
            list.Add(new ReviewQuestion(ch, ask, reading, inRow ? e.Context : ch, inRow ? e.Index : 0, ask == ReviewAsk.Trace ? new[] { ch } : choices));
        }
        return list;
    }

    static void Shuffle(List<string> items, Func<int, int> pick)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = pick(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
