using System.Globalization;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// What the round teaches: the cards of its characters behind the win dialog's 学一学 button, and the book entry of
/// a won round. Article: each wrong character with its correction, and the right characters tapped as wrong; blank:
/// each filled character; diff: the character to find beside its look-alike; match: the characters of every pair.
/// </summary>
public sealed partial class CuoziScript
{
    // The text's rows with the markers removed, and the text position where each starts (grid modes).
    string[] text_rows = Array.Empty<string>();
    readonly List<int> row_starts = new();
    // Text positions the child got wrong: tapped as wrong though right (article), dropped into or onto the wrong box (blank).
    readonly SortedSet<int> mistaken_at = new();
    // Match mode: the pairs with a wrong try.
    readonly HashSet<int> mistaken_pairs = new();
    bool mistaken_any;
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
                var kind = article && target ? LearnKind.Corrected : LearnKind.Met;
                items.Add(new LearnItem(level[i].ToString(), row, at, kind, kind == LearnKind.Corrected ? level_fault[i].ToString() : null, mistaken_at.Contains(i)));
            }
        }
        else if (mode == Settings.DIFF_MODE)
        {
            if (level.Length > 0)
                items.Add(new LearnItem(level[..1], level[..1], 0, LearnKind.LookAlike, level_fault.Length > 0 && level_fault[0] != level[0] ? level_fault[..1] : null, mistaken_any));
        }
        else
        {
            var pairs = matchPairs(level, level_fault);
            for (int p = 0; p < pairs.Count; p++)
            {
                items.AddRange(LearnItem.OfWord(pairs[p].Left, mistaken_pairs.Contains(p)));
                items.AddRange(LearnItem.OfWord(pairs[p].Right, mistaken_pairs.Contains(p)));
            }
        }
        return LearnItem.Distinct(items);
    }

    void noteMistakeAt(int i) { mistaken_at.Add(i); mistaken_any = true; }

    void noteMistakenPair(int pair) { mistaken_pairs.Add(pair); mistaken_any = true; }

    /// <summary>The 学一学 button on the win dialog; a round won by playing (not skipped) goes into the book once.</summary>
    void learnOnWin(Node dialog)
    {
        var items = learnItems();
        if (!isSkip && !learn_recorded)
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
