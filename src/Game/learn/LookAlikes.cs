using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The look-alike characters the content already pairs: the wrong characters of the wrong-character texts beside the
/// right ones (色/包), the character hidden among its look-alike (大/太), and the differing characters of the word
/// pairs (己/已). Both ways: 色 is a look-alike of 包 and 包 of 色.
/// </summary>
public sealed class LookAlikes
{
    readonly Dictionary<string, List<string>> map = new(StringComparer.Ordinal);

    public int Count => map.Count;

    /// <summary>The look-alikes of <paramref name="ch"/>, in the order the content first pairs them.</summary>
    public IReadOnlyList<string> Of(string ch) => map.TryGetValue(ch, out var l) ? l : Array.Empty<string>();

    /// <summary>From the wrong-character levels (pairs of lines) and the word pairs ("word,look-alike" a line).</summary>
    public static LookAlikes Parse(string? levelText, string? wordText)
    {
        var looks = new LookAlikes();
        var lines = (levelText ?? "").Replace("\r", "").Split('\n');
        for (int k = 0; k + 1 < lines.Length; k += 2)
        {
            var mode = LevelChecker.SelectMode(lines[k]);
            // Match records pair words with their partners, and blanks hide their characters: neither is a look-alike.
            if (mode is not (LevelChecker.LevelMode.Article or LevelChecker.LevelMode.Diff)) continue;
            looks.AddDiffering(lines[k].Replace("n", ""), lines[k + 1].Replace("n", ""));
        }
        foreach (var line in (wordText ?? "").Replace("\r", "").Split('\n'))
        {
            var words = line.Split(',');
            if (words.Length >= 2) looks.AddDiffering(words[0].Trim(), words[1].Trim());
        }
        return looks;
    }

    void AddDiffering(string a, string b)
    {
        if (a.Length != b.Length) return;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i] || !LearnItem.IsHan(a[i]) || !LearnItem.IsHan(b[i])) continue;
            Add(a[i].ToString(), b[i].ToString());
            Add(b[i].ToString(), a[i].ToString());
        }
    }

    void Add(string ch, string other)
    {
        if (!map.TryGetValue(ch, out var l)) map[ch] = l = new List<string>();
        if (!l.Contains(other)) l.Add(other);
    }

    // ---- the run's pairs, from the shipped (or the parent's own) content ----
    static LookAlikes? shared;
    static Engine? sharedFor;

    public static LookAlikes Shared
    {
        get
        {
            var engine = Engine.Current;
            if (shared != null && ReferenceEquals(sharedFor, engine)) return shared;
            shared = Parse(engine.Resources.LoadText("level"), engine.Resources.LoadText("data"));
            sharedFor = engine;
            return shared;
        }
    }

    static LookAlikes() { GameStatics.ResetHooks += () => { shared = null; sharedFor = null; }; }
}
