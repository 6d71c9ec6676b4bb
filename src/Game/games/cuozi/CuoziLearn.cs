using System.Globalization;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// What the round teaches: the cards of its characters behind the win dialog's 学一学 button, and the book entry of
/// a won (or skipped) round. Article: each wrong character with its correction, and the right characters tapped as
/// wrong; blank: each filled character; diff: the character to find beside its look-alike; match: the characters of
/// every pair. A character is marked mistaken only for what the child did with that very character: a wrong
/// character or blank or hidden character not found before a hint, a skip or the time running out; a right
/// character tapped as wrong; a tile dropped into a box that wants another character; both words of a wrong match.
/// </summary>
public sealed partial class CuoziScript
{
    // The text's rows with the markers removed, and the text position where each starts (grid modes).
    string[] text_rows = Array.Empty<string>();
    readonly List<int> row_starts = new();
    // Text positions the child got wrong: tapped as wrong though right (article), a tile dropped into a box that wants
    // another character (blank).
    readonly SortedSet<int> mistaken_at = new();
    // Targets found by the child alone: before any hint, skip or running out of time (diff mode: position 0).
    readonly HashSet<int> found_alone = new();
    // Match mode: the left words and the right words of wrong joins.
    readonly HashSet<int> mistaken_left = new(), mistaken_right = new();
    // Diff mode: a look-alike tapped instead of the character to find.
    bool mistaken_any;
    // The time ran out once (the round may go on after the fail dialog's extra time).
    bool timed_out;
    bool learn_recorded;

    void rememberRows(string[] rows)
    {
        text_rows = rows.Where(r => r.Length > 0).ToArray();
        row_starts.Clear();
        int at = 0;
        foreach (var r in text_rows) { row_starts.Add(at); at += r.Length; }
    }

    /// <summary>The row holding text position i and i's place in it.</summary>
    (string Row, int Index) rowAt(int i)
    {
        for (int r = text_rows.Length - 1; r >= 0; r--)
            if (i >= row_starts[r]) return (text_rows[r], i - row_starts[r]);
        return (i < level.Length ? level[i].ToString() : "", 0);
    }

    /// <summary>The cards of this round, in the order the child met them on the board.</summary>
    public List<LearnItem> learnItems()
    {
        var items = new List<LearnItem>();
        if (mode == Settings.ARTICLE_MODE || mode == Settings.BLANK_MODE)
        {
            bool article = mode == Settings.ARTICLE_MODE;
            for (int i = 0; i < level.Length; i++)
            {
                bool target = isTargetAt(i);
                if (!target && !mistaken_at.Contains(i)) continue;
                var (row, at) = rowAt(i);
                var kind = !target ? (article ? LearnKind.TakenAsWrong : LearnKind.Met) : article ? LearnKind.Corrected : LearnKind.Met;
                bool wrong = mistaken_at.Contains(i) || (target && !found_alone.Contains(i));
                items.Add(new LearnItem(level[i].ToString(), row, at, kind, kind == LearnKind.Corrected ? level_fault[i].ToString() : null, wrong));
            }
        }
        else if (mode == Settings.DIFF_MODE)
        {
            if (level.Length > 0)
                items.Add(new LearnItem(level[..1], level[..1], 0, LearnKind.LookAlike, level_fault.Length > 0 && level_fault[0] != level[0] ? level_fault[..1] : null,
                    mistaken_any || !found_alone.Contains(0)));
        }
        else
        {
            var pairs = matchPairs(level, level_fault);
            for (int p = 0; p < pairs.Count; p++)
            {
                items.AddRange(LearnItem.OfWord(pairs[p].Left, mistaken_left.Contains(p)));
                items.AddRange(LearnItem.OfWord(pairs[p].Right, mistaken_right.Contains(p)));
            }
        }
        return LearnItem.Distinct(items);
    }

    void noteMistakeAt(int i) => mistaken_at.Add(i);

    /// <summary>A target found (text position; 0 in diff mode): by the child alone unless a hint, skip or time-out came first.</summary>
    void noteFound(int i)
    {
        if (!hasReward && !isSkip && !timed_out) found_alone.Add(i);
    }

    /// <summary>A wrong join: the left word chosen and the right word it was joined to.</summary>
    void noteWrongJoin(int left, int right) { mistaken_left.Add(left); mistaken_right.Add(right); }

    /// <summary>The 学一学 button on the win dialog; the round goes into the book once (a skipped one too: what was not found counts as mistaken).</summary>
    void learnOnWin(Node dialog)
    {
        var items = learnItems();
        if (!learn_recorded)
        {
            learn_recorded = true;
            CharBook.Shared.AddRound(items);
        }
        var bg = dialog.Need("bg", this);
        LearnButton.attachBelow(bg, Node, items);
    }

    static int boxIndex(Node n) =>
        n.Name.StartsWith("isMe", StringComparison.Ordinal) && int.TryParse(n.Name.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1;
}
