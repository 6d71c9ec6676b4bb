namespace TinyQuest.Game;

/// <summary>What a card teaches about one character of a round.</summary>
public enum LearnKind
{
    /// <summary>A character the round used (a matched word, a word to find).</summary>
    Met,
    /// <summary>A wrongly written character found in the text: <see cref="LearnItem.Other"/> is the wrong one.</summary>
    Corrected,
    /// <summary>A character hidden among a look-alike: <see cref="LearnItem.Other"/> is the look-alike.</summary>
    LookAlike,
    /// <summary>A rightly written character the child tapped as a wrong one.</summary>
    TakenAsWrong,
}

/// <summary>
/// One card: the character, the row (a line of the text, a word) where it appeared and its position there, the wrong
/// character or the look-alike beside it, and whether the child made a mistake on it in the round.
/// </summary>
public sealed record LearnItem(string Char, string Context, int Index, LearnKind Kind = LearnKind.Met, string? Other = null, bool Mistaken = false)
{
    /// <summary>The items of a round: one card a character (the first occurrence keeps its context), mistakes merged in.</summary>
    public static List<LearnItem> Distinct(IEnumerable<LearnItem> items)
    {
        var list = new List<LearnItem>();
        foreach (var it in items)
        {
            if (it.Char.Length == 0 || !IsHan(it.Char[0])) continue;
            int at = list.FindIndex(x => x.Char == it.Char);
            if (at < 0) { list.Add(it); continue; }
            var old = list[at];
            // A correction or look-alike teaches more than a plain occurrence of the same character.
            var keep = old.Kind == LearnKind.Met && it.Kind != LearnKind.Met ? it : old;
            list[at] = keep with { Mistaken = old.Mistaken || it.Mistaken };
        }
        return list;
    }

    public static bool IsHan(char c) => c is >= '\u3400' and <= '\u9fff';

    /// <summary>
    /// One item a Han character of <paramref name="word"/>, each with the word as its context. A word hidden among a
    /// look-alike of the same length is mistaken only in the characters where the two differ: those are the ones the
    /// child took for another; the characters they share were never in question.
    /// </summary>
    public static IEnumerable<LearnItem> OfWord(string word, bool mistaken = false, string? lookAlike = null)
    {
        bool paired = lookAlike != null && lookAlike.Length == word.Length && lookAlike != word;
        for (int i = 0; i < word.Length; i++)
        {
            if (!IsHan(word[i])) continue;
            string? other = paired && lookAlike![i] != word[i] ? lookAlike[i].ToString() : null;
            yield return new LearnItem(word[i].ToString(), word, i, other != null ? LearnKind.LookAlike : LearnKind.Met, other, mistaken && (!paired || other != null));
        }
    }
}
