using System.Runtime.CompilerServices;
using System.Text;
using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// Where the child is in each game, by record rather than by number. Beside a game's level index (its int
/// preference: "cuo_level", "level_find", "level_picture", "level", unchanged in meaning and type) the store keeps the
/// identity of the record that index points at (key + "_id": a short hash of the record's text) and the identities of
/// the records the child passed (key + "_passed"). When a new version of the content holds the records in another
/// order, the index moves to where its record went; a record that is gone leaves the child at the first record not
/// yet passed; until the levels go round, the step after a win passes over records already passed. An index stored
/// without an identity (by versions that kept none) points into the order those versions shipped.
/// </summary>
public static class LevelProgress
{
    public const string IdSuffix = "_id";
    public const string PassedSuffix = "_passed";

    /// <summary>A game's records in the content of this run, as <see cref="follow"/> was given them.</summary>
    sealed class Track(string[] ids, int offset, HashSet<string> passed)
    {
        public readonly string[] Ids = ids;
        public readonly int Offset = offset;
        public readonly HashSet<string> Passed = passed;
        public int At(int index) => OddOne.mod(index + Offset, Ids.Length);
        public bool AllPassed() { foreach (var id in Ids) if (!Passed.Contains(id)) return false; return true; }
    }

    static readonly ConditionalWeakTable<Prefs, Dictionary<string, Track>> tracks = new();

    /// <summary>The identity of a record: the first 8 hexadecimal digits of the SHA-256 of its text in UTF-8.</summary>
    public static string id(string text)
    {
        Span<byte> hash = stackalloc byte[Sha256.HashSize];
        Sha256.HashData(Encoding.UTF8.GetBytes(text), hash);
        return Convert.ToHexStringLower(hash[..4]);
    }

    /// <summary>The identity of a wrong-character record: its level line and fault line, trimmed, joined by a line feed.</summary>
    public static string cuoziId(string level, string fault) => id(level.Trim() + "\n" + fault.Trim());

    static string[]? cuoziLines, cuoziHashes;

    /// <summary>The identities of the wrong-character records of a level table (two lines a record), made once per table.</summary>
    public static string[] cuoziIds(string[] lines)
    {
        if (ReferenceEquals(lines, cuoziLines) && cuoziHashes != null) return cuoziHashes;
        var ids = new string[lines.Length / 2];
        for (int k = 0; k < ids.Length; k++) ids[k] = cuoziId(lines[2 * k], lines[2 * k + 1]);
        (cuoziLines, cuoziHashes) = (lines, ids);
        return ids;
    }

    /// <summary>The identities of the word game's lines: each line's text, trimmed.</summary>
    public static string[] wordIds(string[][] lines) => lines.Select(l => id(string.Join(',', l).Trim())).ToArray();

    /// <summary>The identities of the spot-the-difference levels: the text of each entry of "images"."image" as the file writes it.</summary>
    public static string[] findIds(string? json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json ?? "");
            if (doc.RootElement.TryGetProperty("images", out var images) && images.ValueKind == System.Text.Json.JsonValueKind.Object
                && images.TryGetProperty("image", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
                return list.EnumerateArray().Select(e => id(e.GetRawText())).ToArray();
        }
        catch (System.Text.Json.JsonException) { }
        return Array.Empty<string>();
    }

    /// <summary>The identities of the picture game's numbered pairs (their order is their number).</summary>
    public static string[] pictureIds(int count) => Enumerable.Range(1, count).Select(n => id("pair " + n)).ToArray();

    /// <summary>
    /// The level index stored under <paramref name="key"/>, moved to follow its record into this content, whose
    /// records have the identities <paramref name="ids"/> (index i plays record (i + <paramref name="offset"/>) modulo
    /// their count). Remembers the records for <see cref="won"/> and <see cref="store"/>; a moved index is stored
    /// (saved with the next save) and said in one log line.
    /// </summary>
    public static int follow(Prefs prefs, string key, IReadOnlyList<string> ids, int offset = 0, DebugLog? log = null)
    {
        var passed = new HashSet<string>(prefs.GetString(key + PassedSuffix).Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        var t = new Track(ids.ToArray(), offset, passed);
        tracks.GetOrCreateValue(prefs)[key] = t;
        int index = prefs.GetInt(key, 0);
        int n = t.Ids.Length;
        if (n == 0 || !prefs.HasKey(key)) return index;

        bool changed = false;
        string? had = prefs.HasKey(key + IdSuffix) ? prefs.GetString(key + IdSuffix) : null;
        if (had == null && index <= 0)
        {
            // Nothing passed yet: a child who has not begun begins at the first record, whatever order it now has.
            write(prefs, key, t, index);
            return index;
        }
        if (had == null)
        {
            // Written before identities were kept: the index counts in the order those versions shipped, and the
            // records before it in that order were passed (all of them once the index has gone round). Content of
            // one's own (--content) that holds neither that record nor most of that order counts in its own order.
            var shipped = ShippedLevelOrder.of(key) is { } order && IsVersionOf(t.Ids, order, order[OddOne.mod(index + offset, order.Count)]) ? order : t.Ids;
            int m = shipped.Count;
            had = shipped[OddOne.mod(index + offset, m)];
            for (int k = 0, played = Math.Clamp(index, 0, m); k < played; k++) passed.Add(shipped[OddOne.mod(k + offset, m)]);
            changed = true;
        }

        int at = t.At(index);
        if (t.Ids[at] != had)
        {
            int to = nearest(t.Ids, had, at);
            string how = "moved";
            if (to < 0 || (passed.Contains(had) && !t.AllPassed()))
            {
                // Gone, or passed already (the index had gone round and the new content brings records not yet passed).
                how = to < 0 ? "is no longer in the content" : "was passed, and the content has records not yet passed";
                int first = firstNotPassed(t);
                to = first >= 0 ? first : to >= 0 ? to : at;
            }
            int moved = index + (to - at);
            if (moved < 0) moved += n;
            log?.Write($"progress: \"{key}\" {index} pointed at record {had}, which {how}; the child goes on at {moved} (record {t.Ids[t.At(moved)]})");
            index = moved;
            changed = true;
        }
        if (changed) write(prefs, key, t, index);
        return index;
    }

    /// <summary>
    /// The end of a round at <paramref name="index"/> that moves on (a win, or a skip when <paramref name="passed"/> is
    /// false): marks the record passed, stores the next index with its identity (past records already passed, unless
    /// all are) and returns it. The caller saves.
    /// </summary>
    public static int won(Prefs prefs, string key, int index, bool passed = true)
    {
        int next = index + 1;
        if (!tracks.TryGetValue(prefs, out var all) || !all.TryGetValue(key, out var t) || t.Ids.Length == 0)
        {
            prefs.SetInt(key, next);
            return next;
        }
        if (passed) t.Passed.Add(t.Ids[t.At(index)]);
        // Until the levels go round, a record passed already (one a new order moved ahead) is not met again as new.
        if (!t.AllPassed())
            while (next < t.Ids.Length && t.Passed.Contains(t.Ids[t.At(next)])) next++;
        write(prefs, key, t, next);
        return next;
    }

    /// <summary>Stores <paramref name="index"/> as it is, with its record's identity (a replay, the debug keys). The caller saves.</summary>
    public static void store(Prefs prefs, string key, int index)
    {
        if (tracks.TryGetValue(prefs, out var all) && all.TryGetValue(key, out var t) && t.Ids.Length > 0) write(prefs, key, t, index);
        else prefs.SetInt(key, index);
    }

    /// <summary>Whether the record at <paramref name="index"/> was passed (as far as this run's store knows).</summary>
    public static bool isPassed(Prefs prefs, string key, int index) =>
        tracks.TryGetValue(prefs, out var all) && all.TryGetValue(key, out var t) && t.Ids.Length > 0 && t.Passed.Contains(t.Ids[t.At(index)]);

    static void write(Prefs prefs, string key, Track t, int index)
    {
        prefs.SetInt(key, index);
        prefs.SetString(key + IdSuffix, t.Ids[t.At(index)]);
        var sorted = t.Passed.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        prefs.SetString(key + PassedSuffix, string.Join(' ', sorted));
    }

    static bool IsVersionOf(string[] ids, IReadOnlyList<string> shipped, string pointedAt)
    {
        if (Array.IndexOf(ids, pointedAt) >= 0) return true;
        var held = new HashSet<string>(ids, StringComparer.Ordinal);
        return shipped.Count(held.Contains) * 2 >= shipped.Count;
    }

    // The place of the identity nearest to where it was (a text may occur twice), or -1.
    static int nearest(string[] ids, string id, int from)
    {
        for (int d = 0; d < ids.Length; d++)
        {
            if (from + d < ids.Length && ids[from + d] == id) return from + d;
            if (from - d >= 0 && ids[from - d] == id) return from - d;
        }
        return -1;
    }

    // The first record in playing order (from the index 0's record on) not yet passed, or -1.
    static int firstNotPassed(Track t)
    {
        for (int k = 0; k < t.Ids.Length; k++)
        {
            int at = t.At(k);
            if (!t.Passed.Contains(t.Ids[at])) return at;
        }
        return -1;
    }
}
